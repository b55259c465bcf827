using System.Collections;
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Player;

/// <summary>
/// The hero's defence: his mitigation and the hit's way through invincibility, immunity and the
/// shield; death, the passive revive and the revive of the result screen.
/// </summary>
public sealed partial class PlayerController
{
    public float currentShield;
    public int invincibleCount;
    public bool hasNextDamageImmunity;

    public float CurrentShield => currentShield;
    public bool IsInvincible => invincibleCount > 0;

    private void OnPartCompleted() => ResetShield();

    /// <summary>The hero's own mitigation: his buff manager's flat and percent reductions after resistance.</summary>
    public override float CalculateFinalDamage(float rawDamage, DamageType damageType)
    {
        float d = base.CalculateFinalDamage(rawDamage, damageType);
        if (buffManager is { } bm)
        {
            d = Math.Max((d - bm.TotalFlatDamageReduction) * (1f - bm.TotalPercentDamageReduction), 1f);
        }

        return d;
    }

    public override float TakeHit(Hit hit)
    {
        if (!IsAlive)
        {
            return 0f;
        }

        if (invincibleCount > 0)
        {
            ShowWhiteNumber(0, "无敌");
            return 0f;
        }

        if (hasNextDamageImmunity)
        {
            hasNextDamageImmunity = false;
            ShowWhiteNumber(0, "免疫");
            return 0f;
        }

        float final = CalculateFinalDamage(hit.Damage, hit.Type);
        if (currentShield > 0)
        {
            float absorbed = Math.Min(currentShield, final);
            currentShield -= absorbed;
            OnShieldChanged?.Invoke(currentShield);
            final -= absorbed;
            ShowWhiteNumber(final, "-");
        }

        if (final > 0)
        {
            ApplyDamage(final, hit);
        }

        return final;
    }

    public void AddShield(float amount)
    {
        if (isDead)
        {
            return;
        }

        currentShield += amount;
        OnShieldChanged?.Invoke(currentShield);
    }

    public void ResetShield()
    {
        currentShield = 0;
        OnShieldChanged?.Invoke(0);
    }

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

        // With no revive left the run ends now, once: the result screen then has nothing left to end.
        // Otherwise it offers the revive, and giving up ends the run of the mode this hero was in.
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

        bool final = reviveTimes <= 0;
        if (final)
        {
            EndRun();
        }

        UIManager.Instance?.GameUI?.OverUI?.Show(false, 0, false, final ? null : EndRun, 0);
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

            foreach (SkillEffectSO e in skill.effects)
            {
                if (e is not ReviveEffectSO revive)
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
