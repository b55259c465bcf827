using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// The map run. For now it carries the run-wide part-completed event that the hero listens to; the
/// level and part flow builds on it.
/// </summary>
public sealed class MapController : Component
{
    public static MapController? Instance { get; private set; }

    /// <summary>Raised after every part of a run (the hero drops his shield).</summary>
    public static event Action? OnPartCompleted;

    public static void RaisePartCompleted() => OnPartCompleted?.Invoke();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
