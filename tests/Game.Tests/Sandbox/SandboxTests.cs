/*
 * Boots the combat sandbox from the repository's content with a fixed seed and plays it by
 * pressing keys, ticking frames and reading the scene back. Tests start with a boot helper that
 * also demands an error-free log, except the one with broken content, which boots from a temporary
 * copy. Some then wait for monsters to walk up to the hero; others switch the spawner off and
 * place a fixed crowd. The layout tests compare world-space boxes of bars, damage numbers and
 * background tiles. Monsters and numbers are reached through static instances, which belong to the
 * world booted last.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.UI;
using Stonewalk.Game.UI.Sandbox;
using Stonewalk.Game.View;

namespace Stonewalk.Game.Tests.Sandbox;

/// <summary>The combat sandbox on the shipped content, headless, driven through its keys.</summary>
public sealed class SandboxTests : WorldTest
{
    /// <summary>
    /// The one Tick lets the hero come into the scene before it is checked. The seed is fixed so
    /// that the battles repeat from run to run.
    /// </summary>
    private SandboxController Boot(TalentType talent)
    {
        SandboxController sandbox = SandboxBoot.Create(World, new SandboxOptions { RootDir = RepoRoot, Seed = 3, Talent = talent, Screens = SandboxHud.BuildScreens });
        Tick();
        Assert.NotNull(sandbox.hero);
        Assert.DoesNotContain(Logged.Lines, l => l.Level == LogLevel.Error);
        return sandbox;
    }

    /// <summary>
    /// Builds a new list on each use, so a list taken before a key press does not change with the
    /// battle. Destroyed objects are filtered out before IsAlive is read.
    /// </summary>
    private static List<MonsterController> Living => MonsterManager.Instance!.ActiveMonsters.Where(m => EngineObject.Exists(m) && m.IsAlive).ToList();

    /// <summary>Runs until a living monster is within the distance of the hero.</summary>
    private void RunUntilMonsterWithin(PlayerController hero, float distance)
    {
        // Bounded at 900 frames, so a spawner that never delivers fails the test instead of
        // hanging it.
        for (int i = 0; i < 900; i++)
        {
            if (Living.Any(m => Vector3.Distance(m.Transform.Position, hero.Transform.Position) <= distance))
            {
                return;
            }

            Tick();
        }

        // Throws rather than returns, because the callers' later checks mean nothing without a
        // monster near the hero.
        throw new Xunit.Sdk.XunitException($"no monster came within {distance} of the hero");
    }

    [Fact]
    public void Magic_hero_fights_a_minute_of_battle()
    {
        SandboxController sandbox = Boot(TalentType.Magic);

        Tick(Step, frames: 60 * 30);

        Assert.True(sandbox.kills + sandbox.previousKills > 0, "no kills");
        Assert.True(sandbox.hero!.PowerStones > 0, "no power stones");
        Assert.True(ProjectilePool.Instance!.InstantiatedCount > 0, "no projectile fired");
        Assert.DoesNotContain(Logged.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void F_freezes_the_nearest_monster_for_two_seconds_of_game_time()
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        PlayerController hero = sandbox.hero!;
        hero.CanMove = false;
        RunUntilMonsterWithin(hero, 50f);
        // Chosen before the key press, since pressing it moves the battle on and another monster
        // could become the nearest.
        MonsterController nearest = MonsterManager.Instance!.GetNearestMonster(hero.Transform.Position, 999f)!;

        Press(Key.F);
        double frozenAt = World.Time.TimePrecise;
        Assert.Same(nearest, Assert.Single(Living, m => m.IsFrozen));
        // Read once the freeze has begun; the exact comparison below then allows no movement at
        // all.
        float x = nearest.Transform.Position.X;

        // 1.9 seconds is just short of the two-second freeze, and the further 0.2 brings it to
        // 2.1, just past the end.
        RunFor(1.9f);
        Assert.True(nearest.IsFrozen);
        Assert.Equal(x, nearest.Transform.Position.X);

        RunFor(0.2f);
        Assert.False(nearest.IsFrozen, $"still frozen {World.Time.TimePrecise - frozenAt:F2} s later");
        Assert.NotEqual(AIState.Idle, nearest.currentState);
    }

    [Fact]
    public void K_pushes_the_monsters_in_reach_away_from_the_hero()
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        PlayerController hero = sandbox.hero!;
        // With the hero standing still, a change in distance comes from the monsters alone.
        hero.CanMove = false;
        RunUntilMonsterWithin(hero, 2f);
        float Distance(MonsterController m) => Vector3.Distance(m.Transform.Position, hero.Transform.Position);

        // Reach is the hero's range (at least 3) plus one.
        List<MonsterController> inReach = Living.Where(m => Distance(m) <= 3.9f).ToList();
        // The limits of 3.9 and 4.1 leave out a thin band around the reach of 4, where a step
        // taken during the key press could change which side a monster is on.
        List<MonsterController> outOfReach = Living.Where(m => Distance(m) > 4.1f).ToList();
        Dictionary<MonsterController, float> before = inReach.ToDictionary(m => m, Distance);

        Press(Key.K);

        // Assert.All passes on an empty list, so this makes sure there was something to push.
        Assert.NotEmpty(inReach);
        // The monsters stand to the right of the hero, so a push away from him has a positive X.
        Assert.All(inReach, m => Assert.True(m.externalVelocity.X > 0, $"{m.Name} got no push"));
        Assert.All(outOfReach, m => Assert.Equal(Vector2.Zero, m.externalVelocity));
        RunFor(0.1f);
        Assert.All(inReach, m => Assert.True(Distance(m) > before[m], $"{m.Name} was not pushed back"));
    }

    [Fact]
    public void Space_cycles_the_game_speed()
    {
        Boot(TalentType.Magic);
        // The starting speed is the first entry, so three presses give four values and the last
        // one shows the cycle closing at 1.5.
        var speeds = new List<float> { World.Time.TimeScale };

        for (int i = 0; i < 3; i++)
        {
            Press(Key.Space);
            speeds.Add(World.Time.TimeScale);
        }

        Assert.Equal(new[] { 1.5f, 2.5f, 4f, 1.5f }, speeds);
    }

    [Fact]
    public void Number_key_restarts_with_that_hero_line()
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        PlayerController first = sandbox.hero!;
        Assert.Equal(TalentType.Physical, first.talentType);

        Press(Key.D2);
        Tick();

        // The old hero must be destroyed and not merely replaced, or two heroes would stand in the
        // scene.
        Assert.False(EngineObject.Exists(first), "the old hero is still in the scene");
        Assert.NotNull(sandbox.hero);
        Assert.Same(sandbox.hero, PlayerController.Instance);
        Assert.Equal(TalentType.Magic, sandbox.hero!.talentType);
        Assert.Equal(DamageType.Magic, sandbox.hero.DamageType);
    }

    [Fact]
    public void R_restarts_only_after_death_and_every_new_hero_can_fall_again()
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        PlayerController first = sandbox.hero!;
        // The hero is alive, so R must do nothing and the same object must remain.
        Press(Key.R);
        Tick();
        Assert.Same(first, sandbox.hero);

        // The second round kills a hero that was itself made by a restart, which shows that the
        // death handling is set up again for each one.
        for (int round = 0; round < 2; round++)
        {
            PlayerController hero = sandbox.hero!;
            // Damage far above any health the hero has here, so one hit is enough.
            hero.TakeDamage(1e7f, DamageType.True);
            Tick();
            SandboxHud hud = Assert.IsType<SandboxHud>(sandbox.hud);
            Assert.True(hud.deathPanel!.ActiveSelf, $"no death panel in round {round}");

            Press(Key.R);
            Tick();

            PlayerController fresh = sandbox.hero!;
            Assert.NotSame(hero, fresh);
            Assert.True(fresh.IsAlive);
            Assert.Equal(fresh.MaxHP, fresh.CurrentHP);
            Assert.Equal(0, fresh.PowerStones);
            // Uses the panel found before the restart, so the HUD has to live on and hide it
            // rather than leave it standing.
            Assert.False(hud.deathPanel.ActiveSelf);
        }
    }

    [Fact]
    public void Pooled_monsters_come_back_whole_and_a_bar_never_outlives_its_body()
    {
        Boot(TalentType.Magic);
        // Ids of monsters seen dead and not yet seen alive again.
        var died = new HashSet<int>();
        int reused = 0, frozenDeaths = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // Freezes now and then, so some monsters die frozen.
            if (frame % 60 == 0)
            {
                // The key press takes the place of Tick in this frame, so the loop moves on in
                // both branches.
                Press(Key.F);
            }
            else
            {
                Tick();
            }

            foreach (MonsterController m in MonsterManager.Instance!.ActiveMonsters.Where(m => EngineObject.Exists(m) && m.GameObject.ActiveInHierarchy))
            {
                SpriteRenderer body = m.GetComponent<SpriteRenderer>()!;
                MonsterUI bar = m.monsterUI!;
                if (!m.IsAlive)
                {
                    // Add is true just the first time an id is seen dead, so a corpse lying for
                    // many frames counts once. The add on the next line covers deaths without a
                    // freeze, and changes nothing if the id is already in.
                    frozenDeaths += m.IsFrozen && died.Add(m.InstanceId) ? 1 : 0;
                    died.Add(m.InstanceId);
                    Assert.False(bar.IsShown, $"{m.Name}: its bar stays while it dies");
                    continue;
                }

                // A living monster whose id was seen dead has come back from the pool. Removing
                // the id lets its next death be counted anew.
                if (died.Remove(m.InstanceId))
                {
                    reused++;
                }

                string where = $"{m.Name} #{m.InstanceId} at frame {frame}";
                // From here on, what a death leaves on a body must be gone: the death animation,
                // the faded colour, the squashed scale and the frozen material.
                Assert.NotEqual("Die", m.GetComponent<Animator>()!.CurrentStateName);
                Assert.True(body.Color.A > 0.99f, $"{where}: alpha {body.Color.A}");
                Assert.InRange(body.ScaleMultiplier.Y, 0.9f, 1.1f);
                Assert.Equal(m.IsFrozen ? MaterialKind.Frozen : MaterialKind.Default, body.Material.Kind);
                Assert.True(bar.IsShown, $"{where}: no bar over a living monster");
            }
        }

        // Without these two minimums the loop could pass without having met a reused monster or a
        // frozen death.
        Assert.True(reused >= 5, $"only {reused} monsters came back from the pool");
        Assert.True(frozenDeaths > 0, "no monster died frozen");
    }

    /// <summary>Six monsters of mixed sizes and rarities at the hero's reach, as a crowd forms in battle.</summary>
    private List<MonsterController> Crowd(SandboxController sandbox)
    {
        PlayerController hero = sandbox.hero!;
        hero.CanMove = false;
        // Keeps the hero alive among six monsters while the caller inspects them.
        hero.AddInvincible(1e6f);
        // Stops new arrivals, so that the living monsters are exactly the six placed here, as the
        // count below demands.
        sandbox.Spawner!.spawning = false;
        string[] ids = { "1", "8", "3", "101", "2", "6" };
        for (int i = 0; i < ids.Length; i++)
        {
            // The monsters stand 1.6 to 2.1 units from the hero, 0.1 apart, close enough for their
            // bars to compete for room. The rarities run 0, 1, 2, 3, 0, 1.
            sandbox.Spawner.SpawnMonster(ids[i], hero.Transform.Position + new Vector3(1.6f + 0.1f * i, 0, 0), 2 + i, (MonsterRarity)(i % 4));
        }

        Tick(Step, 3);
        List<MonsterController> crowd = Living;
        Assert.Equal(ids.Length, crowd.Count);
        return crowd;
    }

    /// <summary>
    /// The bar's bounds are relative to its own transform, so both corners are shifted by its
    /// position before boxes of different monsters can be compared.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldBox(MonsterUI ui, (Vector2 Min, Vector2 Max) local)
    {
        var o = new Vector2(ui.Transform.Position.X, ui.Transform.Position.Y);
        return (o + local.Min, o + local.Max);
    }

    /// <summary>
    /// Strict comparisons: boxes that merely touch, such as 0 to 1 and 1 to 2, do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void A_crowd_at_the_hero_keeps_every_bar_over_its_own_body_and_clear_of_the_others()
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        List<MonsterController> crowd = Crowd(sandbox);

        var boxes = new List<(string Owner, (Vector2 Min, Vector2 Max) Box)>();
        foreach (MonsterController m in crowd)
        {
            MonsterUI ui = m.monsterUI!;
            SpriteRenderer body = m.GetComponent<SpriteRenderer>()!;
            (Vector2 Min, Vector2 Max) bar = WorldBox(ui, ui.BarBounds);
            Assert.True(ui.IsShown, $"{m.Name} has no bar");
            Assert.Equal(m.Transform.Position.X, ui.Transform.Position.X, 3);
            // The body's position is at its feet, so adding its height gives the top, which the
            // bar must clear but for a small rounding slack.
            Assert.True(bar.Min.Y >= m.Transform.Position.Y + body.Size.Y - 1e-3f, $"{m.Name}: the bar sits in its body");
            boxes.Add((m.Name + " bar", bar));
            // Hidden labels take no room on screen, so their box counts only when they are shown.
            if (ui.LabelsShown)
            {
                boxes.Add((m.Name + " labels", WorldBox(ui, ui.LabelBounds)));
            }
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            // Starts at i + 1 to compare each pair once and no box with itself. A monster's bar is
            // also compared with its own labels.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{boxes[i].Owner} {boxes[i].Box} covers {boxes[j].Owner} {boxes[j].Box}");
            }
        }

        // Six bars fit with their labels, so each one can be told apart.
        Assert.All(crowd, m => Assert.True(m.monsterUI!.LabelsShown, $"{m.Name} lost its labels"));
    }

    [Fact]
    public void Numbers_of_one_frame_never_cover_each_other()
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        List<MonsterController> crowd = Crowd(sandbox);

        // Two hits on every monster of the crowd and three on the hero, all in one frame.
        float now = World.Time.Time;
        foreach (MonsterController m in crowd)
        {
            m.TakeDamage(12, DamageType.Physical);
            m.TakeDamage(345, DamageType.Magic);
        }

        // A negative amount takes back more than the 1e6 given in Crowd, so the hero can be hurt
        // again.
        sandbox.hero!.AddInvincible(-1e7f);
        for (int i = 0; i < 3; i++)
        {
            sandbox.hero.TakeDamage(7, DamageType.Physical);
        }

        FloatingTextLayer layer = DamageNumberPool.Instance!.Layer;
        var shown = new List<FloatingText>();
        for (int i = 0; i < layer.Count; i++)
        {
            // No Tick happens between reading the time and the hits, so an exact match picks the
            // numbers of this frame.
            if (layer[i].ShownAt == now)
            {
                shown.Add(layer[i]);
            }
        }

        // Two for each monster, at least 12 in all; without it, a layer that showed nothing would
        // pass the overlap check.
        Assert.True(shown.Count >= 2 * crowd.Count, $"only {shown.Count} numbers shown");
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                Vector3 a = shown[i].Start, b = shown[j].Start;
                // Boxes around their centres overlap when the centres are closer than half the
                // summed sizes on both axes. Widths of 2 and 4, for example, need centres at least
                // 3 apart.
                Vector2 reach = (shown[i].Size + shown[j].Size) / 2;
                Assert.False(MathF.Abs(a.X - b.X) < reach.X && MathF.Abs(a.Y - b.Y) < reach.Y, $"'{shown[i].Text}' at {a} {shown[i].Size} covers '{shown[j].Text}' at {b} {shown[j].Size}");
            }
        }
    }

    /// <summary>Every background layer's tiles cover the camera's whole view.</summary>
    private void AssertBackgroundCoversTheView(string when)
    {
        // The view reaches HalfWidth to each side of the camera, and a tile reaches half its
        // layer's width to each side of its position.
        Camera cam = World.MainCamera!;
        float left = cam.Transform.Position.X - cam.HalfWidth, right = cam.Transform.Position.X + cam.HalfWidth;
        List<FlexibleParallax.Layer> layers = World.FindObjectsOfType<FlexibleParallax>().SelectMany(p => p.layers).ToList();
        Assert.Equal(3, layers.Count);
        foreach (FlexibleParallax.Layer layer in layers)
        {
            // Sorted from left to right, so the first and last tiles mark the ends and neighbours
            // can be checked for gaps.
            List<float> xs = layer.instances.Select(t => t.Transform.Position.X).Order().ToList();
            string name = layer.piece!.Name;
            Assert.True(xs[0] - layer.width / 2 <= left, $"{when}: {name} starts at {xs[0] - layer.width / 2:F2}, right of the view's left edge {left:F2}");
            Assert.True(xs[^1] + layer.width / 2 >= right, $"{when}: {name} ends at {xs[^1] + layer.width / 2:F2}, left of the view's right edge {right:F2}");
            for (int i = 1; i < xs.Count; i++)
            {
                // Neighbouring centres may be at most one tile width apart; anything wider than
                // the rounding slack would show as a gap.
                Assert.True(xs[i] - xs[i - 1] <= layer.width + 1e-3f, $"{when}: {name} has a gap at {xs[i - 1] + layer.width / 2:F2}");
            }
        }
    }

    [Theory]
    [InlineData(Key.R)]
    [InlineData(Key.D3)]
    public void After_a_restart_the_ground_is_under_the_new_hero_at_once(Key key)
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        // With no monsters arriving, the hero walks on undisturbed and gets far from the start.
        sandbox.Spawner!.spawning = false;
        RunFor(20f);
        // The distance matters: near the start, tiles left at the old place could still cover the
        // new view by chance.
        Assert.True(sandbox.hero!.Transform.Position.X > 30f, "the hero did not walk far");
        AssertBackgroundCoversTheView("walking");

        // R restarts only after a death, so the hero has to fall first; the number key goes the
        // same way.
        sandbox.hero.TakeDamage(1e7f, DamageType.True);
        Tick();
        Press(key);
        // Checked in each of the first three frames, since a background that catches up a frame
        // late would still be seen.
        for (int frame = 0; frame < 3; frame++)
        {
            Tick();
            AssertBackgroundCoversTheView($"frame {frame} after the restart");
        }

        // Shows that a restart did take place, and that the checks above were not made on the old
        // hero's surroundings.
        Assert.True(sandbox.hero!.Transform.Position.X < 1f, "no new hero at the start");
    }

    [Theory]
    [InlineData(1080f, 2400f)] // taller phone
    [InlineData(1280f, 720f)] // landscape window
    [InlineData(540f, 960f)]
    public void After_a_resize_the_background_still_covers_the_view(float width, float height)
    {
        SandboxController sandbox = Boot(TalentType.Physical);
        sandbox.Spawner!.spawning = false;
        RunFor(3f);

        World.ScreenSize = new Vector2(width, height);
        Tick();

        AssertBackgroundCoversTheView($"{width}x{height}");
        Camera cam = World.MainCamera!;
        // 540x960 is exactly 9:16 and 1080x2400 is narrower at 0.45. The 1280x720 window would be
        // 1.78 and has to be held to 9:16.
        Assert.True(cam.Aspect <= 9f / 16f + 1e-4f, $"the view is {cam.Aspect:F3} wide");
        // The view stays 10 units wide at each of these sizes, so a taller screen shows more
        // height and not more ground to the sides.
        Assert.Equal(10f, 2 * cam.HalfWidth, 1);
    }

    [Fact]
    public void Shipped_content_opens_no_problems_panel()
    {
        Boot(TalentType.Magic);
        Assert.Null(World.FindObjectOfType<ContentProblemsPanel>());
    }

    [Fact]
    public void A_truncated_monsters_file_is_listed_in_a_panel_that_the_close_button_shuts()
    {
        // Works on a copy in a temporary directory, so the shipped content is left as it is.
        string root = Directory.CreateTempSubdirectory("stonewalk-broken-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            foreach (string file in Directory.GetFiles(Path.Combine(RepoRoot, "content")))
            {
                File.Copy(file, Path.Combine(root, "content", Path.GetFileName(file)));
            }

            string monsters = Path.Combine(root, "content", "monsters.json");
            string text = File.ReadAllText(monsters);
            // Keeps the first half of the text, which ends in the middle of the JSON and cannot be
            // parsed.
            File.WriteAllText(monsters, text[..(text.Length / 2)]);
            // The assets are linked and not copied because the test only reads them.
            Directory.CreateSymbolicLink(Path.Combine(root, "assets"), Path.Combine(RepoRoot, "assets"));

            // Does not use Boot, which takes the repository's own content and fails on any logged
            // error.
            SandboxBoot.Create(World, new SandboxOptions { RootDir = root, Seed = 3, Talent = TalentType.Physical, Screens = SandboxHud.BuildScreens });
            Tick();

            ContentProblemsPanel view = Assert.Single(World.FindObjectsOfType<ContentProblemsPanel>());
            Assert.True(view.IsOpen);
            Assert.Equal(ContentProblemsPanel.Summary(1), view.summary!.Text);
            Assert.Contains("monsters.json", Assert.Single(view.items).Text, StringComparison.Ordinal);
            Assert.Contains("not valid JSON", view.items[0].Text, StringComparison.Ordinal);

            // A click on 知道了 through the UI's pointer path.
            World.Ui.Layout();
            // Read after the layout call above, so the rectangle is where the button is drawn.
            UiRect r = view.close!.GetComponent<RectTransform>()!.Rect;
            float k = World.Ui.ScaleFor(view.GetComponent<Canvas>()!);
            // The rectangle is in canvas units, so it is scaled to pixels; Y is turned over
            // because the pointer counts from the opposite edge of the screen.
            var at = new Vector2(r.Center.X * k, World.ScreenSize.Y - r.Center.Y * k);
            World.Ui.PointerDown(at);
            World.Ui.PointerUp(at);
            Assert.False(view.IsOpen);
        }
        finally
        {
            // Removes the link to the assets but not the directory it points to.
            Directory.Delete(root, recursive: true);
        }
    }
}
