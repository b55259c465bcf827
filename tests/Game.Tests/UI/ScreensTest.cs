using System.Numerics;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Tests.Run;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>
/// The booted game with the window's real screens (HUD, cards, skills, result, overlays) on the
/// fixture content, a pointer that taps widgets where they are laid out, and the events log.
/// </summary>
public abstract class ScreensTest : RunTest
{
    protected ScreensTest()
        : base(screens: true)
    {
        World.ScreenSize = new Vector2(540, 960);
    }

    protected static GameUI Hud => UIManager.Instance!.GameUI!;

    protected static CardUI Cards => Hud.CardUI!;

    protected static SkillUI SkillScreen => Hud.SkillUI!;

    protected static OverUI Result => Hud.OverUI!;

    protected static SkillManager HeroSkills => Hero!.skillManager!;

    protected SkillData Skill(string id) => Session.Content.Skills.GetSkillByID(id) ?? throw new ArgumentException("no fixture skill " + id);

    /// <summary>A tap on a widget as a player makes it: down, a frame, up.</summary>
    protected void Tap(Component widget)
    {
        World.Ui.Layout();
        UiRect r = widget.GetComponent<RectTransform>()!.Rect;
        float k = World.Ui.ScaleFor(widget.GameObject.GetComponentInParent<Canvas>()!);
        var p = new Vector2(r.Center.X * k, World.ScreenSize.Y - r.Center.Y * k);
        World.Ui.PointerDown(p);
        Tick();
        World.Ui.PointerUp(p);
        Tick();
    }

    /// <summary>Ticks frames of real time (a paused game still counts it).</summary>
    protected void RunReal(float seconds)
    {
        double end = World.Time.UnscaledTimePrecise + seconds - 1e-6;
        while (World.Time.UnscaledTimePrecise < end)
        {
            World.Tick(Step);
        }
    }

    /// <summary>The analytics events written so far: (name, "sence").</summary>
    protected List<(string Event, string Scene)> Events()
    {
        string path = Path.Combine(DataDir, EventLog.FileName);
        if (!File.Exists(path))
        {
            return new List<(string, string)>();
        }

        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l =>
        {
            using JsonDocument d = JsonDocument.Parse(l);
            JsonElement root = d.RootElement;
            string scene = root.TryGetProperty("params", out JsonElement p) && p.TryGetProperty("sence", out JsonElement s) ? s.GetString() ?? "" : "";
            return (root.GetProperty("event").GetString()!, scene);
        }).ToList();
    }

    /// <summary>A run of one level: a battle with a standing post, then a card part.</summary>
    protected PlayerController StartCardRun(params PartConfig[] after)
    {
        UseMap(1, Level(new[] { Battle(("post", 1)), Part(PartType.Card) }.Concat(after).ToArray()));
        PlayerController hero = StartRun();
        KillPartMonsters();
        TickUntil(() => Cards.IsOpen, 5, what: "the card screen");
        return hero;
    }

    /// <summary>Waits for the part's monsters to stand, then kills them.</summary>
    protected void KillPartMonsters(int count = 1)
    {
        TickUntil(() => MonsterManager.Instance!.CountAlive() >= count, 10, what: "the part's monsters");
        KillAllMonsters();
    }
}
