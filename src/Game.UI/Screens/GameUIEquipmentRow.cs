using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The HUD's equipment slots and faction lines: the first weapon and armour and the accessories in
/// slot order, and one line per faction the equipped skills count for. It reads the hero's managers
/// through the adapters of <see cref="HudSources"/>, asked once per bound hero.
/// </summary>
public sealed class GameUIEquipmentRow
{
    private readonly GameUI _hud;
    private IHudEquipment? _equipment;
    private IHudFactions? _factions;

    public GameUIEquipmentRow(GameUI hud)
    {
        _hud = hud;
    }

    /// <summary>The factions read now (null without a faction manager).</summary>
    public IHudFactions? Factions => _factions;

    /// <summary>Follows the hero's equipment and factions until the bindings end.</summary>
    public void Bind(PlayerController hero, BindingSet bindings)
    {
        if (HudSources.EquipmentFor?.Invoke(hero) is { } equipment)
        {
            _equipment = equipment;
            bindings.Listen<Action>(h => equipment.EquipmentChanged += h, h => equipment.EquipmentChanged -= h, RefreshEquipment);
        }

        if (HudSources.FactionsFor?.Invoke(hero) is { } factions)
        {
            _factions = factions;
            bindings.Listen<Action>(h => factions.FactionsUpdated += h, h => factions.FactionsUpdated -= h, RefreshFactions);
        }
    }

    /// <summary>The hero is let go (his bindings have ended).</summary>
    public void Unbind()
    {
        _equipment = null;
        _factions = null;
    }

    public void ClearSlots()
    {
        foreach (GameUIEquip slot in _hud.equipmentSlots)
        {
            slot.Clear();
        }
    }

    /// <summary>Every slot emptied, then the worn items put in: the first weapon and armour, the accessories in slot order.</summary>
    public void RefreshEquipment()
    {
        if (_equipment is null)
        {
            return;
        }

        ClearSlots();
        PlaceFirst(EquipmentSlot.Weapon);
        PlaceFirst(EquipmentSlot.Armor);
        IReadOnlyList<HudEquipmentItem> others = _equipment.GetEquipmentBySlot(EquipmentSlot.Other);
        int next = 0;
        foreach (GameUIEquip slot in _hud.equipmentSlots)
        {
            if (next >= others.Count)
            {
                break;
            }

            if (slot.slotType == EquipmentSlot.Other)
            {
                slot.Show(others[next++]);
            }
        }
    }

    private void PlaceFirst(EquipmentSlot kind)
    {
        IReadOnlyList<HudEquipmentItem> items = _equipment!.GetEquipmentBySlot(kind);
        GameUIEquip? slot = Array.Find(_hud.equipmentSlots, s => s.slotType == kind);
        if (items.Count > 0 && slot is not null)
        {
            slot.Show(items[0]);
        }
    }

    /// <summary>One line per faction with at least one equipped skill: "name: count/target"; the other lines hidden.</summary>
    public void RefreshFactions()
    {
        UIText[] lines = _hud.Factions;
        if (_factions is null || lines.Length == 0)
        {
            return;
        }

        int line = 0;
        foreach (HudFaction faction in _factions.Factions)
        {
            if (line >= lines.Length)
            {
                break;
            }

            int count = _factions.GetFactionCount(faction.Id);
            if (count < 1)
            {
                continue;
            }

            UIText text = lines[line++];
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}/{2}", faction.DisplayName, count, FactionTarget(count, faction.TierRequirements));
            text.Transform.Parent?.GameObject.SetActive(true);
        }

        for (; line < lines.Length; line++)
        {
            lines[line].Text = "";
            lines[line].Transform.Parent?.GameObject.SetActive(false);
        }
    }

    /// <summary>The highest tier requirement the count has reached, or the first requirement when none is (0 without tiers).</summary>
    public static int FactionTarget(int count, IReadOnlyList<int> requirements)
    {
        int target = requirements.Count > 0 ? requirements[0] : 0;
        foreach (int r in requirements)
        {
            if (r > target && count >= r)
            {
                target = r;
            }
        }

        return target;
    }
}
