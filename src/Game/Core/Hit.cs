namespace Stonewalk.Game.Core;

/// <summary>
/// One hit as a value: its damage after the attacker's own bonuses and before the defender's
/// mitigation, its type, and its source, the character whose attack, skill or summon it is (none
/// for costs and other damage nobody deals). A kill is credited to the source of the killing hit.
/// </summary>
public readonly record struct Hit(float Damage, DamageType Type, CharacterBase? Source);
