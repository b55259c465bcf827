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
    public float baseMaxBonus { get; init; }
    [ContentRange(0, 10)]
    public float bonusPerLevel { get; init; }

    public float MaxBonus(int level) => Scaled(baseMaxBonus, bonusPerLevel, level);

    protected override void Subscribe(Bound bound) => bound.Hero.OnHealthChanged += bound.OnHealthChanged;

    protected override void Unsubscribe(Bound bound) => bound.Hero.OnHealthChanged -= bound.OnHealthChanged;

    public override void UpdateBonus(Bound bound)
    {
        PlayerController hero = bound.Hero;
        hero.Modifiers.Remove(bound, ModifierKind.TemporaryPercent, bound.Boosted);
        bound.Boosted = hero.DamageAttribute;
        float bonus = MaxBonus(bound.Level) * (1 - hero.CurrentHPRatio);
        if (bonus > 0)
        {
            hero.Modifiers.Add(bound, ModifierKind.TemporaryPercent, bound.Boosted, bonus);
        }
    }

    /// <summary>The maximum bonus, then the attribute it raises for the current hero.</summary>
    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        Texts(Pct(MaxBonus(skillLevel)), AttributeWord(PlayerController.Instance));

    public static string AttributeWord(PlayerController? hero) => hero is null
        ? "攻击力或法术强度"
        : hero.DamageAttribute == AttributeType.AbilityPower ? "法术强度" : "攻击力";
}
