using System.Text.Json.Serialization;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// The hero's own damage attribute grows as health falls (attack damage, or ability power for a magic
/// line): the full bonus at 0 HP, none at full health.
/// </summary>
public sealed class LowHealthDamageBoostEffectSO : HeroBonusEffectSO
{
    [ContentRange(0, 10)]
    public float baseMaxBonus;
    [ContentRange(0, 10)]
    public float bonusPerLevel;
    [JsonIgnore]
    public int instanceId;

    /// <summary>Where the bonus lies now, so it is taken back from there.</summary>
    [JsonIgnore]
    public AttributeType boosted = AttributeType.AttackDamage;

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

        buffs.RemoveTempPercentModifier(boosted, instanceId);
        boosted = hero.DamageAttribute;
        float bonus = MaxBonus(currentLevel) * (1 - hero.CurrentHPRatio);
        if (bonus > 0)
        {
            buffs.AddTempPercentModifier(boosted, instanceId, bonus);
        }
    }

    public void OnHealthChanged(float currentHP, float maxHP) => Refresh();

    protected override void ClearBonus(PlayerController? hero) =>
        hero?.buffManager?.RemoveTempPercentModifier(boosted, instanceId);

    /// <summary>The maximum bonus, then the attribute it raises for the current hero.</summary>
    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        Texts(Pct(MaxBonus(skillLevel)), AttributeWord(PlayerController.Instance));

    public static string AttributeWord(PlayerController? hero) => hero is null
        ? "攻击力或法术强度"
        : hero.DamageAttribute == AttributeType.AbilityPower ? "法术强度" : "攻击力";
}
