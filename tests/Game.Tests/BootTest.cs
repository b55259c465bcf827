using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests;

/// <summary>
/// The game composed the way every host composes it (<see cref="GameBoot"/>), on the fixture content
/// and a data folder of its own, with helpers to drive a run.
/// </summary>
public abstract class BootTest : WorldTest, IDisposable
{
    protected BootTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "stonewalk-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    protected string DataDir { get; }

    protected GameSession Session { get; set; } = null!;

    protected MapManager Maps => Session.Maps;

    protected TalentManager Talents => Session.Talents;

    protected SaveManager Saves => Session.Saves;

    protected static PlayerController? Hero => PlayerController.Instance;

    protected static MapController? Run => MapController.Instance;

    protected string SavePath => Path.Combine(DataDir, SaveFile.SAVE_FILE);

    /// <summary>Composes the game (fixture content unless a root is given) and starts it as a guest.</summary>
    protected GameSession Boot(string? root = null, Action<World, GameContent>? ui = null)
    {
        Session = GameBoot.Create(World, new GameBootOptions { RootDir = root ?? FixturesDir, DataDir = DataDir, Seed = 1, BuildUi = ui });
        Assert.False(Session.Content.Problems.Any, Session.Content.Problems.ToString());
        return Session;
    }

    /// <summary>The record in the save file now.</summary>
    protected SaveData ReadSaveFile()
    {
        Assert.True(SaveCodec.TryDecode(File.ReadAllText(SavePath), out SaveData? record, out string error), error);
        return record!;
    }

    /// <summary>Ticks until the condition holds; fails after the given game seconds.</summary>
    protected void TickUntil(Func<bool> condition, float maxGameSeconds = 120, float step = Step, string? what = null)
    {
        double end = World.Time.TimePrecise + maxGameSeconds;
        while (!condition())
        {
            Assert.True(World.Time.TimePrecise < end, $"not within {maxGameSeconds} game seconds: {what ?? "condition"}");
            World.Tick(step);
        }
    }

    /// <summary>Ticks until the run routine is standing in the given part (0-based level and part).</summary>
    protected void TickUntilPart(int level, int part, float maxGameSeconds = 120, float step = Step) =>
        TickUntil(() => Run is { CurrentPart: not null } && Run.CurLevel == level && (Run.IsRandom ? Maps.randomPartIndex : Maps.currentPartIndex) == part, maxGameSeconds, step, $"part {level}-{part}");

    /// <summary>Kills every monster of the battle at once, as a finishing blow from nobody.</summary>
    protected static void KillAllMonsters()
    {
        foreach (MonsterController m in MonsterManager.Instance!.ActiveMonsters.ToArray())
        {
            if (EngineObject.Exists(m) && m.IsAlive)
            {
                m.TakeDamage(1e9f, DamageType.True);
            }
        }
    }

    public new void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
