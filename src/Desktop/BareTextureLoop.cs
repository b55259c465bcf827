using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stonewalk.Desktop.Diagnostics;
using Stonewalk.Desktop.Rendering;
using Stonewalk.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop;

/// <summary>
/// The bench's bare process (<c>--bench-bare</c>): a MonoGame window that uploads the textures the
/// stress scene draws (the atlas pages and the large images it named), keeps no pixels of its own,
/// and draws them all every frame. Its peak resident memory over those frames is what the software
/// renderer and the libraries cost without the game: <c>bare_rss_mb</c>.
/// </summary>
internal sealed class BareTextureLoop : Microsoft.Xna.Framework.Game
{
    private readonly string _assets;
    private readonly IReadOnlyList<string> _largeKeys;
    private readonly int _frames;
    private readonly List<Texture2D> _textures = new();
    private SpriteBatch _batch = null!;
    private int _frame;

    private const int SettleFrames = 30;

    public BareTextureLoop(string root, IReadOnlyList<string> largeKeys, int frames)
    {
        _assets = Path.Combine(root, "assets");
        _largeKeys = largeKeys;
        _frames = frames;
        // The game keeps its device manager as a service and disposes it.
#pragma warning disable CA2000
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
        };
#pragma warning restore CA2000
        IsFixedTimeStep = false;
    }

    public double PeakRssMb { get; private set; } = double.NaN;

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        using var images = new ImagePreloader(_assets, TextureCache.AtlasMaxSide);
        PreparedImages prepared = TextureCache.Prepare(images, _assets, StartupPreload.AtlasFolders);
        foreach (TextureCache.AtlasPage page in prepared.Pages)
        {
            page.Upload(GraphicsDevice);
            _textures.Add(page.Texture!);
        }

        foreach (string key in _largeKeys)
        {
            DecodedImage image = ImagePreloader.Decode(images.PathOf(key), TextureCache.AtlasMaxSide);
            if (image.Problem is null)
            {
                _textures.Add(TextureCache.CreateWithMips(GraphicsDevice, image.Width, image.Height, image.Pixels, image.Mips));
            }
        }

    }

    protected override void Update(GameTime gameTime)
    {
        // The load's buffers are garbage by now: collected, and given back to the system, before
        // the peak starts over.
        if (_frame < SettleFrames)
        {
            GC.Collect(GC.MaxGeneration, _frame == SettleFrames - 1 ? GCCollectionMode.Aggressive : GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        else if (_frame == SettleFrames)
        {
            MemoryFigures.ResetPeak();
        }
        else if (_frame >= SettleFrames + _frames)
        {
            PeakRssMb = MemoryFigures.PeakRssMb();
            Exit();
        }

        _frame++;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        Rectangle screen = GraphicsDevice.Viewport.Bounds;
        foreach (Texture2D t in _textures)
        {
            _batch.Draw(t, screen, XColor.White * 0.5f);
        }

        _batch.End();
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        foreach (Texture2D t in _textures)
        {
            t.Dispose();
        }

        _batch?.Dispose();
        base.UnloadContent();
    }

    /// <summary>Runs the bare process and reads its figure, or NaN (the reason logged) when it failed.</summary>
    public static double Measure(IReadOnlyCollection<string> largeKeys, int frames)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string keys = largeKeys.Count == 0 ? "-" : string.Join(',', largeKeys);
        foreach (string a in new[] { typeof(BareTextureLoop).Assembly.Location, "--bench-bare", keys, "--frames", frames.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Log.Warning("The bare bench process did not finish within 120 s.");
            return double.NaN;
        }

        p.WaitForExit();
        foreach (string line in stdout.Result.Split('\n'))
        {
            string[] words = line.Trim().Split(' ');
            if (words.Length == 2 && words[0] == "bare_rss_mb" && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double mb))
            {
                return mb;
            }
        }

        Log.Warning($"The bare bench process exited with {p.ExitCode} without bare_rss_mb: {stderr.Result.Trim()}");
        return double.NaN;
    }
}
