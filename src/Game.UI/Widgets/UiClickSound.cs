using Stonewalk.Engine;
using Stonewalk.Game.Audio;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// Every button of this world that is clicked plays the click, through the audio model; a button with
/// its own <see cref="ButtonAudio"/> already plays it and is left to that.
/// </summary>
public sealed class UiClickSound : Component
{
    public const float DefaultVolume = 0.6f;

    public float volume = DefaultVolume;

    private AudioSource? _source;

    protected override void Awake() => _source = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void OnEnable() => UIButton.AnyClicked += OnAnyClicked;

    protected override void OnDisable() => UIButton.AnyClicked -= OnAnyClicked;

    private void OnAnyClicked(UIButton button)
    {
        if (button.GameObject.World == World && button.GetComponent<ButtonAudio>() is null)
        {
            _source?.PlayOneShot(SoundBank.Click, volume);
        }
    }
}
