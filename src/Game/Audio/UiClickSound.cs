using Stonewalk.Engine;

namespace Stonewalk.Game.Audio;

/// <summary>Every button of this world that is clicked plays the click, through the audio model.</summary>
public sealed class UiClickSound : Component
{
    public float volume = 0.6f;

    private AudioSource? _source;

    protected override void Awake() => _source = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void OnEnable() => UIButton.AnyClicked += OnAnyClicked;

    protected override void OnDisable() => UIButton.AnyClicked -= OnAnyClicked;

    private void OnAnyClicked(UIButton button)
    {
        if (button.GameObject.World == World)
        {
            _source?.PlayOneShot(SoundBank.Click, volume);
        }
    }
}
