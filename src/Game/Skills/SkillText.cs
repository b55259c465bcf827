using System.Text;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills;

/// <summary>
/// Fills description templates. A placeholder {n} (optionally {n,align} or {n:format}, which are
/// ignored because the values are texts already) takes the n-th value; a placeholder without a value
/// shows nothing, and braces that belong to no placeholder print as they are. It never throws.
/// </summary>
public static class SkillText
{
    public static string Fill(string? template, IReadOnlyList<string>? values)
    {
        if (string.IsNullOrEmpty(template))
        {
            return "";
        }

        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            char c = template[i];
            if (c == '{' && i + 1 < template.Length && template[i + 1] == '{')
            {
                sb.Append('{');
                i += 2;
                continue;
            }

            if (c == '}' && i + 1 < template.Length && template[i + 1] == '}')
            {
                sb.Append('}');
                i += 2;
                continue;
            }

            if (c == '{' && TryPlaceholder(template, i, out int index, out int end))
            {
                if (values is not null && index < values.Count)
                {
                    sb.Append(values[index]);
                }

                i = end + 1;
                continue;
            }

            sb.Append(c);
            i++;
        }

        return sb.ToString();
    }

    // "{" digits [ "," [-]digits ] [ ":" anything-but-braces ] "}"
    private static bool TryPlaceholder(string s, int open, out int index, out int close)
    {
        index = 0;
        close = -1;
        int i = open + 1;
        int start = i;
        long value = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i]))
        {
            value = Math.Min(value * 10 + (s[i] - '0'), int.MaxValue);
            i++;
        }

        if (i == start || i >= s.Length)
        {
            return false;
        }

        if (s[i] == ',')
        {
            i++;
            if (i < s.Length && s[i] == '-')
            {
                i++;
            }

            int alignStart = i;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                i++;
            }

            if (i == alignStart || i >= s.Length)
            {
                return false;
            }
        }

        if (s[i] == ':')
        {
            i++;
            while (i < s.Length && s[i] != '}' && s[i] != '{')
            {
                i++;
            }
        }

        if (i >= s.Length || s[i] != '}')
        {
            return false;
        }

        index = (int)value;
        close = i;
        return true;
    }

    /// <summary>
    /// A skill's description at a level: placeholder 0 the cost, 1 the cooldown, then the first effect's
    /// parameter texts from placeholder 2 on.
    /// </summary>
    public static string Describe(SkillData skill, int level)
    {
        var values = new List<string>(6) { skill.GetCost(), ShownNumber.Tenths(skill.cooldown) };
        if (skill.effects.Count > 0 && skill.effects[0] is { } first)
        {
            try
            {
                values.AddRange(first.GetParamDescriptions(level));
            }
            catch (Exception e)
            {
                // A text is never worth a broken screen.
                Engine.Log.Warning($"描述参数失败 {skill.skillID}: {e.Message}");
            }
        }

        return Fill(skill.description, values);
    }
}
