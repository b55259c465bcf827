using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>The small bar above a monster: health fill, level and rarity.</summary>
public sealed class MonsterUI : Component
{
    public UIImage? HP;
    public UIText? Level;
    public UIText? Rarity;

    public static string RarityText(MonsterRarity rarity) => rarity switch
    {
        MonsterRarity.Common => "",
        MonsterRarity.Silver => "白银",
        MonsterRarity.Gold => "黄金",
        MonsterRarity.Master => "大师",
        _ => "",
    };

    public void SetLevel(int level, MonsterRarity monsterRarity)
    {
        if (Level is not null)
        {
            Level.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv:{0}", level);
        }

        if (Rarity is not null && Enum.IsDefined(monsterRarity))
        {
            Rarity.Text = RarityText(monsterRarity);
            Rarity.Color = RarityColors.ForMonster(monsterRarity);
        }
    }

    public void UpdateHealthBar(float hpRatio)
    {
        if (HP is not null)
        {
            HP.FillAmount = hpRatio;
        }
    }
}

/// <summary>The shared rarity palette (Common, Silver, Gold, Master).</summary>
public static class RarityColors
{
    public static readonly Color Common = Color.Hex("#C8CCD4");
    public static readonly Color Silver = Color.Hex("#8FB4E6");
    public static readonly Color Gold = Color.Hex("#F0C24B");
    public static readonly Color Master = Color.Hex("#E2574C");

    public static Color For(Rarity r) => r switch
    {
        Game.Rarity.Silver => Silver,
        Game.Rarity.Gold => Gold,
        Game.Rarity.Master => Master,
        _ => Common,
    };

    public static Color ForMonster(MonsterRarity r) => For((Rarity)(int)r);
}

/// <summary>Holds the one frozen material that every frozen character shows.</summary>
public sealed class MaterialManager : Component
{
    public const string FrozenMaterialPath = "Materials/FrozenMaterial";

    public static MaterialManager? Instance { get; private set; }

    public Material? frozenMaterial;

    public Material? FrozenMaterial => frozenMaterial;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        if (frozenMaterial is null)
        {
            frozenMaterial = World.Assets.LoadResource<Material>(FrozenMaterialPath);
            if (frozenMaterial is null)
            {
                Log.Warning("Frozen material not found at " + FrozenMaterialPath);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
