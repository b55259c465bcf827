/*
 * Checks how PlatformSettings.Load combines a settings file in a temporary folder with the shipped
 * defaults from the fixtures. Each test prepares that folder, loads, then compares the result, the
 * file left on disk and the log lines that WorldTest collects in Logged. Expected defaults are
 * read from the fixture itself, so they follow it when it changes.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Platform;

namespace Stonewalk.Game.Tests.Platform;

public sealed class PlatformSettingsTests : WorldTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stonewalk-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string _defaults = Path.Combine(FixturesDir, "content", PlatformSettings.DefaultsFileName);

    public PlatformSettingsTests() => Directory.CreateDirectory(_dir);

    private string SettingsPath => Path.Combine(_dir, PlatformSettings.FileName);

    /// <summary>
    /// Parses the defaults without PlatformSettings, so a mistake in Load cannot hide in the
    /// expected values.
    /// </summary>
    private (string videoAdId, float localAdLoadDelay) Shipped
    {
        get
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_defaults));
            return (doc.RootElement.GetProperty("videoAdId").GetString()!, doc.RootElement.GetProperty("localAdLoadDelay").GetSingle());
        }
    }

    private int Warnings => Logged.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// The four settings must be non-empty here: an empty string is contained in any message, so
    /// one logged line would fail the check.
    /// </summary>
    private void AssertNoValueLogged(PlatformSettings s)
    {
        foreach (string secret in new[] { s.videoAdId, s.pyxVideoAdId, s.adMediaKey, s.storeClientToken })
        {
            Assert.DoesNotContain(Logged.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_first_run_writes_the_shipped_defaults_with_one_warning()
    {
        PlatformSettings s = PlatformSettings.Load(_dir, _defaults);

        Assert.Equal(File.ReadAllText(_defaults), File.ReadAllText(SettingsPath));
        Assert.NotEqual("", s.videoAdId);
        // The id is kept as a string but has to parse as a whole number.
        Assert.True(long.TryParse(s.pyxVideoAdId, out _));
        Assert.Equal(1, Warnings);
        AssertNoValueLogged(s);

        PlatformSettings again = PlatformSettings.Load(_dir, _defaults);
        Assert.Equal((s.videoAdId, s.pyxVideoAdId), (again.videoAdId, again.pyxVideoAdId));
        // The second load finds the file written by the first, so the count stays at 1 instead of
        // reaching 2.
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_malformed_file_is_left_alone_and_the_defaults_stand_in_with_one_warning()
    {
        // The JSON stops before its value, so nothing in it can be used.
        File.WriteAllText(SettingsPath, "{ \"videoAdId\": ");

        PlatformSettings s = PlatformSettings.Load(_dir, _defaults);

        Assert.Equal(Shipped.videoAdId, s.videoAdId);
        Assert.Equal("{ \"videoAdId\": ", File.ReadAllText(SettingsPath));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Wrong_values_fall_back_one_by_one_and_the_warning_names_them_without_values()
    {
        // One case per field: a number for a string, a good id, a string for a flag, a negative
        // delay and an unknown name. The good id survives its bad neighbours.
        File.WriteAllText(SettingsPath, """{ "videoAdId": 12, "pyxVideoAdId": "777000111", "localAdFailLoad": "yes", "localAdLoadDelay": -3, "colour": "red" }""");

        PlatformSettings s = PlatformSettings.Load(_dir, _defaults);

        Assert.Equal((Shipped.videoAdId, "777000111", false, Shipped.localAdLoadDelay), (s.videoAdId, s.pyxVideoAdId, s.localAdFailLoad, s.localAdLoadDelay));
        (LogLevel _, string warning) = Assert.Single(Logged.Lines, l => l.Level == LogLevel.Warning);
        // One warning carries all four names, the unknown one included; the valid pyxVideoAdId is
        // not among those expected.
        foreach (string field in new[] { "videoAdId", "localAdFailLoad", "localAdLoadDelay", "colour" })
        {
            Assert.Contains(field, warning, StringComparison.Ordinal);
        }

        AssertNoValueLogged(s);
    }

    [Fact]
    public void Without_shipped_defaults_videos_are_off()
    {
        PlatformSettings s = PlatformSettings.Load(_dir, Path.Combine(_dir, "missing.json"));

        Assert.Equal("", s.videoAdId);
        // With no defaults to copy, Load leaves no settings file behind.
        Assert.False(File.Exists(SettingsPath));
    }

    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
