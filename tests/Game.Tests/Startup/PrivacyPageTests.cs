/*
 * Checks that the privacy policy can be read inside the game when the device cannot open a
 * browser, and that the page's HTML is turned into plain blocks of text. The NoBrowser device
 * fails either at once, through its return value, or later, through a callback from another
 * thread. In the second case the page appears only with the next tick.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Startup;

/// <summary>The privacy policy read in the game when no browser opens.</summary>
public sealed class PrivacyPageTests : StartupTest
{
    [Theory]
    [InlineData(false)] // the opener cannot start
    [InlineData(true)] // it starts, then finds no browser
    public void Without_a_browser_the_shipped_page_opens_in_the_game_with_its_text(bool failsLater)
    {
        var device = new NoBrowser(failsLater);
        Session = UiBoot.Compose(World, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 1, Startup = StartupMode.Screens, Device = device });
        Tick(frames: 2);
        LoadingUI loading = LoadingUI.Of(World)!;
        PrivacyUI page = loading.privacyPage!;

        loading.OnPrivacy();
        // An immediate failure opens the page within the call. With a later failure the device has
        // reported success, so the page is still closed here.
        Assert.Equal(!failsLater, page.IsOpen);
        Tick(); // a later failure arrives through the dispatcher
        Assert.True(page.IsOpen);
        Assert.True(Logged.Has(LogLevel.Info, LoadingUI.PolicyShownLog));
        Assert.NotEmpty(page.Paragraphs);
        Assert.All(page.Paragraphs, p => Assert.DoesNotContain("<", p, StringComparison.Ordinal));

        // Closing it leaves the consent where it was.
        Assert.True(UIScreen.CloseTop(World));
        Assert.True(loading.IsPrivacyShown);
    }

    [Fact]
    public void The_page_is_read_as_its_headings_paragraphs_and_list_items_in_order()
    {
        const string html = """
            <html><head><title>x</title><style>p { color: red; }</style></head><body><main>
            <h1>灵石远征 隐私政策</h1><p>第一段 &amp; <code>player_save.dat</code>。</p>
            <h2>标题</h2><ul><li>一项
              换行</li><li><b>二</b>项</li></ul></main></body></html>
            """;

        // The title and style are left out, the entity is decoded, and the line break with its
        // indent shrinks to one space. Inline tags add no space, so a bold 二 followed by 项 reads
        // 二项.
        Assert.Equal(new[] { ("h1", "灵石远征 隐私政策"), ("p", "第一段 & player_save.dat。"), ("h2", "标题"), ("li", "一项 换行"), ("li", "二项") }, PrivacyUI.Blocks(html));
    }

    private sealed class NoBrowser(bool failsLater) : IDevice
    {
        public bool OpenUrl(Uri url, out string problem)
        {
            problem = "no opener";
            return false;
        }

        public bool OpenUrl(Uri url, Action<string> failedLater, out string problem)
        {
            problem = "";
            if (!failsLater)
            {
                return OpenUrl(url, out problem);
            }

            // The opener's exit is heard on another thread.
            Thread thread = new(() => failedLater("exit code 3"));
            thread.Start();
            // Waiting for the thread makes the order fixed: the failure has been reported before
            // OpenUrl returns, yet from a foreign thread, so the page has to wait for the tick.
            thread.Join();
            return true;
        }

        public void Quit()
        {
        }
    }
}
