using Stonewalk.Game.Monsters;
namespace Stonewalk.Game.Tests.Monsters;

/// <summary>Monsters walk at the hero from whichever side they stand on.</summary>
public sealed class MonsterChaseTests : GameTest
{
    [Fact]
    public void A_monster_left_behind_the_hero_turns_back_to_him()
    {
        SpawnHero();
        MonsterController behind = SpawnMonster("1", x: -6f);
        float start = behind.Transform.Position.X;

        RunFor(1f);

        Assert.True(behind.Transform.Position.X > start, $"{start} -> {behind.Transform.Position.X}");
    }
}
