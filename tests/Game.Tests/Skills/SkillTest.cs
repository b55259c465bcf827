/*
 * Gives skill tests a ready hero and an effect that logs what is done to it. The constructor
 * points the static skill and card tables at the test content and then spawns the hero; a test
 * builds skills with Skill, slots them with Equip and drives them through Skills. A ProbeEffect
 * placed in such a skill notes the calls it receives, so the test can check their number, order
 * and levels.
 */
using System.Collections;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>A standing Physical hero (1000 HP, 100 MP, 100 attack) with his skill manager, and skill builders.</summary>
public abstract class SkillTest : GameTest
{
    protected SkillTest()
    {
        // These instances are static and outlive a test, so each construction sets them anew to
        // its own content.
        SkillDatabase.Instance = Content.Skills;
        CardConfig.Instance = Content.Cards;
        Hero = SpawnHero(TalentType.Physical);
        Skills = Hero.skillManager!;
    }

    protected PlayerController Hero { get; set; }

    protected SkillManager Skills { get; set; }

    protected static SkillData Skill(string id, SkillType type = SkillType.Active, params SkillEffectSO[] effects) => new()
    {
        skillID = id,
        skillName = "技能" + id,
        description = "{0} {1}",
        skillType = type,
        targetType = SkillTargetType.None,
        cooldown = 0,
        maxLevel = 5,
        effects = effects.ToList(),
    };

    protected void Equip(params SkillData[] skills)
    {
        foreach (SkillData s in skills)
        {
            Skills.LearnSkill(s);
            // LearnSkill may already have put the skill in a slot, so EquipSkill is called only
            // when it has not; a refusal fails the test here.
            if (!Skills.IsSkillEquipped(s))
            {
                Assert.True(Skills.EquipSkill(s), "could not equip " + s.skillID);
            }
        }
    }
}

/// <summary>Records every call the skill manager makes on it, with the skill marked as casting at that moment.</summary>
public sealed class ProbeEffect : SkillEffectSO
{
    /// <summary>
    /// The four lists grow together in Record, so the same index in each describes the same call.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<int> Levels = new();
    public readonly List<SkillData?> CastingAtCall = new();
    public readonly List<SkillTarget> Targets = new();
    public float WaitSeconds;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Record("Execute", caster, skillLevel, target);

    /// <summary>
    /// An iterator body starts at its first MoveNext, so the call is recorded then. With
    /// WaitSeconds at 0 it ends in that same step.
    /// </summary>
    public override IEnumerator ExecuteAsync(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        Record("ExecuteAsync", caster, skillLevel, target);
        if (WaitSeconds > 0)
        {
            yield return new WaitForSeconds(WaitSeconds);
        }
    }

    public override void OnRemove(GameObject caster, int skillLevel) => Record("OnRemove", caster, skillLevel, SkillTarget.Nothing);

    public override void OnSkillLevelUp(GameObject caster, int newLevel, float range) => Record("OnSkillLevelUp", caster, newLevel, SkillTarget.Nothing);

    public override void OnAttackHit(GameObject caster, MonsterController target, int skillLevel) => Record("OnAttackHit", caster, skillLevel, SkillTarget.Of(target));

    public int Count(string call) => Calls.Count(c => c == call);

    private void Record(string call, GameObject caster, int level, SkillTarget target)
    {
        Calls.Add(call);
        Levels.Add(level);
        Targets.Add(target);
        // Read during the call, because the manager's field can differ by the time a test looks.
        CastingAtCall.Add(caster.GetComponent<SkillManager>()?.currentCastingSkill);
    }
}
