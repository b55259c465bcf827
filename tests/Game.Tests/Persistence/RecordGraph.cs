/*
 * Lets the save tests cover record fields by reflection, so a field added to a record is checked
 * without editing the tests. Filled builds a record by recursing through Fill and Value with one
 * shared counter, Differences walks two records side by side and collects the paths that disagree,
 * and Probe follows a single path to a value. Differences and Probe write paths in the same
 * dotted, indexed form.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Stonewalk.Game.Tests.Persistence;

/// <summary>Walks save records by their public fields: fills them, compares them, reads one member by path.</summary>
internal static class RecordGraph
{
    public static FieldInfo[] Fields(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Every field gets a distinct, non-default value; every list gets two elements.</summary>
    public static T Filled<T>()
        where T : new()
    {
        int seed = 1;
        return (T)Fill(typeof(T), ref seed);
    }

    private static object Fill(Type t, ref int seed)
    {
        object o = Activator.CreateInstance(t)!;
        foreach (FieldInfo f in Fields(t))
        {
            // A nullable field is filled as its underlying type, so it ends up holding a value
            // rather than null.
            f.SetValue(o, Value(Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType, ref seed));
        }

        return o;
    }

    private static object Value(Type t, ref int seed)
    {
        // The counter also advances for lists and nested records, so values in sibling elements
        // come from different numbers.
        int n = seed++;
        if (t == typeof(float))
        {
            return n * 1.37f + 0.1f;
        }

        if (t == typeof(int))
        {
            return n * 7;
        }

        if (t == typeof(long))
        {
            // Lies within DateTime's tick range, because the codec resets a timestamp outside it
            // to 0.
            return 638000000000000000L + n;
        }

        if (t == typeof(bool))
        {
            return true;
        }

        if (t == typeof(string))
        {
            return "id_" + n;
        }

        if (t.IsEnum)
        {
            Array values = Enum.GetValues(t);
            // Skips the first value, normally the default. With four values, n = 5 gives index 1 +
            // 5 % 3 = 3 and n = 6 gives 1. The enum needs at least two values, or the divisor is
            // zero.
            return values.GetValue(1 + (n % (values.Length - 1)))!;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            list.Add(Value(t.GetGenericArguments()[0], ref seed));
            list.Add(Value(t.GetGenericArguments()[0], ref seed));
            return list;
        }

        // Anything else is taken for a nested record: it needs a parameterless constructor and
        // must not contain its own type, or the recursion would not end.
        return Fill(t, ref seed);
    }

    /// <summary>The paths at which two records differ (floats compared bit for bit).</summary>
    public static List<string> Differences(object? a, object? b, string at = "")
    {
        var found = new List<string>();
        Compare(a, b, at, found);
        return found;
    }

    private static void Compare(object? a, object? b, string at, List<string> found)
    {
        if (a is null || b is null)
        {
            if (a is not null || b is not null)
            {
                found.Add($"{at}: {a ?? "null"} vs {b ?? "null"}");
            }

            return;
        }

        // The type comes from the first record alone; the casts below rely on the second having
        // the same shape.
        Type t = a.GetType();
        if (a is float fa)
        {
            // Comparing bits tells -0 from 0 and lets a NaN match itself.
            if (BitConverter.SingleToInt32Bits(fa) != BitConverter.SingleToInt32Bits((float)b))
            {
                found.Add($"{at}: {fa:R} vs {(float)b:R}");
            }
        }
        else if (t.IsPrimitive || t.IsEnum || a is string)
        {
            if (!a.Equals(b))
            {
                found.Add($"{at}: {a} vs {b}");
            }
        }
        else if (a is IList la)
        {
            var lb = (IList)b;
            // With different lengths the elements no longer pair up, so only the counts are
            // reported.
            if (la.Count != lb.Count)
            {
                found.Add($"{at}: {la.Count} vs {lb.Count} elements");
                return;
            }

            for (int i = 0; i < la.Count; i++)
            {
                Compare(la[i], lb[i], $"{at}[{i}]", found);
            }
        }
        else
        {
            foreach (FieldInfo f in Fields(t))
            {
                Compare(f.GetValue(a), f.GetValue(b), at.Length == 0 ? f.Name : at + "." + f.Name, found);
            }
        }
    }

    /// <summary>
    /// One member as text: "mapPlayer.gems[0].affixes.Count". Floats in round-trip form, enums by name.
    /// </summary>
    public static string Probe(object record, string path)
    {
        object? cur = record;
        foreach (string part in path.Split('.'))
        {
            string name = part;
            int index = -1;
            int bracket = part.IndexOf('[');
            if (bracket >= 0)
            {
                name = part[..bracket];
                // For "gems[0]" the bracket is at 4, so the name is "gems" and the text between
                // the brackets parses to 0.
                index = int.Parse(part[(bracket + 1)..^1], CultureInfo.InvariantCulture);
            }

            // "Count" is reserved for list length; other names must match a public field exactly,
            // including case.
            cur = name == "Count" ? ((IList)cur!).Count : cur!.GetType().GetField(name)!.GetValue(cur);
            if (index >= 0)
            {
                cur = ((IList)cur!)[index];
            }
        }

        // A bool is not IFormattable, so it takes the last arm and reads as "True" or "False".
        return cur switch
        {
            null => "null",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
            _ => cur.ToString()!,
        };
    }
}
