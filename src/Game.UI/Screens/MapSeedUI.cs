using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The map chooser's seed dialog: the player types a seed (digits, at most nine) and the next run
/// started from the chooser is that seed's run; the same seed with the same choices is the same
/// run. 清除 goes back to a new seed for every run.
/// </summary>
public sealed class MapSeedUI : UIScreen
{
    public const string Title = "输入种子";
    public const string Placeholder = "输入数字";
    public const string Hint = "相同的种子与相同的选择，冒险完全相同";
    public const string DigitsOnly = "种子只能是数字，最多 9 位";

    public UIText? fieldText;
    public UIText? hintText;
    public KitButton? confirmButton;
    public KitButton? clearButton;

    private string _typed = "";
    private bool _caretOn = true;
    private float _caretTime;

    /// <summary>The seed chosen for the next run (null: a new seed).</summary>
    public int? Chosen { get; private set; }

    /// <summary>What the field holds now.</summary>
    public string Typed => _typed;

    /// <summary>The chooser heard a change of the chosen seed.</summary>
    public event Action? OnChosen;

    protected override void OnShow()
    {
        _typed = Chosen?.ToString(CultureInfo.InvariantCulture) ?? "";
        Refresh(refused: false);
    }

    /// <summary>Types as the keyboard would: digits, '\b' deletes, Enter confirms.</summary>
    public void Type(string text)
    {
        bool refused = false;
        foreach (char c in text)
        {
            if (c == '\b')
            {
                _typed = _typed.Length > 0 ? _typed[..^1] : "";
            }
            else if (c is '\r' or '\n')
            {
                Confirm();
                return;
            }
            else if (char.IsAsciiDigit(c) && _typed.Length < 9)
            {
                _typed += c;
            }
            else if (!char.IsControl(c))
            {
                refused = true;
            }
        }

        Refresh(refused);
    }

    /// <summary>确定: the typed seed is the next run's (an empty field leaves a new seed).</summary>
    public void Confirm()
    {
        Chosen = RunSeeds.TryParse(_typed, out int seed) ? seed : null;
        OnChosen?.Invoke();
        Hide();
    }

    /// <summary>清除: a new seed for every run again.</summary>
    public void Clear()
    {
        _typed = "";
        Chosen = null;
        OnChosen?.Invoke();
        Hide();
    }

    /// <summary>The run started: the seed was for it alone.</summary>
    public void Use() => Chosen = null;

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        string typed = World.Input.TypedText;
        if (typed.Length > 0)
        {
            Type(typed);
        }

        // The caret blinks on real time, twice a second.
        _caretTime += Time.UnscaledDeltaTime;
        if (_caretTime >= 0.5f)
        {
            _caretTime -= 0.5f;
            _caretOn = !_caretOn;
            Refresh(refused: false, keepHint: true);
        }
    }

    private void Refresh(bool refused, bool keepHint = false)
    {
        if (fieldText is not null)
        {
            fieldText.Text = _typed.Length == 0 ? (_caretOn ? "|" : "") + Placeholder : _typed + (_caretOn ? "|" : "");
            fieldText.Color = _typed.Length == 0 ? UiStyle.TextSecondary : UiStyle.Text;
        }

        if (hintText is not null && !keepHint)
        {
            hintText.Text = refused ? DigitsOnly : Hint;
            hintText.Color = refused ? UiStyle.Alert : UiStyle.TextSecondary;
        }
    }

    /// <summary>The dialog over a canvas, hidden.</summary>
    public static MapSeedUI Build(GameObject canvas)
    {
        var size = new Vector2(860, 700);
        MapSeedUI screen = UiKit.Screen<MapSeedUI>(canvas, "MapSeedUI", new ScreenOptions { Title = Title, PanelSize = size });
        GameObject body = screen.body!.GameObject;
        float width = size.X - 2 * UiStyle.Margin;
        var top = new Vector2(0.5f, 1);
        UIImage field = UiKit.Card(body, "Field", new Vector2(width, 120));
        field.Color = UiStyle.Well;
        field.BorderColor = UiStyle.Accent;
        field.Rect!.Anchor(top, top, new Vector2(0, -10), new Vector2(width, 120));
        UiKit.Icon(field.GameObject, "Icon", UiIcons.Random, 60, UiStyle.Accent).At(0, 0.5f, 40, 0);
        screen.fieldText = UiKit.Title(field.GameObject, "Text", "", UiStyle.Text);
        screen.fieldText.Align = TextAlign.Left;
        screen.fieldText.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(112, 0), new Vector2(width - 140, 100));
        screen.hintText = UiKit.Small(body, "Hint", Hint, UiStyle.TextSecondary);
        screen.hintText.WordWrap = true;
        screen.hintText.Rect!.Anchor(top, top, new Vector2(0, -150), new Vector2(width, 90));

        var buttonSize = new Vector2((width - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        screen.clearButton = UiKit.SecondaryButton(body, "Clear", "清除", UiIcons.Close, buttonSize);
        screen.clearButton.Rect.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero, buttonSize);
        screen.clearButton.OnClick += screen.Clear;
        screen.confirmButton = UiKit.PrimaryButton(body, "Confirm", "确定", UiIcons.Check, buttonSize);
        screen.confirmButton.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, buttonSize);
        screen.confirmButton.OnClick += screen.Confirm;
        return screen;
    }
}
