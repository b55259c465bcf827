namespace Stonewalk.Game.Cards;

/// <summary>What the headless auto-player did at one card part.</summary>
public sealed record CardPartOutcome(CardOption? Chosen, int Rerolls, bool Skipped);
