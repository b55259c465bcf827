using System.Collections;

namespace Stonewalk.Game.Core;

/// <summary>
/// Which skill the hits being dealt now belong to: none for a basic attack. Skill effects run inside
/// <see cref="Enter"/>; a shot remembers the skill it was fired for and enters it again when it hits,
/// so the run's damage by source sees each hit under the skill that caused it.
/// </summary>
public static class HitSource
{
    [ThreadStatic]
    private static string? t_skill;

    /// <summary>The skill id of the effect running now, or null for a basic attack.</summary>
    public static string? CurrentSkill => t_skill;

    /// <summary>Makes the skill the source until the scope is disposed (scopes nest).</summary>
    public static Scope Enter(string? skillId)
    {
        string? previous = t_skill;
        t_skill = skillId;
        return new Scope(previous);
    }

    /// <summary>Runs a routine's every step, and those of the routines it waits on, under the skill.</summary>
    public static IEnumerator Within(IEnumerator routine, string? skillId) => new ScopedRoutine(routine, skillId);

    public readonly struct Scope : IDisposable
    {
        private readonly string? _previous;

        internal Scope(string? previous) => _previous = previous;

        public void Dispose() => t_skill = _previous;
    }

    private sealed class ScopedRoutine : IEnumerator
    {
        private readonly IEnumerator _inner;
        private readonly string? _skill;

        public ScopedRoutine(IEnumerator inner, string? skill)
        {
            _inner = inner;
            _skill = skill;
        }

        public object? Current => _inner.Current is IEnumerator nested ? new ScopedRoutine(nested, _skill) : _inner.Current;

        public bool MoveNext()
        {
            using Scope _ = Enter(_skill);
            return _inner.MoveNext();
        }

        public void Reset() => _inner.Reset();
    }
}
