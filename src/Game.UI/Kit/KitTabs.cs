using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// A row of tabs in a dark well: the chosen one is a gold pill, the others plain labels. A tap on a tab
/// selects it and raises <see cref="OnSelected"/> (once per change).
/// </summary>
public sealed class KitTabs : Component
{
    public List<KitButton> tabs = new();

    private int _selected = -1;
    private readonly List<Action> _handlers = new();

    public event Action<int>? OnSelected;

    public int Selected => _selected;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    /// <summary>Chooses tab <paramref name="index"/>; out of range does nothing.</summary>
    public void Select(int index, bool notify = true)
    {
        if (index < 0 || index >= tabs.Count)
        {
            return;
        }

        bool changed = index != _selected;
        _selected = index;
        for (int i = 0; i < tabs.Count; i++)
        {
            tabs[i].kind = i == index ? ButtonKind.Primary : ButtonKind.Ghost;
            if (tabs[i].label is { } l)
            {
                l.Bold = i == index;
            }

            tabs[i].Refresh();
        }

        if (changed && notify)
        {
            OnSelected?.Invoke(index);
        }
    }

    protected override void Awake()
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            int index = i;
            Action handler = () => Select(index);
            _handlers.Add(handler);
            tabs[i].OnClick += handler;
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _handlers.Count && i < tabs.Count; i++)
        {
            tabs[i].OnClick -= _handlers[i];
        }
    }
}
