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
