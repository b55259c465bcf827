using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Player;

/// <summary>
/// The hero's offence: walking up to the nearest monster in range, the swing on the attack-speed
/// cadence and its hit (a shot for the magic line), life steal, and the auto-cast attempts.
/// </summary>
public sealed partial class PlayerController
{
    public MonsterController? currentTarget;
    private bool _swingBeforeHit;

    public MonsterController? CurrentTarget => currentTarget;

    /// <summary>Auto-cast attempts made (every 0.3 s of battle).</summary>
    public int AutoCastAttempts { get; private set; }

    /// <summary>Casts the first usable active skill, in the skill manager's order, whose condition holds and whose target resolves.</summary>
    private void TryAutoCast(float late)
    {
        AutoCastAttempts++;
        SkillManager? sm = skillManager;
        if (sm is null)
        {
            return;
        }

        List<SkillData> equipped = sm.equippedSkills;
        for (int i = 0; i < equipped.Count; i++)
        {
            if (TryAutoCastSkill(sm, equipped[i], late))
            {
                return;
            }
        }

        if (sm.equipmentSkills.Count == 0)
        {
            return;
        }

        foreach (SkillData s in sm.equipmentSkills.Keys)
        {
            if (TryAutoCastSkill(sm, s, late))
            {
                return;
            }
        }
    }

    private bool TryAutoCastSkill(SkillManager sm, SkillData skill, float late)
    {
        if (skill.skillType != SkillType.Active || !skill.autoCast || !sm.CanUseSkill(skill, late) || !AutoCastConditionHolds(skill))
        {
            return false;
        }

        SkillTarget target = AutoCastTarget(skill);
        if (target.IsNothing || !sm.UseSkill(skill, target, late))
        {
            return false;
        }

        PlaySound(1);
        return true;
    }

    private bool AutoCastConditionHolds(SkillData skill) => skill.autoCastCondition switch
    {
        AutoCastCondition.None => true,
        AutoCastCondition.EnemyInRange => MonsterManager.Instance?.GetNearestMonster(Transform.Position, skill.range) is not null,
        AutoCastCondition.LowHealth => CurrentHPRatio < skill.healthThreshold,
        _ => false,
    };

    private SkillTarget AutoCastTarget(SkillData skill) => skill.targetType switch
    {
        SkillTargetType.None or SkillTargetType.Self => SkillTarget.Self(GameObject, this),
        SkillTargetType.SingleEnemy => SkillTarget.Of(MonsterManager.Instance?.GetNearestMonster(Transform.Position, skill.range)),
        SkillTargetType.AllEnemies => MonsterManager.Instance is { } mm ? SkillTarget.All(mm.ActiveMonsters.ToArray()) : SkillTarget.Nothing,
        _ => SkillTarget.Nothing,
    };

    private void UpdateMoving(float dt)
    {
        // The step ends where the first monster ahead comes within reach: a long frame never carries
        // the hero past the edge of his range into the pack, and he swings at once, as on short frames.
        Vector3 dir = Transform.Right;
        float step = moveSpeed * dt;
        if (MonsterManager.Instance is { } monsters)
        {
            step = monsters.WalkUntilInRange(Transform.Position, dir, GetAttribute(AttributeType.AttackRange) - ReachMargin, step);
        }

        Transform.Translate(dir * step);
        MonsterController? found = FindTarget();
        if (found is not null)
        {
            currentTarget = found;
            currentState = PlayerState.Attacking;
            animator?.SetBool(AnimationNames.IsMoving, false);
            UpdateAttacking();
        }
        else
        {
            animator?.SetBool(AnimationNames.IsMoving, true);
        }
    }

    /// <summary>Attacks the target, or the nearest monster in range; false when none is left and he walks on.</summary>
    private bool UpdateAttacking()
    {
        float range = GetAttribute(AttributeType.AttackRange);
        if (!EngineObject.Exists(currentTarget) || !currentTarget.IsAlive || Vector3.Distance(Transform.Position, currentTarget.Transform.Position) > range)
        {
            MonsterController? found = FindTarget();
            if (found is null)
            {
                currentTarget = null;
                currentState = PlayerState.Moving;
                animator?.SetBool(AnimationNames.IsMoving, true);
                return false;
            }

            currentTarget = found;
        }

        // A swing still short of its hit frame is not restarted: the next attack waits for the hit.
        if (IsAttackReady() && !SwingBeforeHitFrame)
        {
            animator?.SetTrigger(AnimationNames.AttackTrigger);
            _swingBeforeHit = animator is not null;

            // On coarse frames (4x speed, slow machines) an attack starts up to a frame after it was
            // due; counting the next one from when this one was due keeps the cadence, where counting
            // from the frame would round every interval up to whole frames.
            float interval = GetAttackInterval();
            float due = lastAttackTime + interval;
            lastAttackTime = Time.Time - due < interval ? due : Time.Time;
        }

        return true;
    }

    /// <summary>A swing was started and its hit frame has not come yet (false once the swing was cut off).</summary>
    private bool SwingBeforeHitFrame =>
        _swingBeforeHit && animator is not null
        && (animator.IsTriggerSet(AnimationNames.AttackTrigger) || animator.CurrentStateName == AnimationNames.AttackState);

    /// <summary>The nearest living monster within attack range; ties go to the earlier in the list.</summary>
    private MonsterController? FindTarget() =>
        MonsterManager.Instance?.GetNearestMonster(Transform.Position, GetAttribute(AttributeType.AttackRange));

    // Called by the attack clip at its hit frame.
    public void OnAttackHit()
    {
        _swingBeforeHit = false;
        MonsterController? target = currentTarget;
        if (isDead || !EngineObject.Exists(target) || !target.IsAlive)
        {
            return;
        }

        if (talentType == TalentType.Magic)
        {
            Projectile? p = ProjectilePool.Instance?.Get(Projectile);
            if (p is null)
            {
                return;
            }

            // The muzzle point is relative to the hero, so shots leave his hand wherever he stands.
            p.Transform.Position = Transform.TransformPoint(ProjectilePos);
            p.Initialize(this, target, ProjectileSpeed, 20f, 1, 1f, null);
            PlaySound(0);
            return;
        }

        for (int i = 0; i < attackCount; i++)
        {
            Strike(target, BasicAttackDamage, damageType);
            skillManager?.OnPlayerAttackHit(target);
        }

        PlaySound(0);
    }

    /// <summary>Ability power for the magic damage type, attack damage otherwise.</summary>
    public override float BasicAttackDamage => damageType == DamageType.Magic ? AbilityPower : AttackDamage;

    /// <summary>The attribute the line's own hits grow with: ability power for a magic line, attack damage otherwise.</summary>
    public AttributeType DamageAttribute => damageType == DamageType.Magic ? AttributeType.AbilityPower : AttributeType.AttackDamage;

    // Life steal heals from every hit he deals, melee, shot or skill alike: a line that never swings a
    // blade still gets what its life-steal bonuses promise.
    protected override void OnStruck(CharacterBase target, float dealt)
    {
        float lifeSteal = GetAttribute(AttributeType.LifeSteal);
        if (lifeSteal > 0 && dealt > 0)
        {
            Heal(dealt * lifeSteal, true);
        }
    }

    public override void OnProjectileHit(CharacterBase target, float actualDamage) =>
        skillManager?.OnPlayerAttackHit(target as MonsterController);

    /// <summary>The hero's own bonus: the global damage bonus raises his hits and never lowers them.</summary>
    public override Hit CreateHit(float damage, DamageType type)
    {
        float multiplier = TotalDamageMultiplier;
        return new Hit(multiplier > 1f ? damage * multiplier : damage, type, this);
    }

    public override CharacterBase? FindNearestEnemy(Vector3 position, float maxRange) =>
        MonsterManager.Instance?.GetNearestMonster(position, maxRange);

    public override void CreditKill(CharacterBase victim)
    {
        if (victim is MonsterController monster)
        {
            OnMonsterKilled(monster.CurrentLevel, monster.CurrentRarity);
            skillManager?.OnMonsterKilled();
        }
    }
}
