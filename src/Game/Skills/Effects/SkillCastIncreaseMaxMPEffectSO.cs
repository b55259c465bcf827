using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Maximum MP grows with every active cast; the count is kept by the skill manager and saved.</summary>
public sealed class SkillCastIncreaseMaxMPEffectSO : SkillEffectSO
{
    [ContentRange(0, 10_000)]
    public float baseIncrement = 5f;
    [ContentRange(0, 10_000)]
    public float incrementPerLevel = 5f;
    [JsonIgnore]
    public int currentLevel;
    [JsonIgnore]
    public int castCount;
    [JsonIgnore]
    public float currentBonus;
    [JsonIgnore]
    public PlayerController? cachedPlayer;
    [JsonIgnore]
    public SkillManager? cachedSkillManager;

    public float Increment(int level) => Scaled(baseIncrement, incrementPerLevel, level);

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero || hero.skillManager is not { } skills)
        {
            return;
        }

        Unsubscribe();
        cachedPlayer = hero;
        cachedSkillManager = skills;
        currentBonus = 0;
        currentLevel = skillLevel;
        castCount = skills.GetSkillCastCount(this);
        skills.OnSkillUsed += OnSkillUsed;
        UpdateBonus();
    }

    public void UpdateBonus()
    {
        if (cachedPlayer is not { } hero || hero == null)
        {
            return;
        }

        float target = Increment(currentLevel) * castCount;
        if (SkillManager.Approximately(target, currentBonus))
        {
            return;
        }

        float delta = target - currentBonus;
        currentBonus = target;
        if (delta != 0)
        {
            hero.buffManager?.AddFlatModifier(AttributeType.MaxMP, delta);
        }

        hero.TriggerStatsChanged();
    }

    public void OnSkillUsed(SkillData skill)
    {
        if (skill.skillType != SkillType.Active || cachedSkillManager is null)
        {
            return;
        }

        castCount = Counters.Add(castCount, 1);
        cachedSkillManager.SetSkillCastCount(this, castCount);
        UpdateBonus();
    }

    public override void OnSkillLevelUp(GameObject caster, int newLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        cachedPlayer = hero;
        currentLevel = newLevel;
        UpdateBonus();
    }

    public override void OnRemove(GameObject caster, int skillLevel)
    {
        Unsubscribe();
        if (cachedPlayer is { } hero && hero != null && currentBonus != 0)
        {
            hero.buffManager?.AddFlatModifier(AttributeType.MaxMP, -currentBonus);
        }

        currentBonus = 0;
        cachedPlayer = null;
        cachedSkillManager = null;
    }

    private void Unsubscribe()
    {
        if (cachedSkillManager is not null)
        {
            cachedSkillManager.OnSkillUsed -= OnSkillUsed;
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Whole(Increment(skillLevel)));
}
