using System.Globalization;
using System.Text.Json;

namespace Stonewalk.Game.Run;

/// <summary>The kinds of choice a player makes in a run, as the record writes them.</summary>
public static class RunChoiceKind
{
    public const string Speed = "speed";
    public const string CardReroll = "card-reroll";
    public const string CardVideo = "card-video";
    public const string CardTake = "card-take";
    public const string CardSkip = "card-skip";
    public const string Buy = "buy";
    public const string BuyStone = "buy-stone";
    public const string LeaveShop = "leave-shop";
    public const string Wear = "wear";
    public const string TakeOff = "take-off";
    public const string Decompose = "decompose";
    public const string Socket = "socket";
    public const string Unsocket = "unsocket";
    public const string SkillEquip = "skill-equip";
    public const string SkillUnequip = "skill-unequip";
    public const string SkillReplace = "skill-replace";
    public const string Revive = "revive";
    public const string GiveUp = "give-up";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Speed, CardReroll, CardVideo, CardTake, CardSkip, Buy, BuyStone, LeaveShop, Wear, TakeOff, Decompose,
        Socket, Unsocket, SkillEquip, SkillUnequip, SkillReplace, Revive, GiveUp,
    };
}

/// <summary>
/// One choice of the player's, at the frame of the run at which it took effect: <see cref="Tick"/>
/// frames had run since the run began, and the next had not started. <see cref="MidFrame"/> marks a
/// choice made inside a frame that could not wait for its end (it is replayed at that end).
/// </summary>
public sealed record RunChoice(int Tick, string Kind, string? A = null, string? B = null, int Index = 0, float Value = 0, bool MidFrame = false)
{
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("t", Tick);
        w.WriteString("k", Kind);
        if (A is not null)
        {
            w.WriteString("a", A);
        }

        if (B is not null)
        {
            w.WriteString("b", B);
        }

        if (Index != 0)
        {
            w.WriteNumber("i", Index);
        }

        if (Value != 0)
        {
            w.WriteNumber("v", Value);
        }

        if (MidFrame)
        {
            w.WriteBoolean("m", true);
        }

        w.WriteEndObject();
    }

    /// <summary>A choice of a JSON object, or null (with the reason) when it is not one the record could have written.</summary>
    public static RunChoice? Read(JsonElement o, out string? problem)
    {
        problem = null;
        if (o.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }

        if (!o.TryGetProperty("t", out JsonElement t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out int tick) || tick < 0)
        {
            problem = "no frame";
            return null;
        }

        if (!o.TryGetProperty("k", out JsonElement k) || k.ValueKind != JsonValueKind.String || k.GetString() is not { } kind || !RunChoiceKind.All.Contains(kind))
        {
            problem = "no known kind";
            return null;
        }

        string? a = Text(o, "a"), b = Text(o, "b");
        int index = o.TryGetProperty("i", out JsonElement i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv) ? iv : 0;
        float value = o.TryGetProperty("v", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float vv) && float.IsFinite(vv) ? vv : 0;
        bool mid = o.TryGetProperty("m", out JsonElement m) && m.ValueKind == JsonValueKind.True;
        return new RunChoice(tick, kind, a, b, index, value, mid);
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    public override string ToString()
    {
        string args = string.Join(" ", new[] { A, B }.Where(x => x is not null));
        return string.Create(CultureInfo.InvariantCulture, $"{Tick} {Kind}{(args.Length > 0 ? " " + args : "")}{(Index != 0 ? " #" + Index : "")}{(Value != 0 ? " " + Value : "")}");
    }
}

/// <summary>
/// What replays one stretch of a run played in one sitting (a run, or its continuation after a
/// restart): the frame step, the clock and speed at its first frame, the save and the counters it
/// began from, and the player's choices in order.
/// </summary>
public sealed class RunJournal
{
    /// <summary>Real seconds of every frame; <see cref="Steady"/> is false when a frame had another.</summary>
    public float step;
    public bool steady = true;

    /// <summary>The clock when the run began (game and real seconds, frames).</summary>
    public double clockTime;
    public double clockReal;
    public int clockFrames;
    public float startSpeed = 1;

    /// <summary>The speed of the frame in which the run began (its clock had moved by it already).</summary>
    public float originSpeed = 1;

    /// <summary>The save record (its stored text) when this stretch began.</summary>
    public string startSave = "";

    /// <summary>The counters when a continued stretch began; null for a run begun anew.</summary>
    public RunStats? startStats;

    public bool continued;
    public List<RunChoice> choices = new();

    /// <summary>Choices were lost reading the record back: a replay would not be the run.</summary>
    public bool damaged;

    public bool Replayable => steady && !damaged && step > 0 && startSave.Length > 0;

    /// <summary>The journal's members in stored order; its frame step is read first, as a journal without one replays nothing.</summary>
    private static readonly JsonTable<RunJournal> s_table = new JsonTable<RunJournal>()
        .Member(static (w, j) => w.WriteNumber("step", j.step), static (_, _) => { })
        .Member(static (w, j) => w.WriteBoolean("steady", j.steady), static (r, j) => j.steady = !r.Object.TryGetProperty("steady", out JsonElement steady) || steady.ValueKind != JsonValueKind.False)
        .Double("clockTime", static j => ref j.clockTime)
        .Double("clockReal", static j => ref j.clockReal)
        .Int("clockFrames", static j => ref j.clockFrames, 0)
        .Member(static (w, j) => w.WriteNumber("startSpeed", j.startSpeed), static (r, j) => j.startSpeed = Speed(r.Object, "startSpeed"))
        .Member(static (w, j) => w.WriteNumber("originSpeed", j.originSpeed), static (r, j) => j.originSpeed = Speed(r.Object, "originSpeed"))
        .Bool("continued", static j => ref j.continued)
        .Member(
            static (w, j) =>
            {
                if (j.damaged)
                {
                    w.WriteBoolean("damaged", true);
                }
            },
            static (r, j) => j.damaged = r.Bool("damaged"))
        .Text("startSave", static j => ref j.startSave)
        .Member(
            static (w, j) =>
            {
                if (j.startStats is not null)
                {
                    w.WritePropertyName("startStats");
                    j.startStats.Write(w);
                }
            },
            static (r, j) =>
            {
                if (r.Object.TryGetProperty("startStats", out JsonElement stats) && stats.ValueKind == JsonValueKind.Object)
                {
                    j.startStats = RunStats.Read(stats, r.Repairs, r.At + ".startStats");
                }
            })
        .Member(WriteChoices, ReadChoices);

    public void Write(Utf8JsonWriter w) => s_table.Write(w, this);

    /// <summary>
    /// The journal of a JSON object; null when it cannot replay anything. Choices that are not
    /// choices, or come before the one ahead of them, are dropped and named in <paramref name="repairs"/>.
    /// </summary>
    public static RunJournal? Read(JsonElement o, List<string> repairs, string at)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            repairs.Add(at + " is not an object");
            return null;
        }

        var j = new RunJournal();
        if (!o.TryGetProperty("step", out JsonElement step) || step.ValueKind != JsonValueKind.Number || !step.TryGetSingle(out j.step) || !(j.step > 0) || j.step > 1)
        {
            repairs.Add(at + ".step is not a frame length");
            return null;
        }

        s_table.Read(o, j, repairs, at);
        return j;
    }

    private static void WriteChoices(Utf8JsonWriter w, RunJournal j)
    {
        w.WriteStartArray("choices");
        foreach (RunChoice c in j.choices)
        {
            c.Write(w);
        }

        w.WriteEndArray();
    }

    private static void ReadChoices(JsonReads r, RunJournal j)
    {
        if (!r.Object.TryGetProperty("choices", out JsonElement choices) || choices.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        int i = 0, last = 0;
        foreach (JsonElement c in choices.EnumerateArray())
        {
            RunChoice? choice = RunChoice.Read(c, out string? problem);
            if (choice is not null && choice.Tick < last)
            {
                problem = "out of order";
                choice = null;
            }

            if (choice is null)
            {
                r.Repairs.Add($"{r.At}.choices[{i}] {problem}; dropped");
                j.damaged = true;
            }
            else
            {
                last = choice.Tick;
                j.choices.Add(choice);
            }

            i++;
        }
    }

    private static float Speed(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) && v >= 0 && v <= 100 ? v : 1;
}
