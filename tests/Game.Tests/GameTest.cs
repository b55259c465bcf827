using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests;

/// <summary>
/// A fresh world per test, the log captured and kept off the console. Dispose tears the world down
/// so the managers' static instances are released before the next test.
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected const float Step = 1f / 30f;

    private readonly bool _toConsole;

    protected WorldTest()
    {
        _toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Logged = Log.Capture();
        World = GameIdentity.NewWorld(seed: 1).MakeCurrent();
    }

    public static string FixturesDir => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>The checkout: the first folder up from the test binaries that holds content/ and assets/.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("no folder with content/ and assets/ above " + AppContext.BaseDirectory);
        }
    }

    protected World World { get; private set; }

    /// <summary>
    /// Tears this world down and goes on in a fresh one, as a game started again does: whatever is in
    /// files stays, everything in memory goes.
    /// </summary>
    protected void StartWorldAgain(int seed = 2)
    {
        World.DestroyAll();
        World = GameIdentity.NewWorld(seed).MakeCurrent();
    }

    protected LogCapture Logged { get; }

    protected void Tick(float dt = Step, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(dt);
        }
    }

    /// <summary>Ticks fixed steps until the given game time has passed (time scale included).</summary>
    protected void RunFor(float gameSeconds, float step = Step)
    {
        double end = World.Time.TimePrecise + gameSeconds - 1e-6;
        while (World.Time.TimePrecise < end)
        {
            World.Tick(step);
        }
    }

    /// <summary>Runs the action inside one frame's Update, where destroys wait for the frame's end.</summary>
    protected void DuringFrame(Action action)
    {
        GameObject go = World.CreateObject("Frame action");
        go.AddComponent<FrameAction>().action = action;
        World.Tick(Step);
        GameObject.Destroy(go);
    }

    /// <summary>One frame with the key pressed, as the window host feeds it.</summary>
    protected void Press(Key key)
    {
        World.Input.BeginFrame();
        World.Input.KeyDown(key);
        World.Tick(Step);
        World.Input.KeyUp(key);
        World.Input.BeginFrame();
    }

    /// <summary>One frame with the pad button pressed, as the window host feeds it.</summary>
    protected void PressPad(PadButton button)
    {
        World.Input.BeginFrame();
        World.Input.PadDown(button);
        World.Tick(Step);
        World.Input.PadUp(button);
        World.Input.BeginFrame();
    }

    public void Dispose()
    {
        // The world's services, overrides and events go with it.
        World.DestroyAll();
        Logged.Dispose();
        Log.ToConsole = _toConsole;
        World.Current = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Runs its action once, in its first Update.</summary>
public sealed class FrameAction : Component
{
    public Action? action;

    protected override void Update()
    {
        Action? a = action;
        action = null;
        a?.Invoke();
    }
}

/// <summary>
/// The fixture content registered in the world and the managers built the way the sandbox builds
/// them, with helpers for the hero, monsters and floating numbers.
/// </summary>
public abstract class GameTest : WorldTest
{
    protected GameTest()
    {
        Content = GameContent.LoadFrom(Path.Combine(FixturesDir, "content"), null);
        Assert.False(Content.Problems.Any, Content.Problems.ToString());
        Content.Register(World);
        SandboxBoot.Build(World, "Managers", go =>
        {
            go.AddComponent<MaterialManager>();
            go.AddComponent<MonsterManager>();
            go.AddComponent<ProjectilePool>();
            go.AddComponent<DamageNumberPool>().template = Content.DamageNumberTemplate;
            go.AddComponent<TalentManager>().talentConfig = Content.Talents;
        });
    }

    protected GameContent Content { get; }

    protected static MonsterManager Monsters => MonsterManager.Instance ?? throw new InvalidOperationException("no monster manager");

    /// <summary>The hero of a fixture talent, standing still at the origin unless told to walk.</summary>
    protected PlayerController SpawnHero(TalentType talent = TalentType.Physical, Func<AttributeSet, AttributeSet>? stats = null, bool canMove = false)
    {
        TalentManager.Instance!.SetTalentType(talent);
        GameObject go = World.Instantiate(Content.Talents.GetTalentData(talent)!.template!, Vector3.Zero, 0);
        PlayerController hero = go.GetComponent<PlayerController>()!;
        hero.InitializeForMap(isNewGame: true, isRandom: false);
        hero.CanMove = canMove;
        if (stats is not null)
        {
            // Content attribute sets are immutable: the hero takes a changed copy.
            hero.baseAttributes = stats(hero.baseAttributes!);
            hero.TriggerStatsChanged();
            hero.UpdateHPMP(hero.MaxHP, hero.MaxMP);
        }

        return hero;
    }

    /// <summary>
    /// Puts the test's own definitions (skills, items, buffs) into this world's databases, in place of
    /// any of the same id, so lookups by id (a continue, a save) find them; the loaded content stays
    /// as it was loaded.
    /// </summary>
    protected void Know(params object[] definitions)
    {
        SkillData[] newSkills = definitions.OfType<SkillData>().ToArray();
        EquipmentData[] newItems = definitions.OfType<EquipmentData>().ToArray();
        BuffData[] newBuffs = definitions.OfType<BuffData>().ToArray();
        SkillDatabase skills = SkillDatabase.Instance ?? Content.Skills;
        EquipmentDatabase items = EquipmentDatabase.Instance ?? Content.Equipment;
        BuffDatabase buffs = BuffDatabase.Instance ?? Content.Buffs;
        SkillDatabase.Instance = new SkillDatabase { allSkills = [.. skills.allSkills.Where(s => !newSkills.Any(n => n.skillID == s?.skillID)), .. newSkills] };
        EquipmentDatabase.Instance = new EquipmentDatabase { allEquipments = [.. items.allEquipments.Where(e => !newItems.Any(n => n.equipmentID == e.equipmentID)), .. newItems] };
        BuffDatabase.Instance = new BuffDatabase { allBuffs = [.. buffs.allBuffs.Where(b => !newBuffs.Any(n => n.buffID == b.buffID)), .. newBuffs] };
    }

    /// <summary>A monster from the manager, waiting the frame its first load takes.</summary>
    protected MonsterController SpawnMonster(string id, float x = 5f, int level = 1, MonsterRarity rarity = MonsterRarity.Common)
    {
        MonsterController? spawned = null;
        bool answered = false;
        Monsters.GetMonster(id, new Vector3(x, 0, 0), 0, null, m =>
        {
            spawned = m;
            answered = true;
        }, level, rarity);
        for (int i = 0; i < 3 && !answered; i++)
        {
            World.Tick(Step);
        }

        Assert.True(answered, $"no answer for monster {id}");
        return spawned ?? throw new InvalidOperationException($"monster {id} did not spawn");
    }

    /// <summary>The target post, made to stand where it is put (content gives every monster a walking speed).</summary>
    protected MonsterController SpawnPost(float x = 5f)
    {
        MonsterController post = SpawnMonster("post", x);
        post.moveSpeed = 0;
        return post;
    }

    /// <summary>Replaces a monster's computed stats with a copy changed for the test.</summary>
    protected static void SetStats(CharacterBase c, Func<AttributeSet, AttributeSet> stats) => c.baseAttributes = stats(c.baseAttributes!);

    /// <summary>The floating numbers shown over a character, oldest first, at full opacity.</summary>
    protected static List<(string Text, Color Color)> Numbers(CharacterBase c) =>
        DamageNumberPool.Instance!.NumbersOver(c.Transform)
            .Select(d => (d.Text, d.Color.WithAlpha(1)))
            .ToList();
}
