using System.Text.Json.Serialization;

namespace Stonewalk.Game;

/// <summary>Attack damage grows as health falls: the full bonus at 0 HP, none at full health.</summary>
public sealed class LowHealthDamageBoostEffectSO : HeroBonusEffectSO
{
    public float baseMaxBonus;
    public float bonusPerLevel;
    [JsonIgnore]
    public int instanceId;

    public float MaxBonus(int level) => Scaled(baseMaxBonus, bonusPerLevel, level);

    protected override void Bind(PlayerController hero) => instanceId = Identity;

    protected override void Subscribe(PlayerController hero) => hero.OnHealthChanged += OnHealthChanged;

    protected override void Unsubscribe(PlayerController hero) => hero.OnHealthChanged -= OnHealthChanged;

    public override void UpdateBonus(PlayerController hero)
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

    public void OnHealthChanged(float currentHP, float maxHP) => Refresh();

    protected override void ClearBonus(PlayerController? hero) =>
        hero?.buffManager?.RemoveTempPercentModifier(AttributeType.AttackDamage, instanceId);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Pct(MaxBonus(skillLevel)));
}
