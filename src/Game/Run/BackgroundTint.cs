using Stonewalk.Engine;

namespace Stonewalk.Game.Run;

/// <summary>Lays a map's tint over the background layers while its run lasts; home shows them as drawn.</summary>
public sealed class BackgroundTint : Component
{
    public static BackgroundTint? Instance => World.Current?.Services.Get<BackgroundTint>();

    /// <summary>The background's objects: every sprite under them takes the tint (tiles made later too).</summary>
    public List<GameObject> roots = new();
    private readonly Dictionary<SpriteRenderer, Color> _drawn = new();

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    public void Apply(Color? tint)
    {
        Clear();
        if (tint is not { } t)
        {
            return;
        }

        foreach (GameObject root in roots)
        {
            if (!EngineObject.Exists(root))
            {
                continue;
            }

            foreach (SpriteRenderer r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                _drawn[r] = r.Color;
                r.Color = r.Color * t;
            }
        }
    }

    public void Clear()
    {
        foreach ((SpriteRenderer r, Color c) in _drawn)
        {
            if (EngineObject.Exists(r))
            {
                r.Color = c;
            }
        }

        _drawn.Clear();
    }
}
