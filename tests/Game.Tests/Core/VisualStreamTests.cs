using System.Globalization;
using System.Numerics;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Core;

/// <summary>Visuals draw from a stream of their own: what they show never changes a seed's battle.</summary>
public sealed class VisualStreamTests : WorldTest
{
    /// <summary>Draws from the visual stream every frame, as a new sparkle would.</summary>
    private sealed class Sparkle : Component
    {
        protected override void Update() => _ = World.VisualRandom.Range(0f, 1f);
    }

    /// <summary>Kills, the hero's health and stones, and every monster in the battle by id, rarity, health and place.</summary>
    private static string Battle(bool numbers, bool sparkle)
    {
        World world = GameIdentity.NewWorld(seed: 5).MakeCurrent();
        try
        {
            SandboxController sandbox = SandboxBoot.Create(world, new SandboxOptions { RootDir = RepoRoot, Seed = 5, Talent = TalentType.Physical });
            world.Tick(Step);
            if (!numbers)
            {
                DamageNumberPool.Instance!.Enabled = false;
            }

            if (sparkle)
            {
                world.CreateObject("Sparkle").AddComponent<Sparkle>();
            }

            for (int i = 0; i < 30 * 40; i++)
            {
                world.Tick(Step);
            }

            PlayerController hero = sandbox.hero!;
            var s = new StringBuilder();
            s.Append(CultureInfo.InvariantCulture, $"kills={sandbox.kills + sandbox.previousKills} hp={hero.CurrentHP:F3} stones={hero.PowerStones}");
            foreach (MonsterController m in MonsterManager.Instance!.ActiveMonsters)
            {
                Vector3 p = m.Transform.Position;
                s.Append(CultureInfo.InvariantCulture, $" {m.MonsterID}/{m.currentRarity}/{m.CurrentHP:F2}@{p.X:F3},{p.Y:F3}");
            }

            return s.ToString();
        }
        finally
        {
            world.DestroyAll();
        }
    }

    [Fact]
    public void A_battle_ends_the_same_with_or_without_numbers_and_with_a_visual_more()
    {
        string shown = Battle(numbers: true, sparkle: false);
        Assert.Contains("kills=", shown);
        Assert.DoesNotContain("kills=0 ", shown);

        Assert.Equal(shown, Battle(numbers: false, sparkle: false));
        Assert.Equal(shown, Battle(numbers: true, sparkle: true));
    }
}
