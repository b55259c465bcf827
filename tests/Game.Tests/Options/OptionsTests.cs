/*
 * Checks how the player's options are parsed, repaired, stored and applied. Parsing is tested on
 * raw bytes through GameOptions.Parse; the other tests go through a full boot, which reads the
 * file in DataDir, so a prepared file must be written before the boot. Afterwards changes go
 * through Session.Options, and the tests look at the file, the world, the change events or a fake
 * device for the effect.
 */
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Options;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Options;

/// <summary>options.json beside the save: what a read keeps and mends, and what a change does at once.</summary>
public sealed class OptionsTests : BootTest
{
    private string OptionsPath => Path.Combine(DataDir, GameOptions.FileName);

    /// <summary>
    /// After the text come the expected mended flag, then damage numbers, reduced flashing, scale,
    /// fullscreen and speed. An unusable value falls back to its default and is not rounded: a
    /// stored speed of 3 reads as 1.5, whereas setting Speed to 3 at run time picks 2.5. Dropping
    /// an unknown member counts as mending too.
    /// </summary>
    [Theory]
    [InlineData("""{"damageNumbers":false,"reducedFlashing":true,"uiScale":0.9,"fullscreen":true,"speed":4}""", false, false, true, 0.9f, true, 4f)]
    [InlineData("""{ "speed": 1, }""", false, true, false, 1f, false, 1f)] // a trailing comma is no damage
    [InlineData("""{"damageNumbers":"no","reducedFlashing":1,"uiScale":2,"speed":3}""", true, true, false, 1f, false, 1.5f)] // wrong types and values: the defaults
    [InlineData("""{"speed":2.5,"volume":0.3}""", true, true, false, 1f, false, 2.5f)] // an unknown member is dropped
    [InlineData("""{"uiScale":1e400,"speed":null}""", true, true, false, 1f, false, 1.5f)]
    public void Each_member_is_read_on_its_own_and_a_wrong_one_gives_way_to_its_default(string json, bool mended, bool numbers, bool calm, float scale, bool fullscreen, float speed)
    {
        GameOptions? o = GameOptions.Parse(Encoding.UTF8.GetBytes(json), out bool wasMended);

        Assert.NotNull(o);
        Assert.Equal(mended, wasMended);
        Assert.Equal((numbers, calm, scale, fullscreen, speed), (o!.damageNumbers, o.reducedFlashing, o.uiScale, o.fullscreen, o.speed));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ not json")]
    [InlineData("")]
    public void Bytes_that_are_no_json_object_are_no_options(string text) =>
        Assert.Null(GameOptions.Parse(Encoding.UTF8.GetBytes(text), out _));

    [Fact]
    public void A_mended_file_keeps_its_original_aside_and_is_written_again_without_what_was_wrong()
    {
        const string damaged = """{"damageNumbers":false,"speed":7,"uiScale":0.8}""";
        File.WriteAllText(OptionsPath, damaged);

        Boot();

        Assert.Equal((false, 1.5f, 0.8f), (Session.Options.DamageNumbers, Session.Options.Speed, Session.Options.UiScale));
        Assert.Equal(0.8f, World.Ui.UiScale);
        string aside = Assert.Single(Directory.GetFiles(DataDir, GameOptions.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Parsing the rewritten file must report nothing to mend; otherwise each start would set
        // another copy aside.
        GameOptions? written = GameOptions.Parse(File.ReadAllBytes(OptionsPath), out bool mended);
        Assert.False(mended);
        Assert.Equal((false, 1.5f), (written!.damageNumbers, written.speed));
        Assert.True(Logged.Contains(GameOptions.FileName + " had values that could not be used"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_with_the_defaults()
    {
        File.WriteAllText(OptionsPath, "{ \"speed\": 4");

        Boot();

        Assert.Equal(GameOptions.DefaultSpeed, Session.Options.Speed);
        Assert.Single(Directory.GetFiles(DataDir, GameOptions.FileName + ".corrupt-*"));
        // Damaged options must not keep the save from loading.
        Assert.True(Saves.GetCurrentSave() is not null);
    }

    [Fact]
    public void The_values_to_bind_to_hold_the_options_read_and_tell_each_change_once()
    {
        File.WriteAllText(OptionsPath, """{"damageNumbers":false,"uiScale":0.8,"speed":4}""");
        Boot();
        OptionsManager o = Session.Options;
        Assert.Equal((false, false, 0.8f, false, 4f), (o.DamageNumbersBindable.Value, o.ReducedFlashingBindable.Value, o.UiScaleBindable.Value, o.FullscreenBindable.Value, o.SpeedBindable.Value));

        var told = new List<string>();
        o.FullscreenBindable.Changed += (was, now) => told.Add($"fullscreen {was}->{now}");
        o.SpeedBindable.Changed += (was, now) => told.Add($"speed {was}->{now}");
        // Setting the value it already has raises no second event. The speeds below behave alike:
        // 3 lies nearer to 2.5 than to 4, so it raises 4->2.5, and the following 2.5 is then no
        // change.
        o.Fullscreen = true;
        o.Fullscreen = true;
        o.Speed = 3; // the nearest speed of the cycle
        o.Speed = 2.5f;

        Assert.Equal(new[] { "fullscreen False->True", "speed 4->2.5" }, told);
    }

    [Fact]
    public void A_change_is_written_at_once_and_applied_and_the_next_start_reads_it_back()
    {
        Boot();
        Assert.False(File.Exists(OptionsPath)); // nothing to write until something changes
        Session.Options.UiScale = 0.9f;
        Session.Options.ReducedFlashing = true;
        Session.Options.Speed = 4;
        Session.Options.Speed = 3; // not a speed of the cycle: the nearest one

        Assert.Equal(0.9f, World.Ui.UiScale);
        Assert.True(World.MainCamera!.ReducedFlashing);
        GameOptions saved = GameOptions.Parse(File.ReadAllBytes(OptionsPath), out _)!;
        Assert.Equal((0.9f, true, 2.5f), (saved.uiScale, saved.reducedFlashing, saved.speed));

        // The first world is torn down before a second one boots from the same DataDir, so the
        // values can reach the new session through the file alone. MakeCurrent replaces the
        // current world, which is why the finally block puts the first one back even when an
        // assert fails.
        World.DestroyAll();
        World second = GameIdentity.NewWorld(2).MakeCurrent();
        try
        {
            GameSession again = GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 1 });
            Assert.Equal((0.9f, true, 2.5f), (again.Options.UiScale, again.Options.ReducedFlashing, again.Options.Speed));
            Assert.Equal(0.9f, second.Ui.UiScale);
        }
        finally
        {
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void F11_switches_fullscreen_through_the_device()
    {
        var device = new FullscreenDevice();
        // Boots by hand so that the fake device can be passed in.
        Session = GameBoot.Create(World, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 1, Device = device });
        Tick();

        Press(Key.F11);
        Press(Key.F11);
        Press(Key.F11);

        // Three presses give four requests: the leading false is asked for before a key is
        // pressed, applying the stored state. An odd number of presses ends in fullscreen, which
        // the file must then hold.
        Assert.Equal(new[] { false, true, false, true }, device.Asked);
        Assert.True(GameOptions.Parse(File.ReadAllBytes(OptionsPath), out _)!.fullscreen);
    }

    /// <summary>
    /// Records each fullscreen request in order and touches no real window; opening a link reports
    /// failure and quitting does nothing.
    /// </summary>
    private sealed class FullscreenDevice : IDevice
    {
        public List<bool> Asked { get; } = new();

        public bool OpenUrl(Uri url, out string problem)
        {
            problem = "";
            return false;
        }

        public void Quit()
        {
        }

        public void SetFullScreen(bool fullscreen) => Asked.Add(fullscreen);
    }
}
