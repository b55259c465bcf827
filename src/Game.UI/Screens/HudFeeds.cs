using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Skills;
namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The HUD's view of a hero's equipment manager: its change event and its worn items as the slots
/// draw them. The manager is subscribed to only while someone listens here, so an adapter the HUD
/// dropped holds nothing on the hero.
/// </summary>
public sealed class EquipmentHudAdapter : IHudEquipment
{
    private readonly EquipmentManager _manager;
    private Action? _changed;

    public EquipmentHudAdapter(EquipmentManager manager) => _manager = manager;

    public event Action? EquipmentChanged
    {
        add
        {
            if (_changed is null)
            {
                _manager.OnEquipmentChanged += Forward;
            }

            _changed += value;
        }

        remove
        {
            _changed -= value;
            if (_changed is null)
            {
                _manager.OnEquipmentChanged -= Forward;
            }
        }
    }

    public IReadOnlyList<HudEquipmentItem> GetEquipmentBySlot(EquipmentSlot slot) =>
        _manager.GetEquipmentBySlot(slot).Select(Item).ToList();

    /// <summary>An item as a slot shows it: its icon, its rarity and its first active skill.</summary>
    public static HudEquipmentItem Item(EquipmentData e) =>
        new(e.icon, e.rarity, e.attachedSkills.FirstOrDefault(s => s is { skillType: SkillType.Active }));

    private void Forward(EquipmentData item, bool worn) => _changed?.Invoke();
}

/// <summary>The HUD's view of a hero's faction manager and the faction configuration.</summary>
public sealed class FactionHudAdapter : IHudFactions
{
    private readonly FactionManager _manager;
    private readonly FactionConfig _config;
    private Action? _updated;

    public FactionHudAdapter(FactionManager manager, FactionConfig config)
    {
        _manager = manager;
        _config = config;
        Factions = config.factions
            .Select(f => new HudFaction(f.factionId, f.displayName, f.tiers.Select(t => t.requiredCount).ToList()))
            .ToList();
    }

    public event Action? FactionsUpdated
    {
        add
        {
            if (_updated is null)
            {
                _manager.OnFactionsUpdated += Forward;
            }

            _updated += value;
        }

        remove
        {
            _updated -= value;
            if (_updated is null)
            {
                _manager.OnFactionsUpdated -= Forward;
            }
        }
    }

    public IReadOnlyList<HudFaction> Factions { get; }

    public int GetFactionCount(string factionId) => _manager.GetFactionCount(factionId);

    public string? DisplayName(string factionId) => _config.GetFaction(factionId)?.displayName;

    private void Forward() => _updated?.Invoke();
}

/// <summary>Where the window's HUD reads a hero's equipment and factions: the managers on the hero's own object.</summary>
public static class HudFeeds
{
    public static void Install()
    {
        HudSources.EquipmentFor = hero => hero.equipmentManager is { } m && EngineObject.Exists(m) ? new EquipmentHudAdapter(m) : null;
        HudSources.FactionsFor = hero => hero.factionManager is { } f && EngineObject.Exists(f) && FactionConfig.Instance is { } c ? new FactionHudAdapter(f, c) : null;
    }
}
