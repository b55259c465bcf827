using System.Collections;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Player;

/// <summary>
/// The hero's defence: his mitigation and the hit's way through invincibility, immunity and the
/// shield; death, the passive revive and the revive of the result screen.
/// </summary>
public sealed partial class PlayerController
{
    public int invincibleCount;
    public bool hasNextDamageImmunity;

    /// <summary>What the hero's shield still absorbs.</summary>
    public float currentShield => Shield?.Amount ?? 0f;

    public float CurrentShield => currentShield;
    public bool IsInvincible => invincibleCount > 0;

    // The hero's way through a hit: the dead take nothing, then invincibility, immunity, resistance,
    // his damage reductions and his shield.
    private static readonly Mitigation[] s_mitigations =
    {
        Mitigation.OnlyTheLiving, new InvincibilityStep(), new ImmunityStep(), Mitigation.Resistance, Mitigation.Reductions, Mitigation.ShieldStep,
    };

    protected override IReadOnlyList<Mitigation> Mitigations => s_mitigations;

    private void OnPartCompleted() => ResetShield();

    private sealed class InvincibilityStep : Mitigation
    {
        public override bool Mitigate(CharacterBase defender, in Hit hit, ref float damage)
        {
            if (defender is not PlayerController { invincibleCount: > 0 } hero)
            {
                return true;
            }

            hero.ShowWhiteNumber(0, "无敌");
            damage = 0;
            return false;
        }
    }

    /// <summary>The next hit is ignored, and the immunity used up.</summary>
    private sealed class ImmunityStep : Mitigation
    {
        public override bool Mitigate(CharacterBase defender, in Hit hit, ref float damage)
        {
            if (defender is not PlayerController { hasNextDamageImmunity: true } hero)
            {
                return true;
            }

            hero.hasNextDamageImmunity = false;
            hero.ShowWhiteNumber(0, "免疫");
            damage = 0;
            return false;
        }
    }

    // What got past the shield shows white over the hero, before the hit's own number.
    protected internal override void OnShieldAbsorbed(float absorbed, float remaining) => ShowWhiteNumber(remaining, "-");

    public void AddShield(float amount)
    {
        if (isDead)
        {
            return;
        }

        Shield?.Grant(amount);
    }

    public void ResetShield() => Shield?.Clear();

    public void AddInvincible(float duration)
    {
        invincibleCount++;
        StartCoroutine(EndInvincible(duration));
    }

    private IEnumerator EndInvincible(float duration)
    {
        yield return new WaitForSeconds(duration);
        invincibleCount--;
    }

    public void SetNextDamageImmunity(bool active) => hasNextDamageImmunity = active;

    public override void Die()
    {
        if (isDead)
        {
            return;
        }

        if (TryPassiveRevive())
        {
            return;
        }

        isDead = true;
        currentState = PlayerState.Dead;

        // Death is final for what he had under way: no channel, timed cast or follow-up of his lands after it.
        skillManager?.CancelPendingCasts();
        base.Die();
        s_onPlayerDied.Of(World)?.Invoke();

        // A swing asked for in this frame must not follow the death.
        animator?.ResetTrigger(AnimationNames.AttackTrigger);
        animator?.SetTrigger(AnimationNames.DieTrigger);

        // With no revive left the run ends now, once: whoever shows the result has nothing left to end.
        // Otherwise the revive is offered, and refusing it ends the run of the mode this hero was in.
        bool random = isRandom;
        void EndRun()
        {
            if (random)
            {
                MapManager.Instance?.RandomOver();
            }
            else
            {
                MapManager.Instance?.GameOver();
            }
        }

        if (reviveTimes <= 0)
        {
            EndRun();
            RunOutcomes.Ended(World, new RunResult(RunEndKind.Defeat));
            return;
        }

        RunOutcomes.OfferRevive(World, new ReviveOffer(this, EndRun));
    }

    /// <summary>Whether the result screen's revive still applies: the hero is dead and has a revive left.</summary>
    public bool CanReviveFromReward => isDead && reviveTimes > 0 && !IsBeingDestroyed;

    /// <summary>
    /// The rewarded video's revive: uses the revive and brings the hero back at full health. False,
    /// with nothing changed, when it no longer applies (he is alive again, gone, or has none left).
    /// </summary>
    public bool TryReviveFromReward()
    {
        if (!CanReviveFromReward)
        {
            Log.Warning("复活奖励已不适用");
            return false;
        }

        reviveTimes--;
        Revive(0);
        return true;
    }

    /// <summary>The first usable passive with a revive effect brings the hero back and is used up.</summary>
    private bool TryPassiveRevive()
    {
        if (skillManager is not { } sm)
        {
            return false;
        }

        foreach (SkillData skill in sm.GetAllUsableSkills())
        {
            if (skill.skillType != SkillType.Passive)
            {
                continue;
            }

            for (int i = 0; i < skill.effects.Count; i++)
            {
                if (skill.effects[i] is not ReviveEffectSO revive)
                {
                    continue;
                }

                Revive(revive.HealFor(MaxHP));
                if (sm.IsLearnedSkill(skill))
                {
                    sm.RemoveLearnedSkill(skill);
                }
                else if (sm.HasEquipmentSkill(skill))
                {
                    // Used for the run: wearing the item again, or a continue, grants it no more.
                    sm.UseUpEquipmentSkill(skill);
                }

                return true;
            }
        }

        return false;
    }

    public void Revive(float healAmount)
    {
        float heal = healAmount == 0 ? MaxHP : healAmount;
        isDead = false;
        KillingHit = null;
        currentHP = Math.Min(heal, MaxHP);
        InvokeHealthChanged(currentHP, MaxHP);
        currentState = PlayerState.Moving;
        animator?.Play(AnimationNames.WalkState);
        s_onPlayerRevive.Of(World)?.Invoke();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "复活，恢复 {0} 生命", currentHP));
    }
}
