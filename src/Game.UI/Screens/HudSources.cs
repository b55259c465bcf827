using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One worn item as the HUD draws it: its icon, its rarity and the active skill it grants.</summary>
public sealed record HudEquipmentItem(string? Icon, Rarity Rarity, SkillData? ActiveSkill);

/// <summary>
/// The worn equipment of a hero, as the HUD reads it: the equipment manager on the hero's object,
/// seen through a small adapter (its change event and its worn items by slot).
/// </summary>
public interface IHudEquipment
{
    /// <summary>Raised after an item is put on or taken off.</summary>
    event Action? EquipmentChanged;

    /// <summary>The worn items of a slot kind, in wearing order.</summary>
    IReadOnlyList<HudEquipmentItem> GetEquipmentBySlot(EquipmentSlot slot);
}

/// <summary>One faction of the faction configuration: its name and the required counts of its tiers, in tier order.</summary>
public sealed record HudFaction(string Id, string DisplayName, IReadOnlyList<int> TierRequirements);

/// <summary>The factions of a hero, as the HUD reads them: the configuration in its order and the manager's counts.</summary>
public interface IHudFactions
{
    /// <summary>Raised at the end of every faction refresh.</summary>
    event Action? FactionsUpdated;

    /// <summary>Every faction of the configuration, in configuration order.</summary>
    IReadOnlyList<HudFaction> Factions { get; }

    /// <summary>The equipped skills that count for the faction now (0 when none).</summary>
    int GetFactionCount(string factionId);

    /// <summary>The faction's display name, or null when the configuration does not know the id.</summary>
    string? DisplayName(string factionId);
}

/// <summary>
/// Where the run's screens find the hero's equipment and faction managers. The window sets them
/// (<see cref="HudFeeds.Install"/>: adapters over the managers on the hero's object); a host that
/// leaves them null gets empty equipment slots and no faction lines, and the card screen names
/// factions by the faction configuration. The HUD asks once per bound hero and keeps the adapter it
/// got, so it unsubscribes from the same object; tests put their own in.
/// </summary>
public static class HudSources
{
    private static readonly WorldStatic<Func<PlayerController, IHudEquipment?>?> s_equipmentFor = new(null);
    private static readonly WorldStatic<Func<PlayerController, IHudFactions?>?> s_factionsFor = new(null);

    public static Func<PlayerController, IHudEquipment?>? EquipmentFor
    {
        get => s_equipmentFor.Value;
        set => s_equipmentFor.Value = value;
    }

    public static Func<PlayerController, IHudFactions?>? FactionsFor
    {
        get => s_factionsFor.Value;
        set => s_factionsFor.Value = value;
    }

    /// <summary>A faction id for the player: its display name in the faction content, else the id itself.</summary>
    public static string FactionName(string id, IHudFactions? factions) =>
        factions?.DisplayName(id) ?? FactionConfig.Instance?.GetFaction(id)?.displayName ?? id;
}
