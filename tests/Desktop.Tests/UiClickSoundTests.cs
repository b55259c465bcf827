/*
 * Checks that clicking a button queues the click sound only in the world the button belongs to.
 * Two worlds each get a UiClickSound, but only one is made current and clicked, and the pending
 * audio commands of both are compared.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Desktop.Tests;

public class UiClickSoundTests
{
    [Fact]
    public void A_click_asks_its_own_worlds_audio_model_for_the_click_sound()
    {
        World other = GameIdentity.NewWorld(2);
        other.CreateObject("Sounds").AddComponent<UiClickSound>();
        other.Audio.BackendAttached = true;
        World world = GameIdentity.NewWorld(1).MakeCurrent();
        world.Audio.BackendAttached = true;
        GameObject sounds = world.CreateObject("Sounds");
        sounds.AddComponent<UiClickSound>();
        UIButton button = world.CreateObject("Play").AddComponent<UIButton>();

        button.Click();
        // The second click hits a disabled button and must add nothing, so exactly one command is
        // expected below.
        button.Interactable = false;
        button.Click();

        AudioCommand played = Assert.Single(world.Audio.Pending);
        Assert.Equal((AudioCommandKind.OneShot, SoundBank.Click), (played.Kind, played.Clip));
        Assert.Equal(0.6f, played.Volume * played.Scale);
        Assert.Empty(other.Audio.Pending);

        // Gone with its object: clicks are silent again.
        world.Audio.Drain(new List<AudioCommand>());
        GameObject.Destroy(sounds);
        button.Interactable = true;
        button.Click();
        Assert.Empty(world.Audio.Pending);
    }
}
