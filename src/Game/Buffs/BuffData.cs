using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Buffs;

/// <summary>A buff definition (content).</summary>
public sealed record BuffData
{
    public string buffID { get; init; } = "";
    public string buffName { get; init; } = "";
    public string description { get; init; } = "";
    public string? icon { get; init; }
    public BuffDurationType durationType { get; init; } = BuffDurationType.Timed;
    [ContentRange(0, 3_600)]
    public float duration { get; init; } = 5f;
    public BuffStackRule stackRule { get; init; } = BuffStackRule.RefreshDuration;
    [ContentRange(1, 1_000)]
    public int maxStacks { get; init; } = 1;
    public IReadOnlyList<EffectSO> effects { get; init; } = [];
    public bool isBeneficial { get; init; } = true;
    public bool showInUI { get; init; } = true;
    public bool isUniversal { get; init; } = true;
    public IReadOnlyList<TalentType> allowedTalentTypes { get; init; } = [];
    public bool availableInCardSystem { get; init; } = true;

    // A definition is one thing however alike another is: runtime state is keyed by it, and a `with`
    // copy is a definition of its own.
    public bool Equals(BuffData? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => buffID;
}
