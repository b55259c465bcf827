using FontStashSharp;
using Microsoft.Xna.Framework;
using Stonewalk.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>A laid-out text: pieces of one run on one line, with their x offsets at the layout size.</summary>
internal sealed class TextLayout
{
    public readonly List<TextPiece> Pieces = new();
    public readonly List<float> LineWidths = new();
    public string Source = "";
    public int FontPx;
    public bool Bold;
    public float WrapWidth;
    public int LastUsedFrame;
}

internal readonly record struct TextPiece(string Text, float X, int Line, bool Bold, Engine.Color? Color);

/// <summary>
/// Draws UI text with FontStashSharp. Engine font sizes are em sizes (a CJK character is one em wide);
/// FontStashSharp sizes are ascent-to-descent heights, so sizes are converted with the face's own
/// ratio. Layouts are cached per text element and rebuilt only when the text, size or wrap width changes.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Line advance in ems; the face's own 1.45 is airy for game UI.</summary>
    public const float LineSpacingEm = 1.3f;

    private const int MeasureEmPx = 32;

    private readonly FontSystem _regular;
    private readonly FontSystem? _bold;
    private readonly Dictionary<UIText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string, bool), (float Width, int Lines)> _measured = new();
    private readonly TextLayout _scratch = new();

    // Labels by their text instance (the game reuses its number texts), size and face.
    private readonly Dictionary<(string, int, bool), TextLayout> _labels = new(new LabelKeyComparer());
    private readonly List<UIText> _evict = new();
    private int _frame;

    public TextRenderer(byte[] regular, byte[]? bold)
    {
        // A glyph atlas of 1024² holds the battle's digits and a screen's texts many times over; a face
        // that needs more gets another, and each costs a quarter of what a 2048² one did.
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 };
        _regular = new FontSystem(settings);
        _regular.AddFont(regular);
        if (bold is not null)
        {
            _bold = new FontSystem(settings);
            _bold.AddFont(bold);
        }

        // U+4E2D advances exactly one em in a CJK face.
        const int probe = 100;
        DynamicSpriteFont f = _regular.GetFont(probe);
        float em = f.MeasureString("中").X;
        EmToFontSize = em > 0 ? probe / em : 1.45f;

        // Ink of CJK glyphs and digits sits a little below the middle of the face's line box.
        Bounds b = f.TextBounds("中", Vector2.Zero);
        InkBiasEm = ((b.Y + b.Y2) / 2f - f.LineHeight / 2f) / em;
    }

    /// <summary>The regular and (when there) bold faces of a fonts folder.</summary>
    public static TextRenderer FromFolder(string fonts)
    {
        string bold = Path.Combine(fonts, "NotoSansSC-Bold.otf");
        return new TextRenderer(File.ReadAllBytes(Path.Combine(fonts, "NotoSansSC-Regular.otf")), File.Exists(bold) ? File.ReadAllBytes(bold) : null);
    }

    public bool HasBoldFace => _bold is not null;

    public void Dispose()
    {
        _regular.Dispose();
        _bold?.Dispose();
    }

    /// <summary>FontStashSharp size per em.</summary>
    public float EmToFontSize { get; }

    /// <summary>How far (in ems) glyph ink sits below the centre of the line box.</summary>
    public float InkBiasEm { get; }

    public DynamicSpriteFont Font(bool bold, int fontPx) => (bold && _bold is not null ? _bold : _regular).GetFont(fontPx);

    /// <summary>Width and height in the caller's units of text at an em size (markup stripped, explicit line breaks kept).</summary>
    public System.Numerics.Vector2 Measure(string text, float emSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || emSize <= 0)
        {
            return new System.Numerics.Vector2(0, emSize * LineSpacingEm);
        }

        if (!_measured.TryGetValue((text, bold), out (float Width, int Lines) m))
        {
            TextLayout l = Build(_scratch, text, FontPxFor(MeasureEmPx), bold, float.PositiveInfinity);
            float w = 0;
            foreach (float lw in l.LineWidths)
            {
                w = MathF.Max(w, lw);
            }

            m = (w / MeasureEmPx, Math.Max(1, l.LineWidths.Count));
            if (_measured.Count > 8192)
            {
                _measured.Clear();
            }

            _measured[(text, bold)] = m;
        }

        return new System.Numerics.Vector2(m.Width * emSize, m.Lines * LineSpacingEm * emSize);
    }

    public int FontPxFor(float emPx) => Math.Max(1, (int)MathF.Round(emPx * EmToFontSize));

    /// <summary>Call once per frame: forgets layouts of texts not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 240 != 0)
        {
            return;
        }

        foreach (KeyValuePair<UIText, TextLayout> kv in _layouts)
        {
            if (_frame - kv.Value.LastUsedFrame > 240 || kv.Key.IsDestroyed)
            {
                _evict.Add(kv.Key);
            }
        }

        foreach (UIText t in _evict)
        {
            _layouts.Remove(t);
        }

        _evict.Clear();
    }

    /// <summary>
    /// Draws a text element inside a pixel rectangle at an em size in pixels. <paramref name="tint"/>
    /// multiplies every colour (alpha included).
    /// </summary>
    public void Draw(Batcher batcher, UIText t, RectangleF rect, float emPx, Engine.Color tint)
    {
        if (string.IsNullOrEmpty(t.Text) || emPx < 1f)
        {
            return;
        }

        float alpha = t.Color.A * tint.A;
        if (alpha <= 0.004f)
        {
            return;
        }

        int fontPx = FontPxFor(emPx);
        float scale = emPx * EmToFontSize / fontPx;
        bool whole = MathF.Abs(scale - 1f) < 0.02f;
        if (whole)
        {
            scale = 1f;
        }

        float wrap = t.WordWrap && rect.Width > 0 ? rect.Width / scale : float.PositiveInfinity;
        TextLayout layout = GetLayout(t, fontPx, wrap);

        float lineAdvance = LineSpacingEm * emPx;
        float total = layout.LineWidths.Count * lineAdvance;
        float top = t.VAlign switch
        {
            TextVAlign.Top => rect.Y,
            TextVAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2f,
        };

        // Centre the face's line box in our line advance, then lift the ink onto the middle.
        DynamicSpriteFont regular = Font(t.Bold, fontPx);
        float boxOffset = (lineAdvance - regular.LineHeight * scale) / 2f - InkBiasEm * emPx;
        var vscale = new Vector2(scale, scale);

        // The outline is baked into the glyphs (one draw, not eight offset copies under the text).
        int stroke = t.Outline ? Math.Clamp((int)MathF.Round(emPx / 16f / scale), 1, 4) : 0;
        DrawPieces(batcher, t.Align, t.Color, layout, rect, top + boxOffset, lineAdvance, scale, vscale, whole, stroke, tint, alpha);
    }

    /// <summary>
    /// Draws a one-line label centred in a pixel rectangle (floating numbers): plain text in one
    /// colour, laid out once per text, size and face and kept while it is drawn.
    /// </summary>
    public void DrawLabel(Batcher batcher, string text, RectangleF rect, float emPx, bool bold, bool outline, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || emPx < 1f || color.A <= 0.004f)
        {
            return;
        }

        int fontPx = FontPxFor(emPx);
        float scale = emPx * EmToFontSize / fontPx;
        bool whole = MathF.Abs(scale - 1f) < 0.02f;
        if (whole)
        {
            scale = 1f;
        }

        if (!_labels.TryGetValue((text, fontPx, bold), out TextLayout? layout))
        {
            if (_labels.Count > 4096)
            {
                _labels.Clear();
            }

            layout = Build(new TextLayout(), text, fontPx, bold, float.PositiveInfinity);
            _labels[(text, fontPx, bold)] = layout;
        }

        float lineAdvance = LineSpacingEm * emPx;
        float top = rect.Y + (rect.Height - layout.LineWidths.Count * lineAdvance) / 2f;
        DynamicSpriteFont regular = Font(bold, fontPx);
        float boxOffset = (lineAdvance - regular.LineHeight * scale) / 2f - InkBiasEm * emPx;
        int stroke = outline ? Math.Clamp((int)MathF.Round(emPx / 16f / scale), 1, 4) : 0;
        DrawPieces(batcher, TextAlign.Center, color with { A = 1f }, layout, rect, top + boxOffset, lineAdvance, scale, new Vector2(scale, scale), whole, stroke, Engine.Color.White, color.A);
    }

    private void DrawPieces(Batcher batcher, TextAlign align, Engine.Color baseColor, TextLayout layout, RectangleF rect, float top, float lineAdvance, float scale, Vector2 vscale, bool whole, int stroke, Engine.Color tint, float alpha)
    {
        List<TextPiece> pieces = layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            TextPiece p = pieces[i];
            float lineWidth = layout.LineWidths[p.Line] * scale;
            float x0 = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) / 2f,
            };
            var pos = new Vector2(x0 + p.X * scale, top + p.Line * lineAdvance);
            if (whole)
            {
                pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            }

            Engine.Color c = p.Color is { } run ? run with { A = run.A * alpha } : baseColor with { A = alpha };
            XColor colour = Premultiply(new Engine.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A));
            DynamicSpriteFont font = Font(p.Bold, layout.FontPx);
            batcher.DrawText(font, p.Text, pos, colour, vscale, stroke);
            if (p.Bold && !HasBoldFace)
            {
                // Faux bold: the same run again, one pixel to the right.
                batcher.DrawText(font, p.Text, pos + new Vector2(1, 0), colour, vscale, stroke);
            }
        }
    }

    /// <summary>Draws plain text at a point (overlays); not cached, so keep it for a few lines.</summary>
    public void DrawPlain(Batcher batcher, string text, Vector2 topLeft, float emPx, XColor colour)
    {
        DynamicSpriteFont f = Font(false, FontPxFor(emPx));
        batcher.DrawText(f, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), colour, Vector2.One);
    }

    private TextLayout GetLayout(UIText t, int fontPx, float wrap)
    {
        if (!_layouts.TryGetValue(t, out TextLayout? layout))
        {
            layout = new TextLayout();
            _layouts[t] = layout;
            Build(layout, t.Text, fontPx, t.Bold, wrap);
        }
        else if (!ReferenceEquals(layout.Source, t.Text) && layout.Source != t.Text
            || layout.FontPx != fontPx || layout.Bold != t.Bold || MathF.Abs(layout.WrapWidth - wrap) > 0.5f && !(float.IsInfinity(wrap) && float.IsInfinity(layout.WrapWidth)))
        {
            Build(layout, t.Text, fontPx, t.Bold, wrap);
        }

        layout.LastUsedFrame = _frame;
        return layout;
    }

    private TextLayout Build(TextLayout layout, string text, int fontPx, bool bold, float wrap)
    {
        layout.Pieces.Clear();
        layout.LineWidths.Clear();
        layout.Source = text;
        layout.FontPx = fontPx;
        layout.Bold = bold;
        layout.WrapWidth = wrap;
        var builder = new LineBuilder(layout, wrap);
        foreach (RichText.Run run in RichText.Parse(text))
        {
            bool runBold = bold || run.Bold;
            DynamicSpriteFont font = Font(runBold, fontPx);
            builder.AddRun(run.Text, runBold, run.Color, s => font.MeasureString(s).X);
        }

        builder.Finish();
        return layout;
    }

    private sealed class LabelKeyComparer : IEqualityComparer<(string Text, int Px, bool Bold)>
    {
        // By instance: the game hands over the same text objects frame after frame, and an equal
        // text in another instance only costs one more layout until the cache is next emptied.
        public bool Equals((string Text, int Px, bool Bold) a, (string Text, int Px, bool Bold) b) =>
            a.Px == b.Px && a.Bold == b.Bold && ReferenceEquals(a.Text, b.Text);

        public int GetHashCode((string Text, int Px, bool Bold) k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Text), k.Px, k.Bold);
    }

    public static XColor Premultiply(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new XColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }
}

/// <summary>
/// Greedy line breaking over styled runs. CJK characters break anywhere, Latin text at spaces, and
/// closing punctuation never starts a line. Names stay on one line when they fit: a short run in a
/// colour of its own ("<color=#E8C15A>霸王龙</color>") and a short bracketed name (「天赋」, 《隐私政策》).
/// Widths come from the caller, so this is font-agnostic.
/// </summary>
internal sealed class LineBuilder
{
    private readonly TextLayout _layout;
    private readonly float _wrap;
    private readonly System.Text.StringBuilder _piece = new();
    private float _x;
    private float _pieceX;
    private float _lineInk;
    private int _line;
    private bool _wrapped;
    private bool _bold;
    private Engine.Color? _colour;

    public LineBuilder(TextLayout layout, float wrap)
    {
        _layout = layout;
        _wrap = wrap;
        _layout.LineWidths.Add(0);
    }

    /// <summary>Names longer than this (in characters) may break like any text.</summary>
    public const int NameLength = 12;

    public void AddRun(string text, bool bold, Engine.Color? colour, Func<string, float> measure)
    {
        FlushPiece();
        _bold = bold;
        _colour = colour;
        if (colour is not null && IsName(text) && measure(text) is var whole && whole <= _wrap)
        {
            if (_x > 0 && _x + whole > _wrap)
            {
                NewLine();
                _wrapped = true;
            }

            _pieceX = _x;
            _piece.Append(text);
            _x += whole;
            _lineInk = _x;
            FlushPiece();
            return;
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                NewLine();
                _wrapped = false;
                i++;
                continue;
            }

            if (c == '\r')
            {
                i++;
                continue;
            }

            int end = TokenEnd(text, i);
            string token = text[i..end];
            i = end;
            bool space = char.IsWhiteSpace(token[0]);
            if (space && _x == 0 && _wrapped)
            {
                // Spaces that a wrap moved to the start of a line are dropped.
                continue;
            }

            float w = measure(token);
            if (!space && _x > 0 && _x + w > _wrap)
            {
                NewLine();
                _wrapped = true;
            }

            if (_piece.Length == 0)
            {
                _pieceX = _x;
            }

            _piece.Append(token);
            _x += w;
            if (!space)
            {
                _lineInk = _x;
            }
        }

        FlushPiece();
    }

    public void Finish()
    {
        FlushPiece();
        _layout.LineWidths[_line] = _lineInk;
    }

    private void NewLine()
    {
        FlushPiece();
        _layout.LineWidths[_line] = _lineInk;
        _line++;
        _layout.LineWidths.Add(0);
        _x = 0;
        _lineInk = 0;
    }

    private void FlushPiece()
    {
        if (_piece.Length > 0)
        {
            _layout.Pieces.Add(new TextPiece(_piece.ToString(), _pieceX, _line, _bold, _colour));
            _piece.Clear();
        }
    }

    /// <summary>A short run with no spaces, line breaks or sentence punctuation: a name.</summary>
    internal static bool IsName(string text)
    {
        if (text.Length == 0 || text.Length > NameLength)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || c is '。' or '，' or '；' or '！' or '？' or '、')
            {
                return false;
            }
        }

        return true;
    }

    // The closing bracket of an opening one, or '\0'.
    private static char Closer(char c) => c switch
    {
        '「' => '」',
        '『' => '』',
        '《' => '》',
        '【' => '】',
        '〈' => '〉',
        '（' => '）',
        _ => '\0',
    };

    /// <summary>End of the unbreakable token starting at <paramref name="i"/>.</summary>
    internal static int TokenEnd(string s, int i)
    {
        char c = s[i];
        int j = i + 1;

        // A short bracketed name goes whole, its closing bracket and punctuation with it.
        if (Closer(c) is var closer and not '\0')
        {
            for (int k = i + 1; k < s.Length && k <= i + NameLength + 1 && s[k] != '\n'; k++)
            {
                if (s[k] == closer)
                {
                    j = k + 1;
                    while (j < s.Length && IsClosing(s[j]))
                    {
                        j++;
                    }

                    return j;
                }
            }
        }

        if (char.IsWhiteSpace(c))
        {
            while (j < s.Length && s[j] != '\n' && char.IsWhiteSpace(s[j]))
            {
                j++;
            }

            return j;
        }

        if (char.IsHighSurrogate(c) && j < s.Length && char.IsLowSurrogate(s[j]))
        {
            j++;
        }
        else if (!IsWide(c))
        {
            while (j < s.Length && !char.IsWhiteSpace(s[j]) && !IsWide(s[j]))
            {
                j++;
            }
        }

        // Keep closing punctuation with what it closes.
        while (j < s.Length && IsClosing(s[j]))
        {
            j++;
        }

        return j;
    }

    /// <summary>Characters between which a line may break: CJK, kana, full-width forms.</summary>
    internal static bool IsWide(char c) => (c >= '\u2E80' && !(c >= '\uFF61' && c <= '\uFFDC')) || char.IsSurrogate(c);

    internal static bool IsClosing(char c) => c switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '”' or '’' or '·' => true,
        ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '%' => true,
        _ => false,
    };
}
