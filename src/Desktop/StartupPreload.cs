using Stonewalk.Desktop.Rendering;
using Stonewalk.Game.Content;

namespace Stonewalk.Desktop;

/// <summary>
/// The work a start can do before the window exists, started first thing on worker threads: the
/// images read and packed into atlas pages, the backgrounds of the home screen read, and the game's
/// content loaded. The window then only uploads and composes.
/// </summary>
internal sealed class StartupPreload
{
    /// <summary>The asset folders whose images are uploaded before the first frame.</summary>
    public static readonly string[] AtlasFolders = { "sprites", "icons", "icons/ui", "ui" };

    /// <summary>Large images read ahead and uploaded when first drawn (the home backdrop, the layers, the map cards).</summary>
    public static readonly string[] AheadFolders = { "bg", "bg/home", "maps" };

    private StartupPreload(ImagePreloader images, Task<PreparedImages> atlas, Task<TextRenderer> fonts, Task<GameContent>? content)
    {
        Images = images;
        Atlas = atlas;
        Fonts = fonts;
        Content = content;
    }

    public ImagePreloader Images { get; }

    public Task<PreparedImages> Atlas { get; }

    /// <summary>The two faces read and parsed (drawing needs the device; making them does not).</summary>
    public Task<TextRenderer> Fonts { get; }

    /// <summary>The game's content, for the scenes that use it (null for the others).</summary>
    public Task<GameContent>? Content { get; }

    public static StartupPreload Begin(DesktopOptions options, string root)
    {
        string assets = Path.Combine(root, "assets");
        var images = new ImagePreloader(assets, TextureCache.AtlasMaxSide);
        Task<PreparedImages> atlas = Task.Run(() => TextureCache.Prepare(images, assets, AtlasFolders));
        // The home's large images are read ahead only for a start that shows the home: the sandbox,
        // the gallery and the bench would keep them on the heap for nothing.
        if (!(options.Gallery || options.Sandbox || options.Bench))
        {
            images.Begin(ImagePreloader.KeysIn(assets, AheadFolders));
        }

        Task<TextRenderer> fonts = Task.Run(() => TextRenderer.FromFolder(Path.Combine(assets, "fonts")));
        Task<GameContent>? content = options.Gallery || options.Sandbox || options.Bench ? null : Task.Run(() => GameContent.Load(root));
        return new StartupPreload(images, atlas, fonts, content);
    }
}
