using Stonewalk.Game.Player;
namespace Stonewalk.Game.Run;

/// <summary>The rest stop: walking into it restores the hero's health and mana to full.</summary>
public sealed class MapEventHome : MapEventTrigger
{
    protected override void OnHeroEnter(PlayerController hero) => hero.FullRestore();
}
