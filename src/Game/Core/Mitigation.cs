namespace Stonewalk.Game.Core;

/// <summary>
/// One step of a defender's mitigation. A character runs its steps in order on every hit it takes
/// (the hero: the dead take nothing, invincibility, immunity, resistance, damage reductions, the
/// shield; a monster: resistance, the shield); a step may change the damage that goes on, or end the
/// hit there with what it leaves (0 for a hit that was ignored).
/// </summary>
public abstract class Mitigation
{
    /// <summary>Whether the step only scales the damage, using nothing up: what <see cref="CharacterBase.CalculateFinalDamage"/> runs.</summary>
    public virtual bool OnlyScales => false;

    /// <summary>Changes <paramref name="damage"/>; false ends the hit with it.</summary>
    public abstract bool Mitigate(CharacterBase defender, in Hit hit, ref float damage);

    /// <summary>Armour against physical, magic resistance against magic hits, never below 1; true damage passes.</summary>
    public static readonly Mitigation Resistance = new ResistanceStep();

    /// <summary>The defender's flat, then percent damage reductions on every hit, true damage too; never below 1.</summary>
    public static readonly Mitigation Reductions = new ReductionsStep();

    /// <summary>The defender's shield takes what it can; a hit it takes whole ends there.</summary>
    public static readonly Mitigation ShieldStep = new AbsorbStep();

    /// <summary>A dead defender takes nothing.</summary>
    public static readonly Mitigation OnlyTheLiving = new LivingStep();

    private sealed class ResistanceStep : Mitigation
    {
        public override bool OnlyScales => true;

        public override bool Mitigate(CharacterBase defender, in Hit hit, ref float damage)
        {
            if (hit.Type is DamageType.Physical or DamageType.Magic)
            {
                float r = defender.GetAttribute(hit.Type == DamageType.Physical ? AttributeType.Armor : AttributeType.MagicResist);
                r = Math.Max(r, CharacterBase.MinResistance);
                damage = Math.Max(damage * (1f - r / (r + 100f)), 1f);
            }

            return true;
        }
    }

    private sealed class ReductionsStep : Mitigation
    {
        public override bool OnlyScales => true;

        public override bool Mitigate(CharacterBase defender, in Hit hit, ref float damage)
        {
            ModifierStore m = defender.Modifiers;
            damage = Math.Max((damage - m.Total(ModifierKind.FlatDamageReduction)) * (1f - m.Total(ModifierKind.PercentDamageReduction)), 1f);
            return true;
        }
    }

    private sealed class AbsorbStep : Mitigation
    {
        public override bool Mitigate(CharacterBase defender, in Hit hit, ref float damage)
        {
            if (defender.Shield is not { Amount: > 0 } shield || !defender.IsAlive)
            {
                return true;
            }

            float absorbed = shield.Absorb(damage);
            damage -= absorbed;
            defender.OnShieldAbsorbed(absorbed, damage);
            return damage > 0;
        }
    }

    private sealed class LivingStep : Mitigation
    {
        public override bool Mitigate(CharacterBase defender, in Hit hit, ref float damage)
        {
            if (defender.IsAlive)
            {
                return true;
            }

            damage = 0;
            return false;
        }
    }
}
