using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// The full-screen cover while a rewarded video loads: the text steps through "加载中..." / "加载中." /
/// "加载中.." every 0.5 s of game time, from the step before at once. An error replaces it with the
/// message and takes the cover down 2 s of real time later (a paused game cannot keep it up); a new
/// load cancels that pending hide.
/// </summary>
public sealed class AdLoadCover : Component
{
    public const float StepSeconds = 0.5f;
    public const float ErrorSeconds = 2f;

    private static readonly string[] s_steps = { "加载中...", "加载中.", "加载中.." };

    public UIText? Text;

    private bool _isLoad;
    private int _index;
    private float _time;
    private double _hideAt = double.NaN;

    public bool IsLoading => _isLoad;

    public bool IsShowing => GameObject.ActiveSelf;

    public void OnLoad()
    {
        _hideAt = double.NaN;
        _isLoad = true;
        _time = StepSeconds;

        // At once the step before the next one: an earlier load's error must not stay up, and on a
        // paused screen no step of game time would ever replace it.
        if (Text is not null)
        {
            Text.Text = s_steps[(_index + s_steps.Length - 1) % s_steps.Length];
        }

        GameObject.SetActive(true);
    }

    public void OnError(string message)
    {
        _isLoad = false;
        if (Text is not null)
        {
            Text.Text = message;
        }

        // Shown even when no load put it up, so that the player sees why nothing plays.
        GameObject.SetActive(true);
        _hideAt = GameObject.World!.Time.UnscaledTimePrecise + ErrorSeconds;
    }

    public void Hide()
    {
        _hideAt = double.NaN;
        GameObject.SetActive(false);
    }

    /// <summary>The cover over a canvas, hidden.</summary>
    public static AdLoadCover Build(GameObject canvas)
    {
        AdLoadCover cover = null!;
        UiKit.Build(canvas, "AdLoadCover", go =>
        {
            // Catches the pointer over the whole screen: nothing under it can be pressed while it is up.
            UIImage dim = go.AddComponent<UIImage>();
            dim.Color = UiStyle.Dimmer with { A = 0.82f };
            // The video icon above the text once it is baked; the text alone in a lower panel until then.
            bool icon = UiIcons.Sprite(UiIcons.Video) is not null && UiIcons.IsBaked(UiIcons.Video);
            UIImage panel = UiKit.Panel(go, "Panel", new Vector2(640, icon ? 300 : 220));
            if (icon)
            {
                UIImage video = UiKit.Icon(panel.GameObject, "Icon", UiIcons.Video, 72, UiStyle.Accent);
                video.Rect!.AnchoredPosition = new Vector2(0, 64);
            }

            UIText text = UiKit.Body(panel.GameObject, "Text", s_steps[0]);
            text.WordWrap = true;
            text.Rect!.Anchor(new Vector2(0.5f, icon ? 0 : 0.5f), new Vector2(0.5f, icon ? 0 : 0.5f), new Vector2(0, icon ? 48 : 0), new Vector2(560, 140));
            cover = go.AddComponent<AdLoadCover>();
            cover.Text = text;
        }, active: false);
        return cover;
    }

    protected override void OnDisable()
    {
        _isLoad = false;
        _hideAt = double.NaN;
    }

    protected override void Update()
    {
        if (!double.IsNaN(_hideAt) && Time.UnscaledTimePrecise >= _hideAt - 1e-5)
        {
            Hide();
            return;
        }

        if (!_isLoad)
        {
            return;
        }

        _time -= Time.DeltaTime;

        // A hair of float left after whole steps still counts as reached.
        if (_time <= 1e-5f)
        {
            _time = StepSeconds;
            if (Text is not null)
            {
                Text.Text = s_steps[_index];
            }

            _index = (_index + 1) % s_steps.Length;
        }
    }
}
