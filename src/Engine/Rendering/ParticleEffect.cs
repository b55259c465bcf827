using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>How the particles of a <see cref="ParticleEffect"/> move.</summary>
public enum ParticleShape
{
    /// <summary>Flung outward from the centre, slowing and fading.</summary>
    Burst = 0,

    /// <summary>A ring that widens and fades.</summary>
    Ring = 1,

    /// <summary>Orbiting the centre (auras, shields).</summary>
    Swirl = 2,

    /// <summary>Left behind along the object's heading (flying shots).</summary>
    Trail = 3,

    /// <summary>Jagged arcs from the centre that flicker (lightning).</summary>
    Arcs = 4,

    /// <summary>Rising from the ground like embers or motes.</summary>
    Rise = 5,
}

/// <summary>
/// Particle-like visual effect as plain data: the renderer works out every particle from the seed and
/// the age, so nothing is simulated per frame and a headless run pays nothing for it.
/// </summary>
public sealed class ParticleEffect : Component
{
    // An effect knows its place in its world's list, so leaving is a swap, not a walk.
    private int _liveAt = -1;

    public ParticleShape Shape;
    public Color ColorA = Color.White;
    public Color ColorB = Color.White;
    public int Count = 12;

    /// <summary>How far the particles reach, in world units.</summary>
    public float Radius = 1f;

    /// <summary>Diameter of one particle, in world units.</summary>
    public float ParticleSize = 0.15f;

    /// <summary>Seconds of one cycle; a looping effect starts again after it.</summary>
    public float Duration = 1f;

    public bool Loop;
    public int Seed = 1;
    public Vector2 Offset;
    public int SortingOrder = 30;

    /// <summary>Game time at which the effect last became active.</summary>
    public float StartTime;

    /// <summary>The live effects of a world (one that ends gives its place to the last).</summary>
    public static IReadOnlyList<ParticleEffect> LiveIn(World world) => world.Services.GetOrAdd(() => new LiveEffects());

    /// <summary>The effect's age in its current cycle, and whether it still shows.</summary>
    public bool TryGetAge(float now, out float age)
    {
        age = now - StartTime;
        if (Duration <= 0)
        {
            return false;
        }

        if (Loop)
        {
            age %= Duration;
            return true;
        }

        return age >= 0 && age <= Duration;
    }

    protected override void OnEnable()
    {
        StartTime = Time.Time;
        List<ParticleEffect> live = World.Services.GetOrAdd(() => new LiveEffects());
        if (!IsListed(live))
        {
            _liveAt = live.Count;
            live.Add(this);
        }
    }

    protected override void OnDisable() => Unlist();

    protected override void OnDestroy() => Unlist();

    // A copy carries the original's place: only the list itself tells.
    private bool IsListed(List<ParticleEffect> live) => _liveAt >= 0 && _liveAt < live.Count && ReferenceEquals(live[_liveAt], this);

    private void Unlist()
    {
        if (World.Services.Get<LiveEffects>() is not { } live || !IsListed(live))
        {
            return;
        }

        ParticleEffect last = live[^1];
        live[_liveAt] = last;
        last._liveAt = _liveAt;
        live.RemoveAt(live.Count - 1);
        _liveAt = -1;
    }

    private sealed class LiveEffects : List<ParticleEffect>
    {
    }
}
