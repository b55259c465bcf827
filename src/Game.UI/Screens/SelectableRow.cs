using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// An entry of a screen's list that the player selects by tapping it: its frame turns gold while it
/// is selected, and its button is wired once, whether the entry is built in code or found on a template.
/// </summary>
public abstract class SelectableRow : Component
{
    /// <summary>The entry's frame: gold while selected.</summary>
    public UIImage? frame;
    public UIButton? button;


    public void SetSelected(bool selected)
    {
        if (frame is not null)
        {
            frame.BorderWidth = selected ? 5 : UiStyle.BorderWidth;
            frame.BorderColor = selected ? UiStyle.Accent : UiStyle.Border;
        }
    }

    public abstract void OnClick();

    protected override void Awake() => Wire();

    private void Wire()
    {
        button ??= GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += OnClick;
        }
    }
}
