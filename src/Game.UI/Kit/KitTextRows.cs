using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>Wrapped paragraphs as rows of a scroll list, each row as tall as its lines.</summary>
public static class KitTextRows
{
    // Line advance of wrapped text in ems as the window draws it; wrapping at characters loses a
    // little of each line, which the 6 % allows for.
    private const float LineHeight = 1.32f;

    /// <summary>Adds one paragraph (markup allowed) as a row of a list whose rows are <paramref name="rowWidth"/> wide; returns its text.</summary>
    public static UIText Add(KitScrollList list, float rowWidth, string text, float size, Color color, bool bold = false, float indent = 0, float after = 10)
    {
        float width = Math.Max(size, rowWidth - indent);
        World? world = list.GameObject.World;
        float textWidth = world?.Ui.MeasureText(text, size, bold).X ?? text.Length * size;
        int lines = Math.Max(1, (int)MathF.Ceiling(textWidth * 1.06f / width)) + text.Count(c => c == '\n');
        RectTransform row = list.AddRow("Paragraph", MathF.Ceiling(lines * size * LineHeight + after));
        UIText t = UiKit.Text(row.GameObject, "Text", text, TextStyle.Body, color, TextAlign.Left);
        t.FontSize = size;
        t.Bold = bold;
        t.WordWrap = true;
        t.VAlign = TextVAlign.Top;
        t.RaycastTarget = false;
        t.Rect!.Stretch(indent, after, 0, 0);
        return t;
    }
}

/// <summary>
/// Keys and the pad scroll a screen's text while the screen is in front: page up and down or the
/// shoulder buttons always, and with <see cref="arrows"/> the up and down arrows too (a page to read
/// has nothing else for them to do).
/// </summary>
public sealed class KeyScroll : Component
{
    public const float Step = 160;

    public UIScreen? screen;
    public KitScrollList? list;
    public bool arrows;

    protected override void Update()
    {
        if (screen is not { IsOpen: true } || list is null || !ReferenceEquals(UIScreen.Top(World), screen))
        {
            return;
        }

        InputState input = World.Input;
        bool down = input.WasPressed(Key.PageDown) || input.WasPressed(PadButton.RightShoulder) || (arrows && (input.WasPressed(Key.Down) || input.WasPressed(PadButton.Down)));
        bool up = input.WasPressed(Key.PageUp) || input.WasPressed(PadButton.LeftShoulder) || (arrows && (input.WasPressed(Key.Up) || input.WasPressed(PadButton.Up)));
        int by = (down ? 1 : 0) - (up ? 1 : 0);
        if (by != 0)
        {
            list.ScrollTo(list.ScrollOffset + by * Step);
        }
    }
}
