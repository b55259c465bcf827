/*
 * Plays two headless runs over one data folder and reads the codex file after each. The first
 * run's printed result serves as the reference for what must have been recorded, and the book
 * parsed then is the baseline for the second. Sharing the folder is essential: only then can the
 * second run be seen to add to the book instead of replacing it.
 */
using Stonewalk.Game.Codex;

namespace Stonewalk.Sim.Tests;

/// <summary>`run` fills the codex beside the save as the game does.</summary>
public sealed class CodexRunTests : SimTest
{
    public CodexRunTests()
        : base("stonewalk-codex-")
    {
    }

    [Fact]
    public void A_headless_run_fills_codex_json_with_what_it_met_and_a_second_run_adds_to_it()
    {
        string data = Path.Combine(TempDir, "data");
        var first = Sim("run", "--data-dir", data, "--map", "1", "--talent", "Physical", "--seed", "1", "--time-scale", "4", "--step", "1/15");
        Assert.True(first.Code == 0, first.ToString());

        CodexBook book = CodexBook.Parse(File.ReadAllBytes(Path.Combine(data, CodexBook.FileName)), out bool mended)!;
        Assert.False(mended);
        Assert.True(book.Has(CodexKind.Boss, "101"), "the map's boss was fought");
        Assert.True(book.Count(CodexKind.Monster) >= 2);
        // Takes the one word starting with `skills=` and drops the prefix. Its items are separated
        // by commas and have the id before a colon, so an item like `12:3*` is looked up as `12`.
        // Single throws if the word is absent or appears twice.
        string skills = first.Out.Split(' ').Single(w => w.StartsWith("skills=", StringComparison.Ordinal))["skills=".Length..];
        Assert.All(skills.Split(','), s => Assert.True(book.Has(CodexKind.Skill, s.Split(':')[0]), s));
        Assert.True(book.Count(CodexKind.Equipment) >= 1 && book.Count(CodexKind.Faction) >= 1 && book.Count(CodexKind.Buff) >= 1);

        var second = Sim("run", "--data-dir", data, "--map", "2", "--talent", "Physical", "--seed", "2", "--time-scale", "4", "--step", "1/15");
        Assert.True(second.Code == 0, second.ToString());
        CodexBook after = CodexBook.Parse(File.ReadAllBytes(Path.Combine(data, CodexBook.FileName)), out _)!;
        // Nothing found earlier may be lost. As an unchanged book would pass this too, the next
        // line also demands that monsters and bosses together have grown, which another map should
        // bring about.
        Assert.Superset(book.Found(CodexKind.Monster).ToHashSet(), after.Found(CodexKind.Monster).ToHashSet());
        Assert.True(after.Count(CodexKind.Monster) + after.Count(CodexKind.Boss) > book.Count(CodexKind.Monster) + book.Count(CodexKind.Boss));
    }
}
