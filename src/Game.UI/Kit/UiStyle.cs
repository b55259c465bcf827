using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// The one visual language of every screen: palette, type sizes, corner radii and the timing of
/// transitions, all at the 1080-wide reference layout. Builders in <see cref="UiKit"/> read these; a
/// screen that needs a colour takes it from here rather than writing its own.
/// </summary>
public static class UiStyle
{
    public static readonly Color Background = Color.Hex("#141826");
    public static readonly Color Panel = Color.Hex("#1E2438");

    /// <summary>Rows, wells and cards inside a panel: one step lighter than the panel.</summary>
    public static readonly Color PanelRaised = Color.Hex("#262D45");

    /// <summary>Tracks of bars, sliders and switches: darker than the background.</summary>
    public static readonly Color Well = Color.Hex("#0E111B");
    public static readonly Color Border = Color.Hex("#3A4466");
    public static readonly Color Accent = Color.Hex("#E8C15A");
    public static readonly Color Text = Color.Hex("#F2F2F2");
    public static readonly Color TextSecondary = Color.Hex("#A9B0C7");

    /// <summary>Text on the gold accent.</summary>
    public static readonly Color TextOnAccent = Color.Hex("#221A08");
    public static readonly Color Health = Color.Hex("#E04848");
    public static readonly Color Mana = Color.Hex("#4A7BE0");
    public static readonly Color Shield = Color.Hex("#9AD0FF");

    /// <summary>Counts and warnings that want the eye (badges).</summary>
    public static readonly Color Alert = Color.Hex("#E5484D");

    public static readonly Color Dimmer = new(0.02f, 0.03f, 0.06f, 0.72f);

    public static readonly Color DisabledFill = Color.Hex("#2A2F40");
    public static readonly Color DisabledBorder = Color.Hex("#343A50");
    public static readonly Color DisabledContent = Color.Hex("#6E7489");

    public const float TitleSize = 64;
    public const float BodySize = 40;
    public const float SmallSize = 32;

    public const float PanelRadius = 32;
    public const float ControlRadius = 22;
    public const float BorderWidth = 2;

    /// <summary>Outer margin of a panel's content and the gap between controls.</summary>
    public const float Margin = 48;
    public const float Gap = 24;

    public const float ButtonHeight = 120;
    public const float IconButtonSize = 112;

    /// <summary>Seconds of real time a panel takes to fade or slide in, and out.</summary>
    public const float TransitionSeconds = 0.15f;

    /// <summary>How far a sliding panel travels while it comes in, in reference units.</summary>
    public const float SlideDistance = 64;

    /// <summary>The sliced capsule that bars fill with: its size and its round caps, in pixels.</summary>
    public const string BarSprite = "ui/bar_capsule";
    public const int BarSpriteWidth = 96;
    public const int BarSpriteHeight = 32;
    public const int BarSpriteCap = 16;

    /// <summary>A rarity's colour: the UI manager's setting when there is one, else the palette's.</summary>
    public static Color RarityColor(Rarity rarity) =>
        UIManager.Instance is { } ui && !ui.IsBeingDestroyed ? ui.GetColor(rarity) : RarityColors.For(rarity);

    /// <summary>A rarity is told by its name too, never by colour alone.</summary>
    public static string RarityName(Rarity rarity) => rarity switch
    {
        Rarity.Common => "普通",
        Rarity.Silver => "白银",
        Rarity.Gold => "黄金",
        Rarity.Master => "大师",
        _ => "",
    };

    public static float Size(TextStyle style) => style switch
    {
        TextStyle.Title => TitleSize,
        TextStyle.Small => SmallSize,
        _ => BodySize,
    };

    /// <summary>Fill, border and content (label and icon) colours of a button kind in a state.</summary>
    public static (Color Fill, Color Border, Color Content) ButtonColors(ButtonKind kind, ButtonVisual state)
    {
        if (state == ButtonVisual.Disabled)
        {
            return kind == ButtonKind.Ghost
                ? (Color.Clear, Color.Clear, DisabledContent)
                : (DisabledFill, DisabledBorder, DisabledContent);
        }

        bool down = state == ButtonVisual.Pressed;
        return kind switch
        {
            ButtonKind.Primary => (down ? Darken(Accent, 0.78f) : Accent, down ? Darken(Accent, 0.62f) : Color.Hex("#F6DB8A"), down ? Darken(TextOnAccent, 0.8f) : TextOnAccent),
            ButtonKind.Ghost => (down ? new Color(1, 1, 1, 0.10f) : Color.Clear, Color.Clear, down ? Darken(Text, 0.8f) : TextSecondary),
            _ => (down ? Darken(PanelRaised, 0.7f) : PanelRaised, Border, down ? Darken(Text, 0.8f) : Text),
        };
    }

    /// <summary>The colour scaled towards black, alpha kept.</summary>
    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

public enum TextStyle
{
    Title,
    Body,
    Small,
}

public enum ButtonKind
{
    /// <summary>The screen's main action: gold.</summary>
    Primary,

    /// <summary>Every other action: raised panel colour with a border.</summary>
    Secondary,

    /// <summary>No background until pressed: close and back in a panel's corner.</summary>
    Ghost,
}

public enum ButtonVisual
{
    Normal,
    Pressed,
    Disabled,
}
