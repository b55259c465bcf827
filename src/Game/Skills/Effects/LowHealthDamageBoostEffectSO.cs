using System.Text.Json.Serialization;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>Attack damage grows as health falls: the full bonus at 0 HP, none at full health.</summary>
public sealed class LowHealthDamageBoostEffectSO : SkillEffectSO
{
    public float baseMaxBonus;
    public float bonusPerLevel;
    [JsonIgnore]
    public int currentLevel;
    [JsonIgnore]
    public int instanceId;
    [JsonIgnore]
    public bool isSubscribed;
    [JsonIgnore]
    public PlayerController? cachedPlayer;

    public float MaxBonus(int level) => Scaled(baseMaxBonus, bonusPerLevel, level);

    public override void Execute(GameObject caster, object? target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        Unsubscribe();
        cachedPlayer = hero;
        currentLevel = skillLevel;
        instanceId = Identity;
        hero.OnHealthChanged += OnHealthChanged;
        isSubscribed = true;
        UpdateBonus(hero);
    }

    public void UpdateBonus(PlayerController hero)
    {
        if (hero.buffManager is not { } buffs)
        {
            return;
        }

        buffs.RemoveTempPercentModifier(AttributeType.AttackDamage, instanceId);
        float bonus = MaxBonus(currentLevel) * (1 - hero.CurrentHPRatio);
        if (bonus > 0)
        {
            buffs.AddTempPercentModifier(AttributeType.AttackDamage, instanceId, bonus);
        }
    }

    public void OnHealthChanged(float currentHP, float maxHP)
    {
        if (cachedPlayer is not null && cachedPlayer != null)
        {
            UpdateBonus(cachedPlayer);
        }
    }

    public override void OnSkillLevelUp(GameObject caster, int newLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        cachedPlayer = hero;
        currentLevel = newLevel;
        UpdateBonus(hero);
    }

    public override void OnRemove(GameObject caster, int skillLevel)
    {
        if (cachedPlayer is null || !isSubscribed)
        {
            return;
        }

        PlayerController hero = cachedPlayer;
        Unsubscribe();
        if (hero != null)
        {
            hero.buffManager?.RemoveTempPercentModifier(AttributeType.AttackDamage, instanceId);
        }

        cachedPlayer = null;
    }

    private void Unsubscribe()
    {
        if (isSubscribed && cachedPlayer is not null)
        {
            cachedPlayer.OnHealthChanged -= OnHealthChanged;
        }

        isSubscribed = false;
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(F0(MaxBonus(skillLevel) * 100) + "%");
}
