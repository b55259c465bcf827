using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stonewalk.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>The fill and border masks of one corner radius and border width, drawn nine-sliced.</summary>
internal readonly record struct RoundedMask(Rectangle Fill, Rectangle Border, int Radius, int BorderWidth, int Corner)
{
    /// <summary>Side of the square mask: two corner regions and the one stretched middle texel.</summary>
    public int Side => Corner * 2 + 1;
}

/// <summary>
/// One texture for every procedural UI shape, so that panels, bars and solid quads all batch together.
/// Masks are white at coverage alpha (premultiplied), tinted when drawn.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    // A window's masks (a few dozen radii and borders, snapped) fill a fraction of this; in the
    // software renderer every texel of it is resident memory.
    public const int Size = 1024;
    public const int MaxRadius = 160;
    private const int Pad = 2;

    private readonly Dictionary<int, RoundedMask> _masks = new();
    private int _shelfX, _shelfY, _shelfH;

    public UiAtlas(GraphicsDevice device)
    {
        Texture = new Texture2D(device, Size, Size, mipmap: false, SurfaceFormat.Color);
        Reset();
    }

    public Texture2D Texture { get; }

    /// <summary>A white block; its centre texel is used for solid quads.</summary>
    public Rectangle WhiteTexel { get; private set; }

    /// <summary>Radii are snapped so that a resize does not mint a mask per pixel of size.</summary>
    public static int SnapRadius(float px)
    {
        if (px <= 0.5f)
        {
            return 0;
        }

        int r = (int)MathF.Round(px);
        if (r > 32)
        {
            r = r <= 64 ? (r + 1) / 2 * 2 : (r + 2) / 4 * 4;
        }

        return Math.Min(r, MaxRadius);
    }

    public static int SnapBorder(float px) => px <= 0.01f ? 0 : Math.Clamp((int)MathF.Round(px), 1, 64);

    public RoundedMask Get(int radius, int border)
    {
        int key = radius * 1000 + border;
        if (_masks.TryGetValue(key, out RoundedMask m))
        {
            return m;
        }

        // Two texels of straight edge on each side of the middle texel keep the stretched
        // slices free of filtering seams.
        int corner = Math.Max(radius, border) + 2;
        int side = corner * 2 + 1;
        if (!TryPlace(side * 2 + Pad, side, out Point at))
        {
            // Full: rare (hundreds of distinct sizes). Start over; this frame may show one stale shape.
            Log.Warning("UI atlas full; rebuilding it.");
            Reset();
            TryPlace(side * 2 + Pad, side, out at);
        }

        var fill = new XColor[side * side];
        var ring = new XColor[side * side];
        float half = side / 2f;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float d = SignedDistance(x + 0.5f - half, y + 0.5f - half, half, radius);
                float outer = Math.Clamp(0.5f - d, 0, 1);
                float inner = border > 0 ? Math.Clamp(0.5f - (d + border), 0, 1) : outer;
                fill[y * side + x] = Gray(inner);
                ring[y * side + x] = Gray(outer - inner);
            }
        }

        var fillRect = new Rectangle(at.X, at.Y, side, side);
        var ringRect = new Rectangle(at.X + side + Pad, at.Y, side, side);
        Texture.SetData(0, fillRect, fill, 0, fill.Length);
        Texture.SetData(0, ringRect, ring, 0, ring.Length);
        m = new RoundedMask(fillRect, ringRect, radius, border, corner);
        _masks[key] = m;
        return m;
    }

    /// <summary>Distance to the edge of a square of half-size <paramref name="half"/> with round corners (negative inside).</summary>
    internal static float SignedDistance(float px, float py, float half, float radius)
    {
        float qx = MathF.Abs(px) - (half - radius);
        float qy = MathF.Abs(py) - (half - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static XColor Gray(float a)
    {
        byte b = (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255);
        return new XColor(b, b, b, b);
    }

    private void Reset()
    {
        _masks.Clear();
        var clear = new XColor[Size * Size];
        Texture.SetData(clear);
        _shelfX = _shelfY = _shelfH = 0;
        TryPlace(8, 8, out Point white);
        var px = new XColor[64];
        Array.Fill(px, XColor.White);
        Texture.SetData(0, new Rectangle(white.X, white.Y, 8, 8), px, 0, px.Length);
        WhiteTexel = new Rectangle(white.X + 4, white.Y + 4, 1, 1);
    }

    private bool TryPlace(int w, int h, out Point at)
    {
        if (_shelfX + w + Pad > Size)
        {
            _shelfY += _shelfH + Pad;
            _shelfX = 0;
            _shelfH = 0;
        }

        if (_shelfY + h + Pad > Size || w + Pad > Size)
        {
            at = Point.Zero;
            return false;
        }

        at = new Point(_shelfX + Pad, _shelfY + Pad);
        _shelfX += w + Pad;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    public void Dispose() => Texture.Dispose();
}
