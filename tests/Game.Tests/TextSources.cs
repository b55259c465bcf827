/*
 * Finds the string literals compiled into an assembly by walking the IL of its methods and
 * constructors. Of collects the method bodies and passes them to Collect, which steps from one
 * instruction to the next and resolves the token behind each ldstr. The walk relies on exact
 * operand sizes, since after one wrong length operand bytes would be read as opcodes.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Stonewalk.Game.Tests;

/// <summary>Every string literal (ldstr) in the method bodies of an assembly.</summary>
public static class StringLiterals
{
    /// <summary>
    /// OpCode.Value is a signed short and is negative for the two-byte opcodes. The unchecked cast
    /// gives the unsigned key that Collect builds.
    /// </summary>
    private static readonly Dictionary<ushort, OpCode> s_opcodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => unchecked((ushort)o.Value));

    public static HashSet<string> Of(Assembly assembly)
    {
        // DeclaredOnly keeps inherited methods from being read again for each subclass.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type type in assembly.GetTypes())
        {
            IEnumerable<MethodBase> methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (MethodBase method in methods)
            {
                // Abstract and extern methods have no body and give null.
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
            // 0xFE marks a two-byte opcode: the bytes FE 01 become the key 0xFE01.
            ushort code = il[i] == 0xFE ? (ushort)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = s_opcodes[code];
            if (op == OpCodes.Ldstr)
            {
                found.Add(module.ResolveString(BitConverter.ToInt32(il, i)));
            }

            // A switch holds a count and then that many four-byte targets, so three targets take 4
            // + 4 * 3 = 16 bytes. The default of four covers tokens, long branches, 32-bit
            // integers and single floats.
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
