/*
 * Reads two binary formats by hand: the character map of a font file, and the IL of an assembly
 * for its string literals. FontCmap's constructor finds the usable subtables once, and lookups
 * then work on those offsets in the unchanged byte array. StringLiterals decodes each method body
 * instruction by instruction and collects the strings into one set. The two classes do not call
 * each other.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Emit;

namespace Stonewalk.Game.Tests;

/// <summary>Which code points a font maps to a glyph, read from its cmap (formats 4 and 12).</summary>
public sealed class FontCmap
{
    private readonly byte[] _data;
    /// <summary>
    /// Subtable offsets from the start of the file; -1 means the font lacks that format.
    /// </summary>
    private readonly int _format4;
    private readonly int _format12;

    private FontCmap(byte[] data)
    {
        _data = data;
        int cmap = FindTable("cmap");
        int count = U16(cmap + 2);
        _format4 = _format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 all of Unicode. Other maps are not keyed by code point.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            // The first subtable of each format wins.
            switch (U16(sub))
            {
                case 4 when _format4 < 0:
                    _format4 = sub;
                    break;
                case 12 when _format12 < 0:
                    _format12 = sub;
                    break;
            }
        }

        if (_format4 < 0 && _format12 < 0)
        {
            throw new InvalidDataException("no Unicode cmap of format 4 or 12");
        }
    }

    public static FontCmap Load(string path) => new(File.ReadAllBytes(path));

    public bool Has(int codePoint) => Glyph(codePoint) != 0;

    /// <summary>
    /// Format 12 is preferred because it reaches past 0xFFFF, and a miss there does not fall back
    /// to format 4. With format 4 alone, U+1F600 gives 0, the missing glyph.
    /// </summary>
    public int Glyph(int c) => _format12 >= 0 ? Glyph12(c) : c <= 0xFFFF ? Glyph4(c) : 0;

    private int Glyph12(int c)
    {
        long groups = U32(_format12 + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = _format12 + 16 + i * 12;
            long start = U32(g), end = U32(g + 4);
            if (c >= start && c <= end)
            {
                // Glyphs run in step with code points: in a group from 0x4E00 whose first glyph is
                // 100, 0x4E02 gives 102.
                return (int)(U32(g + 8) + (c - start));
            }
        }

        return 0;
    }

    private int Glyph4(int c)
    {
        int segs = U16(_format4 + 6) / 2;
        int ends = _format4 + 14;
        // The extra 2 skips a padding word after the end codes. With two segments, ends lie at
        // +14, starts at +20, deltas at +24 and offsets at +28.
        int starts = ends + segs * 2 + 2;
        int deltas = starts + segs * 2;
        int offsets = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            int end = U16(ends + i * 2);
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // candidate; if it starts later, c lies in a gap.
            if (c > end)
            {
                continue;
            }

            int start = U16(starts + i * 2);
            if (c < start)
            {
                return 0;
            }

            int delta = U16(deltas + i * 2);
            int rangeAt = offsets + i * 2;
            int range = U16(rangeAt);
            if (range == 0)
            {
                // The sum wraps at 16 bits, which lets a delta act as negative: 65 + 65506 =
                // 65571, which becomes 35.
                return (c + delta) & 0xFFFF;
            }

            // The range counts bytes from its own position in the table, not from the subtable's
            // start. A stored 0 stays missing and gets no delta.
            int glyph = U16(rangeAt + range + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private int FindTable(string tag)
    {
        int tables = U16(4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(_data, rec, 4) == tag)
            {
                return (int)U32(rec + 8);
            }
        }

        throw new InvalidDataException("no table " + tag);
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive in comparisons.
    /// </summary>
    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}

/// <summary>Every string literal (ldstr) in the method bodies of an assembly.</summary>
public static class StringLiterals
{
    /// <summary>
    /// Two-byte opcodes have a negative short Value; the unchecked cast turns it into the key
    /// Collect builds, such as 0xFE01 for ceq.
    /// </summary>
    private static readonly Dictionary<ushort, OpCode> s_opcodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => unchecked((ushort)o.Value));

    public static HashSet<string> Of(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type type in assembly.GetTypes())
        {
            IEnumerable<MethodBase> methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (MethodBase method in methods)
            {
                // Abstract and extern methods have no body and are skipped.
                byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
                if (il is not null)
                {
                    Collect(il, method.Module, found);
                }
            }
        }

        return found;
    }

    private static void Collect(byte[] il, Module module, HashSet<string> found)
    {
        int i = 0;
        while (i < il.Length)
        {
            ushort code = il[i] == 0xFE ? (ushort)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = s_opcodes[code];
            if (op == OpCodes.Ldstr)
            {
                found.Add(module.ResolveString(BitConverter.ToInt32(il, i)));
            }

            // The step must match the operand's exact size, or the next read would take operand
            // bytes for an opcode. A switch holds a count and that many 4-byte targets: three
            // targets take 16 bytes. Tokens, long branches and 4-byte numbers use the default.
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }
}
