using System.Text.Json.Serialization;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Turns a share of one hero attribute into a permanent flat bonus on another, following every change
/// of the source. The bonus laid is remembered so only the difference is ever added, and removal takes
/// it all back.
/// </summary>
public abstract class AttributeConversionEffectSO : HeroBonusEffectSO
{
    [ContentRange(0, 10)]
    public float percent;
    [ContentRange(-1, 10)]
    public float percentPerLevel;
    [JsonIgnore]
    public float currentBonus;

    protected abstract AttributeType Source { get; }

    protected abstract AttributeType TargetAttribute { get; }

    public float Percent(int level) => Scaled(percent, percentPerLevel, level);

    protected override void Bind(PlayerController hero) => currentBonus = 0;

    protected override void Subscribe(PlayerController hero) => hero.OnStatsChanged += OnPlayerStatsChanged;

    protected override void Unsubscribe(PlayerController hero) => hero.OnStatsChanged -= OnPlayerStatsChanged;

    public override void UpdateBonus(PlayerController hero)
    {
        float target = hero.GetAttribute(Source) * Percent(currentLevel);
        if (SkillManager.Approximately(target, currentBonus))
        {
            return;
        }

        float delta = target - currentBonus;
        currentBonus = target;
        hero.buffManager?.AddFlatModifier(TargetAttribute, delta);
        hero.TriggerStatsChanged();
    }

    public void OnPlayerStatsChanged() => Refresh();

    protected override void ClearBonus(PlayerController? hero)
    {
        float bonus = currentBonus;
        currentBonus = 0;
        if (bonus != 0)
        {
            hero?.buffManager?.AddFlatModifier(TargetAttribute, -bonus);
        }
    }
}
