using System.Buffers.Binary;

namespace Stonewalk.Game.Content;

/// <summary>
/// Which code points a font maps to a glyph, from its cmap (formats 4 and 12): a text the player sees
/// must not hold a character the bundled font would draw as nothing. Only the table directory and the
/// cmap are read, so checking costs little next to the font itself.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>The body font, relative to the assets folder.</summary>
    public const string BodyFont = "fonts/NotoSansSC-Regular.otf";

    // Sorted, disjoint code point ranges that map to a glyph.
    private readonly (int Start, int End)[] _ranges;

    private FontCoverage(List<(int Start, int End)> ranges)
    {
        ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        var merged = new List<(int Start, int End)>(ranges.Count);
        foreach ((int start, int end) in ranges)
        {
            if (merged.Count > 0 && start <= merged[^1].End + 1)
            {
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, end));
            }
            else
            {
                merged.Add((start, end));
            }
        }

        _ranges = merged.ToArray();
    }

    /// <summary>Reads the font's cmap; throws <see cref="InvalidDataException"/> when it is not a font with a Unicode cmap.</summary>
    public static FontCoverage Load(string path)
    {
        using FileStream fs = File.OpenRead(path);
        byte[] header = Read(fs, 0, 12);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        byte[] directory = Read(fs, 12, tables * 16);
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> rec = directory.AsSpan(i * 16, 16);
            if (rec[0] == 'c' && rec[1] == 'm' && rec[2] == 'a' && rec[3] == 'p')
            {
                long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
                return new FontCoverage(Ranges(Read(fs, offset, length)));
            }
        }

        throw new InvalidDataException("the font has no cmap table");
    }

    public bool Has(int codePoint)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (codePoint < _ranges[mid].Start)
            {
                hi = mid - 1;
            }
            else if (codePoint > _ranges[mid].End)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The printable characters of the text the font lacks, each once, as "U+1F600 '😀'".</summary>
    public List<string> Missing(string text)
    {
        var missing = new List<string>();
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            string shown = $"U+{r.Value:X4} '{r}'";
            if (r.Value >= 0x20 && !Has(r.Value) && !missing.Contains(shown))
            {
                missing.Add(shown);
            }
        }

        return missing;
    }

    private static byte[] Read(FileStream fs, long offset, int length)
    {
        var buffer = new byte[length];
        fs.Position = offset;
        fs.ReadExactly(buffer);
        return buffer;
    }

    private static List<(int Start, int End)> Ranges(byte[] cmap)
    {
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan(at));
        long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(cmap.AsSpan(at));

        int format4 = -1, format12 = -1;
        for (int i = 0, count = U16(2); i < count; i++)
        {
            int rec = 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }

            int sub = (int)U32(rec + 4);
            switch (U16(sub))
            {
                case 4 when format4 < 0:
                    format4 = sub;
                    break;
                case 12 when format12 < 0:
                    format12 = sub;
                    break;
            }
        }

        var ranges = new List<(int, int)>();
        if (format12 >= 0)
        {
            // Groups map whole runs of code points to consecutive glyphs; a run starting at glyph 0 loses its first.
            for (long g = 0, groups = U32(format12 + 12); g < groups; g++)
            {
                int at = format12 + 16 + (int)g * 12;
                int start = (int)U32(at), end = (int)U32(at + 4);
                ranges.Add((U32(at + 8) == 0 ? start + 1 : start, end));
            }
        }
        else if (format4 >= 0)
        {
            int segs = U16(format4 + 6) / 2;
            int ends = format4 + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
            for (int i = 0; i < segs; i++)
            {
                int start = U16(starts + i * 2), end = U16(ends + i * 2), delta = U16(deltas + i * 2), rangeAt = offsets + i * 2, range = U16(rangeAt);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + range + (c - start) * 2);
                    if (glyph != 0 && (range == 0 || ((glyph + delta) & 0xFFFF) != 0))
                    {
                        ranges.Add((c, c));
                    }
                }
            }
        }
        else
        {
            throw new InvalidDataException("no Unicode cmap of format 4 or 12");
        }

        return ranges;
    }
}
