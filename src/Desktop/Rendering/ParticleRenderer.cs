using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stonewalk.Engine;
using EColor = Stonewalk.Engine.Color;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>
/// Draws the particle-like skill visuals. Every particle is worked out from the effect's seed, its
/// index and the effect's age, so the scene holds no particle state; the dots are one soft round
/// texture made here, tinted from the effect's first colour to its second over each particle's life.
/// </summary>
internal sealed class ParticleRenderer
{
    private const int DotSize = 32;
    private const int ArcDots = 8;

    private readonly Batcher _batch;
    private Texture2D? _dot;

    public ParticleRenderer(Batcher batch)
    {
        _batch = batch;
    }

    public int ParticlesDrawn { get; private set; }

    /// <summary>Draws the live effects of this world through a camera given as its centre, pixels per unit and half view.</summary>
    private float _flickerSeconds = 0.06f;

    public void Draw(World world, NVector2 screen, NVector2 camPos, float ppu, NVector2 halfView)
    {
        // Lightning re-forms 16 times a second; with reduced flashing, four.
        _flickerSeconds = world.MainCamera is { ReducedFlashing: true } ? 0.25f : 0.06f;
        ParticlesDrawn = 0;
        IReadOnlyList<ParticleEffect> live = ParticleEffect.LiveIn(world);
        if (live.Count == 0)
        {
            return;
        }

        _dot ??= MakeDot(_batch.Device);
        float now = world.Time.Time;
        for (int e = 0; e < live.Count; e++)
        {
            ParticleEffect fx = live[e];
            if (fx.World != world || !fx.IsActiveAndEnabled || !fx.TryGetAge(now, out float age))
            {
                continue;
            }

            System.Numerics.Vector3 p = fx.Transform.Position;
            var centre = new NVector2(p.X + fx.Offset.X, p.Y + fx.Offset.Y);
            if (MathF.Abs(centre.X - camPos.X) > halfView.X + fx.Radius * 2 || MathF.Abs(centre.Y - camPos.Y) > halfView.Y + fx.Radius * 2)
            {
                continue;
            }

            float heading = fx.Transform.Rotation * (MathF.PI / 180f);
            int n = fx.Shape == ParticleShape.Arcs ? fx.Count * ArcDots : fx.Count;
            for (int i = 0; i < n; i++)
            {
                if (Particle(fx, i, age, heading, _flickerSeconds, out NVector2 offset, out float t, out float size, out float alpha))
                {
                    NVector2 at = centre + offset;
                    EColor c = EColor.Lerp(fx.ColorA, fx.ColorB, Math.Clamp(t, 0, 1));
                    c = c with { A = c.A * alpha };
                    XColor colour = TextRenderer.Premultiply(c);

                    // Half of the alpha kept: the dots glow over what is behind them instead of covering it.
                    colour.A = (byte)(colour.A / 2);
                    var screenAt = new Vector2(screen.X / 2 + (at.X - camPos.X) * ppu, screen.Y / 2 - (at.Y - camPos.Y) * ppu);
                    float scale = size * ppu / DotSize;
                    _batch.Draw(_dot, screenAt, null, colour, 0, new Vector2(DotSize / 2f), new Vector2(scale), SpriteEffects.None);
                    ParticlesDrawn++;
                }
            }
        }
    }

    // A number in [0, 1) from the effect's seed and the particle's index and salt.
    private static float Hash(int seed, int i, int salt)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Where particle i is at this age, its life fraction t, size and opacity; false when it does not show now.</summary>
    private static bool Particle(ParticleEffect fx, int i, float age, float heading, float flickerSeconds, out NVector2 offset, out float t, out float size, out float alpha)
    {
        float d = fx.Duration;
        float r = fx.Radius;
        float angle = Hash(fx.Seed, i, 1) * MathF.Tau;
        float spread = 0.55f + 0.45f * Hash(fx.Seed, i, 2);
        size = fx.ParticleSize * (0.7f + 0.6f * Hash(fx.Seed, i, 3));
        switch (fx.Shape)
        {
            case ParticleShape.Burst:
                {
                    t = age / d;
                    float ease = 1 - (1 - t) * (1 - t);
                    offset = new NVector2(MathF.Cos(angle), MathF.Sin(angle)) * (r * spread * ease);
                    alpha = 1 - t;
                    size *= 1 - 0.5f * t;
                    return t <= 1;
                }

            case ParticleShape.Ring:
                {
                    t = age / d;
                    float a = i * MathF.Tau / fx.Count;
                    float ease = 1 - (1 - t) * (1 - t) * (1 - t);
                    offset = new NVector2(MathF.Cos(a), MathF.Sin(a) * 0.45f) * (r * ease);
                    alpha = 1 - t * t;
                    return t <= 1;
                }

            case ParticleShape.Swirl:
                {
                    // Each particle keeps its own orbit; the whole effect fades in and out over its cycle.
                    float phase = age / d;
                    float a = angle + phase * MathF.Tau * (0.8f + 0.6f * Hash(fx.Seed, i, 4));
                    float rr = r * spread;
                    offset = new NVector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr * 0.55f + (Hash(fx.Seed, i, 5) - 0.5f) * r * 0.6f);
                    t = Hash(fx.Seed, i, 6);
                    alpha = fx.Loop ? 0.85f : MathF.Min(1, MathF.Min(phase * 5, (1 - phase) * 4));
                    return true;
                }

            case ParticleShape.Trail:
                {
                    // Particles leave the head at staggered times and drift behind it, shrinking.
                    float life = d;
                    float born = Hash(fx.Seed, i, 4) * life;
                    float local = ((age - born) % life + life) % life / life;
                    t = local;
                    var back = new NVector2(-MathF.Cos(heading), -MathF.Sin(heading));
                    var side = new NVector2(-back.Y, back.X);
                    offset = back * (r * local) + side * ((Hash(fx.Seed, i, 5) - 0.5f) * r * 0.35f * local);
                    alpha = 1 - local;
                    size *= 1 - 0.6f * local;
                    return true;
                }

            case ParticleShape.Arcs:
                {
                    // Count arcs of a few dots each, jagged, re-formed every flicker.
                    int arc = i / ArcDots;
                    int dot = i % ArcDots + 1;
                    int flicker = (int)(age / flickerSeconds);
                    float a = Hash(fx.Seed, arc, 1) * MathF.Tau + Hash(fx.Seed, flicker, 7) * 0.8f;
                    float along = dot / (float)ArcDots;
                    float jag = (Hash(fx.Seed + flicker, arc * 31 + dot, 8) - 0.5f) * r * 0.4f * MathF.Sin(along * MathF.PI);
                    offset = new NVector2(MathF.Cos(a), MathF.Sin(a)) * (r * along) + new NVector2(-MathF.Sin(a), MathF.Cos(a)) * jag;
                    t = along;
                    alpha = fx.Loop ? 0.9f : MathF.Max(0, 1 - age / d);
                    size = fx.ParticleSize * (1.6f - along * 0.6f);
                    return true;
                }

            default:
                {
                    t = ((age / d) + Hash(fx.Seed, i, 4)) % 1f;
                    offset = new NVector2((Hash(fx.Seed, i, 5) - 0.5f) * 2 * r, t * r * 1.6f);
                    alpha = MathF.Sin(t * MathF.PI);
                    return true;
                }
        }
    }

    private static Texture2D MakeDot(GraphicsDevice device)
    {
        var tex = new Texture2D(device, DotSize, DotSize);
        var data = new XColor[DotSize * DotSize];
        float c = (DotSize - 1) / 2f;
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - 2 * a);
                data[y * DotSize + x] = new XColor(a, a, a, a);
            }
        }

        tex.SetData(data);
        return tex;
    }
}
