using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// An icon on a rarity-tinted rounded tile, with the rarity's name under it: the background takes the
/// rarity's colour and a dark well over it lets that colour through at its rim and faintly inside.
/// Screens that set <see cref="BG"/>'s colour themselves still work; <see cref="SetRarity"/> keeps the
/// name in step as well.
/// </summary>
public sealed class KitTile : Component
{
    public UIImage? BG;
    public UIImage? Icon;
    public UIText? RarityText;

    /// <summary>A short note in the top-right corner (a level, a count); hidden when empty.</summary>
    public UIText? cornerText;

    /// <summary>The gold ring of a chosen tile.</summary>
    public UIImage? selectRing;

    public Rarity rarity;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public bool Selected
    {
        get => selectRing is not null && selectRing.Enabled;
        set
        {
            if (selectRing is not null)
            {
                selectRing.Enabled = value;
            }
        }
    }

    public string Corner
    {
        get => cornerText?.Text ?? "";
        set
        {
            if (cornerText is not null)
            {
                cornerText.Text = value;
            }
        }
    }

    public void SetRarity(Rarity value)
    {
        rarity = value;
        Color c = UiStyle.RarityColor(value);
        if (BG is not null)
        {
            BG.Color = c;
        }

        if (RarityText is not null)
        {
            RarityText.Text = UiStyle.RarityName(value);
            RarityText.Color = Color.Lerp(c, Color.White, 0.25f);
        }
    }

    /// <summary>A <see cref="UiIcons"/> name or a sprite key; null hides the icon.</summary>
    public void SetIcon(string? name)
    {
        if (Icon is not null)
        {
            Icon.Sprite = UiIcons.Sprite(name);
            Icon.Enabled = Icon.Sprite is not null;
        }
    }
}
