using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Stonewalk.Hosting;

/// <summary>
/// Typed options for the hosts' command lines whose errors speak the command line's language
/// ("--monsters must be a whole number from 1 to 100000, not '-5'") rather than .NET's.
/// </summary>
internal static class CliValues
{
    public static Option<int> Int(string name, string helpName, string description, int min, int max, int fallback) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => ParseInt(r, name, min, max) ?? fallback,
        };

    /// <summary>A whole number that may be left out (null).</summary>
    public static Option<int?> OptionalInt(string name, string helpName, string description, int min, int max) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r => ParseInt(r, name, min, max),
        };

    /// <summary>A number above <paramref name="above"/> and at most <paramref name="max"/>; "a/b" fractions are read too.</summary>
    public static Option<double> Number(string name, string helpName, string description, double above, double max, double fallback) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                string v = Value(r);
                if (TryNumber(v, out double d) && d > above && d <= max)
                {
                    return d;
                }

                r.AddError($"{name} must be a number above {Limit(above)} and at most {Limit(max)}, not '{v}'");
                return fallback;
            },
        };

    /// <summary>One of the enum's names (any case); numbers are refused.</summary>
    public static Option<T?> Choice<T>(string name, string description)
        where T : struct, Enum =>
        new(name)
        {
            HelpName = string.Join("|", Enum.GetNames<T>()),
            Description = description,
            CustomParser = r =>
            {
                string v = Value(r);
                foreach (T value in Enum.GetValues<T>())
                {
                    if (string.Equals(value.ToString(), v, StringComparison.OrdinalIgnoreCase))
                    {
                        return value;
                    }
                }

                r.AddError($"{name} must be one of {string.Join(", ", Enum.GetNames<T>())}, not '{v}'");
                return null;
            },
        };

    /// <summary>A path or name that must not be empty.</summary>
    public static Option<string?> Text(string name, string helpName, string description) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                string v = Value(r);
                if (v.Trim().Length == 0)
                {
                    r.AddError($"{name} needs a value");
                    return null;
                }

                return v;
            },
        };

    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>Reads "0.25", "1e-2" or "1/15" (invariant culture).</summary>
    public static bool TryNumber(string text, out double value)
    {
        const NumberStyles style = NumberStyles.Float;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0
            && double.TryParse(text.AsSpan(0, slash), style, CultureInfo.InvariantCulture, out double num)
            && double.TryParse(text.AsSpan(slash + 1), style, CultureInfo.InvariantCulture, out double den)
            && den != 0)
        {
            value = num / den;
        }
        else if (slash < 0 && double.TryParse(text, style, CultureInfo.InvariantCulture, out double d))
        {
            value = d;
        }
        else
        {
            value = 0;
            return false;
        }

        return double.IsFinite(value);
    }

    /// <summary>
    /// The one error to show: a stray word before what it caused (a missing command), else the first.
    /// </summary>
    public static string FirstError(ParseResult r)
    {
        if (r.UnmatchedTokens.Count > 0)
        {
            string quoted = $"'{r.UnmatchedTokens[0]}'";
            foreach (ParseError e in r.Errors)
            {
                if (e.Message.Contains(quoted, StringComparison.Ordinal))
                {
                    return e.Message;
                }
            }
        }

        return r.Errors[0].Message;
    }

    /// <summary>A step or scale for summary lines: a short decimal as it is, "1/30" for one over a whole number, else six digits.</summary>
    public static string Show(double value)
    {
        // Values may have passed through a float: compare to about six digits.
        double close = Math.Abs(value) * 1e-6;
        if (value > 0 && value < 1 && Math.Abs(Math.Round(value, 4) - value) > close)
        {
            double inverse = Math.Round(1 / value);
            if (inverse <= 1000 && Math.Abs(1 / inverse - value) <= close)
            {
                return "1/" + inverse.ToString(CultureInfo.InvariantCulture);
            }
        }

        return Math.Round(value, 6).ToString("0.######", CultureInfo.InvariantCulture);
    }

    /// <summary>The help text of a command, as System.CommandLine writes it.</summary>
    public static string Help(ParseResult forCommand)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        forCommand.RootCommandResult.Command.Parse(HelpPath(forCommand)).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString().TrimEnd() + Environment.NewLine;
    }

    private static string[] HelpPath(ParseResult r)
    {
        var path = new List<string>();
        for (SymbolResult? s = r.CommandResult; s is CommandResult c && c.Parent is not null; s = s.Parent)
        {
            path.Insert(0, c.Command.Name);
        }

        path.Add("--help");
        return path.ToArray();
    }

    private static int? ParseInt(ArgumentResult r, string name, int min, int max)
    {
        string v = Value(r);
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) && i >= min && i <= max)
        {
            return i;
        }

        r.AddError(min == int.MinValue && max == int.MaxValue
            ? $"{name} must be a whole number, not '{v}'"
            : $"{name} must be a whole number from {min} to {max}, not '{v}'");
        return null;
    }

    private static string Limit(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);

    private static string Value(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
}
