using System.Runtime.CompilerServices;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// On its button: every click plays sound effect 0, the click, through the audio manager (so it
/// follows the effect volume of the settings). A scene without an audio manager (the gallery) plays it
/// on a shared source of its own.
/// </summary>
public sealed class ButtonAudio : Component
{
    public const int ClickEffect = Sfx.Click;

    // Scenes without an audio manager: one shared source per world plays the click.
    private static readonly ConditionalWeakTable<World, AudioSource> s_sources = new();

    private UIButton? _button;

    /// <summary>Plays the click in a world: the one place a button's sound is decided.</summary>
    public static void PlayClick(World world)
    {
        if (AudioManager.Instance is { } audio && !audio.IsBeingDestroyed && audio.GameObject.World == world)
        {
            audio.PlaySFX(ClickEffect);
            return;
        }

        if (!s_sources.TryGetValue(world, out AudioSource? source) || source.IsBeingDestroyed)
        {
            GameObject go = world.CreateObject("UI Click Sound");
            source = go.AddComponent<AudioSource>();
            s_sources.AddOrUpdate(world, source);
        }

        source.PlayOneShot(SoundBank.Effect(ClickEffect), UiClickSound.DefaultVolume);
    }

    protected override void Start()
    {
        _button = GetComponent<UIButton>();
        if (_button is not null)
        {
            _button.OnClick += Play;
        }
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.OnClick -= Play;
        }
    }

    private void Play() => PlayClick(World);
}
