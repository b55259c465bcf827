using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>One recorded draw: a textured quad, or a line of text when <see cref="Font"/> is set.</summary>
internal readonly record struct DrawCommand(
    Texture2D? Texture,
    SpriteFontBase? Font,
    string? Text,
    Vector2 Position,
    Rectangle? Source,
    XColor Color,
    float Rotation,
    Vector2 Origin,
    Vector2 Scale,
    SpriteEffects Effects,
    int Stroke = 0);

/// <summary>
/// The single path from the renderer to the SpriteBatch: premultiplied alpha blending, linear clamp
/// sampling, deferred order. It counts what each frame draws and can record a frame for the bench's
/// bare replay.
/// </summary>
internal sealed class Batcher
{
    private static readonly RasterizerState s_scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly Stack<Rectangle> _clips = new();
    private bool _begun;
    private object? _lastTexture;

    public Batcher(SpriteBatch batch)
    {
        Batch = batch;
    }

    public SpriteBatch Batch { get; }
    public GraphicsDevice Device => Batch.GraphicsDevice;

    /// <summary>Quads (sprites and UI pieces) drawn since <see cref="ResetCounts"/>, not counting glyphs.</summary>
    public int Quads { get; private set; }

    /// <summary>Text runs drawn since <see cref="ResetCounts"/>.</summary>
    public int Texts { get; private set; }

    /// <summary>Changes of bound texture (each font face counted as one texture), each one a draw call.</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>When set, every draw is also appended here.</summary>
    public List<DrawCommand>? Recording { get; set; }

    public void ResetCounts()
    {
        Quads = 0;
        Texts = 0;
        TextureSwitches = 0;
        _lastTexture = null;
    }

    private void CountSwitch(object texture)
    {
        if (!ReferenceEquals(texture, _lastTexture))
        {
            TextureSwitches++;
            _lastTexture = texture;
        }
    }

    public void Begin()
    {
        Begin(_clips.Count > 0 ? _clips.Peek() : null);
    }

    private void Begin(Rectangle? scissor)
    {
        if (scissor is { } r)
        {
            Device.ScissorRectangle = r;
        }

        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissor is null ? RasterizerState.CullNone : s_scissor);
        _begun = true;
    }

    public void End()
    {
        if (_begun)
        {
            Batch.End();
            _begun = false;
        }
    }

    /// <summary>Clips what follows to a screen rectangle (intersected with the current clip).</summary>
    public void PushClip(Rectangle r)
    {
        r = Rectangle.Intersect(r, _clips.Count > 0 ? _clips.Peek() : Device.Viewport.Bounds);

        End();
        _clips.Push(r);
        Begin(r);
    }

    public void PopClip()
    {
        End();
        _clips.Pop();
        Begin();
    }

    public void Draw(Texture2D texture, Vector2 position, Rectangle? source, XColor color, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects)
    {
        Batch.Draw(texture, position, source, color, rotation, origin, scale, effects, 0f);
        CountSwitch(texture);
        Quads++;
        Recording?.Add(new DrawCommand(texture, null, null, position, source, color, rotation, origin, scale, effects));
    }

    /// <summary>A quad from a source rectangle stretched over a destination rectangle in pixels.</summary>
    public void Draw(Texture2D texture, RectangleF dest, Rectangle source, XColor color)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || source.Width <= 0 || source.Height <= 0)
        {
            return;
        }

        Draw(texture, new Vector2(dest.X, dest.Y), source, color, 0f, Vector2.Zero, new Vector2(dest.Width / source.Width, dest.Height / source.Height), SpriteEffects.None);
    }

    /// <summary>A line of text; <paramref name="stroke"/> &gt; 0 draws it with a dark outline of that many pixels.</summary>
    public void DrawText(SpriteFontBase font, string text, Vector2 position, XColor color, Vector2 scale, int stroke = 0)
    {
        DrawTextRaw(Batch, font, text, position, color, scale, stroke);
        CountSwitch(font is DynamicSpriteFont d ? d.FontSystem : font);
        Texts++;
        Recording?.Add(new DrawCommand(null, font, text, position, null, color, 0f, Vector2.Zero, scale, SpriteEffects.None, stroke));
    }

    private static void DrawTextRaw(SpriteBatch batch, SpriteFontBase font, string text, Vector2 position, XColor color, Vector2 scale, int stroke)
    {
        if (stroke > 0)
        {
            font.DrawText(batch, text, position, color, scale: scale, effect: FontSystemEffect.Stroked, effectAmount: stroke);
        }
        else
        {
            font.DrawText(batch, text, position, color, scale: scale);
        }
    }

    /// <summary>Plays back recorded draws in one pass (the bench's bare loop).</summary>
    public static void Replay(SpriteBatch batch, IReadOnlyList<DrawCommand> commands)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < commands.Count; i++)
        {
            DrawCommand c = commands[i];
            if (c.Font is not null)
            {
                DrawTextRaw(batch, c.Font, c.Text!, c.Position, c.Color, c.Scale, c.Stroke);
            }
            else
            {
                batch.Draw(c.Texture!, c.Position, c.Source, c.Color, c.Rotation, c.Origin, c.Scale, c.Effects, 0f);
            }
        }

        batch.End();
    }
}

/// <summary>A rectangle in pixels with float edges (y down).</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return x1 <= x0 || y1 <= y0 ? default : new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Overlaps(RectangleF b) => X < b.Right && b.X < Right && Y < b.Bottom && b.Y < Bottom;

    /// <summary>Edges moved to whole pixels, so panel borders stay sharp.</summary>
    public RectangleF Snapped()
    {
        float x0 = MathF.Round(X), y0 = MathF.Round(Y);
        return new RectangleF(x0, y0, MathF.Round(Right) - x0, MathF.Round(Bottom) - y0);
    }

    public Rectangle ToRectangle()
    {
        int x0 = (int)MathF.Floor(X), y0 = (int)MathF.Floor(Y);
        return new Rectangle(x0, y0, Math.Max(0, (int)MathF.Ceiling(Right) - x0), Math.Max(0, (int)MathF.Ceiling(Bottom) - y0));
    }
}
