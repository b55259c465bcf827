using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stonewalk.Game.Options;

/// <summary>
/// The player's options, kept in options.json beside the save (never in the save record): damage
/// numbers, reduced flashing and shaking, the interface size, fullscreen, and the game speed last
/// chosen in a run. Each member is read on its own: a wrong or unknown one is dropped (the default
/// stands in) and the read says it mended something.
/// </summary>
public sealed class GameOptions
{
    public const string FileName = "options.json";

    /// <summary>The interface sizes the settings offer, smallest first.</summary>
    public static readonly float[] UiScales = { 0.8f, 0.9f, 1f };

    /// <summary>The game speeds of a run, in the order the speed button steps through them.</summary>
    public static readonly float[] Speeds = { 1f, 1.5f, 2.5f, 4f };

    public const float DefaultSpeed = 1.5f;

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    public bool damageNumbers = true;
    public bool reducedFlashing;
    public float uiScale = 1f;
    public bool fullscreen;
    public float speed = DefaultSpeed;

    public GameOptions Clone() => (GameOptions)MemberwiseClone();

    public byte[] ToJson()
    {
        var o = new JsonObject
        {
            ["damageNumbers"] = damageNumbers,
            ["reducedFlashing"] = reducedFlashing,
            ["uiScale"] = uiScale,
            ["fullscreen"] = fullscreen,
            ["speed"] = speed,
        };
        return JsonSerializer.SerializeToUtf8Bytes(o, s_indented);
    }

    /// <summary>The options in the bytes, or null when they are no JSON object at all; <paramref name="mended"/> when a member was dropped.</summary>
    public static GameOptions? Parse(byte[] bytes, out bool mended)
    {
        mended = false;
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var o = new GameOptions();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                bool ok = seen.Add(member.Name) && member.Name switch
                {
                    "damageNumbers" => Bool(member.Value, ref o.damageNumbers),
                    "reducedFlashing" => Bool(member.Value, ref o.reducedFlashing),
                    "fullscreen" => Bool(member.Value, ref o.fullscreen),
                    "uiScale" => OneOf(member.Value, UiScales, ref o.uiScale),
                    "speed" => OneOf(member.Value, Speeds, ref o.speed),
                    _ => false,
                };
                mended |= !ok;
            }

            return o;
        }
    }

    /// <summary>The allowed value nearest to <paramref name="value"/> (a value from another build).</summary>
    public static float Nearest(float value, float[] allowed)
    {
        float best = allowed[0];
        foreach (float a in allowed)
        {
            if (Math.Abs(a - value) < Math.Abs(best - value))
            {
                best = a;
            }
        }

        return best;
    }

    private static bool Bool(JsonElement node, ref bool field)
    {
        if (node.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            field = node.GetBoolean();
            return true;
        }

        return false;
    }

    // Exactly one of the allowed values; anything else leaves the default.
    private static bool OneOf(JsonElement node, float[] allowed, ref float field)
    {
        if (node.ValueKind == JsonValueKind.Number && node.TryGetDouble(out double d) && double.IsFinite(d))
        {
            foreach (float a in allowed)
            {
                if (Math.Abs(a - d) < 1e-4)
                {
                    field = a;
                    return true;
                }
            }
        }

        return false;
    }
}
