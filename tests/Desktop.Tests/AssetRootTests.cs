/*
 * Checks AssetRoot.Find on a real temporary folder: the upward search from the binary's folder and
 * the explicit folder that overrides it.
 */
namespace Stonewalk.Desktop.Tests;

public class AssetRootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-root-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WalksUpFromTheBinaryToTheFolderHoldingAssets()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "assets"));
        string bin = Directory.CreateDirectory(Path.Combine(_dir, "src", "Desktop", "bin", "Release", "net10.0")).FullName;
        Assert.Equal(_dir, AssetRoot.Find(null, bin));
    }

    [Fact]
    public void TheEnvironmentVariableWinsAndMustHoldAssets()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "assets"));
        string elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        Assert.Equal(_dir, AssetRoot.Find(_dir, elsewhere));
        // The search from _dir would succeed, so null shows that a given folder without assets/ is
        // refused with no fallback.
        Assert.Null(AssetRoot.Find(elsewhere, _dir));
    }
}
