using System.Globalization;
using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// One write of a stored record: the JSON writer, and the path of the record being written (named
/// only when a value has to be mended on its way out, so a save that needs none builds no text).
/// </summary>
internal sealed class SaveWriter(Utf8JsonWriter json)
{
    private readonly List<string> _path = new();

    public Utf8JsonWriter Json { get; } = json;

    public void Enter(string member) => _path.Add(member);

    public void Leave() => _path.RemoveAt(_path.Count - 1);

    /// <summary>Floats are written in their shortest round-trip form; a non-finite one is a bug upstream, stored so it reads back.</summary>
    public void WriteFloat(JsonEncodedText name, float value, string member)
    {
        if (!float.IsFinite(value))
        {
            float stored = float.IsNaN(value) ? 0f : value > 0 ? SaveCodec.FloatLimit : -SaveCodec.FloatLimit;
            string at = _path.Count == 0 ? member : string.Join('.', _path) + "." + member;
            Log.Warning($"Save field {at} was {value.ToString(CultureInfo.InvariantCulture)}; written as {stored.ToString(CultureInfo.InvariantCulture)}");
            value = stored;
        }

        Json.WriteNumber(name, value);
    }
}
