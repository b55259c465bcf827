using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The HUD's skill slots: as many shown as the hero has slots, centred in their row, each with its
/// equipped skill, level and cooldown; an equipment slot whose item grants the cooling skill shows
/// the cooldown too. It follows the hero's skill manager through the HUD's bindings of that hero.
/// </summary>
public sealed class GameUISkillRow
{
    public const string NoFreeSlotWarning = "没有空槽位，无法显示新装配的技能";
    public const string ReplacedWithoutSlotWarning = "未找到被替换技能对应的UI，重新填充所有槽位";

    private readonly GameUI _hud;
    private SkillManager? _skills;

    public GameUISkillRow(GameUI hud)
    {
        _hud = hud;
    }

    public int MaxSkillSlots { get; private set; } = 2;

    /// <summary>The slot each shown skill sits in.</summary>
    public Dictionary<SkillData, GameUISkill> SlotOf { get; } = new();

    private GameUISkill[] Slots => _hud.Skills;

    // Only the slots on screen take skills: a hidden slot would show nothing.
    private int VisibleSlots => Math.Min(MaxSkillSlots, Slots.Length);

    /// <summary>Follows the hero's skills until the bindings end.</summary>
    public void Bind(PlayerController hero, BindingSet bindings)
    {
        _skills = hero.skillManager;
        if (_skills is not { } sm)
        {
            return;
        }

        MaxSkillSlots = sm.MaxSkillSlots;
        bindings.Listen<Action<SkillData>>(h => sm.OnSkillEquipped += h, h => sm.OnSkillEquipped -= h, OnSkillEquipped);
        bindings.Listen<Action<SkillData>>(h => sm.OnSkillUnequipped += h, h => sm.OnSkillUnequipped -= h, OnSkillUnequipped);
        bindings.Listen<Action<SkillData, float>>(h => sm.OnCooldownUpdated += h, h => sm.OnCooldownUpdated -= h, OnCooldownUpdated);
        bindings.Listen<Action>(h => sm.OnMaxSkillSlotsChanged += h, h => sm.OnMaxSkillSlotsChanged -= h, OnMaxSkillSlotsChanged);
        bindings.Listen<Action<SkillData, SkillData>>(h => sm.OnSkillReplaced += h, h => sm.OnSkillReplaced -= h, OnSkillReplaced);
        bindings.Listen<Action<SkillData, int>>(h => sm.OnSkillLevelChanged += h, h => sm.OnSkillLevelChanged -= h, OnSkillLevelChanged);
    }

    /// <summary>The hero is let go (his bindings have ended).</summary>
    public void Unbind() => _skills = null;

    public void UpdateSlotVisibility()
    {
        int visible = 0;
        for (int i = 0; i < Slots.Length; i++)
        {
            bool shown = i < MaxSkillSlots;
            Slots[i].GameObject.SetActive(shown);
            visible += shown ? 1 : 0;
        }

        if (_hud.skillRow is null)
        {
            return;
        }

        // The visible slots stand centred in their row.
        float spacing = _hud.skillSlotSpacing;
        float start = -(visible - 1) * spacing / 2;
        for (int i = 0; i < Slots.Length && i < visible; i++)
        {
            RectTransform? rt = Slots[i].GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.AnchoredPosition = new Vector2(start + i * spacing, rt.AnchoredPosition.Y);
            }
        }
    }

    public void Clear()
    {
        foreach (GameUISkill slot in Slots)
        {
            slot.Show(null, 0);
        }

        SlotOf.Clear();
    }

    public void Populate()
    {
        if (_skills is null)
        {
            return;
        }

        List<SkillData> equipped = _skills.GetEquippedSkills();
        for (int i = 0; i < equipped.Count && i < VisibleSlots; i++)
        {
            Assign(equipped[i], Slots[i]);
        }
    }

    /// <summary>Every slot emptied and filled again from the equipped skills (a load, a change of slots).</summary>
    public void Refill()
    {
        Clear();
        Populate();
    }

    private void Assign(SkillData skill, GameUISkill slot)
    {
        slot.Show(skill, _skills?.GetSkillLevel(skill) ?? 1);
        SlotOf[skill] = slot;
        slot.SetCooldown(_skills?.GetCooldown(skill) ?? 0, skill.cooldown);
    }

    private void OnSkillEquipped(SkillData skill)
    {
        for (int i = 0; i < VisibleSlots; i++)
        {
            if (Slots[i].SkillData is null)
            {
                Assign(skill, Slots[i]);
                return;
            }
        }

        Log.Warning(NoFreeSlotWarning);
    }

    private void OnSkillUnequipped(SkillData skill)
    {
        if (SlotOf.Remove(skill, out GameUISkill? slot))
        {
            slot.Show(null, 0);
        }
    }

    private void OnSkillReplaced(SkillData oldSkill, SkillData newSkill)
    {
        if (SlotOf.Remove(oldSkill, out GameUISkill? slot))
        {
            // The new skill may already sit in another slot from its own equip: it moves here.
            if (SlotOf.Remove(newSkill, out GameUISkill? other) && !ReferenceEquals(other, slot))
            {
                other.Show(null, 0);
            }

            Assign(newSkill, slot);
            return;
        }

        Log.Warning(ReplacedWithoutSlotWarning);
        Refill();
    }

    // The hero's level of the skill, not the event's: an item granting a learned skill announces
    // its own level 1, while the learned level is the one that counts.
    private void OnSkillLevelChanged(SkillData skill, int level)
    {
        if (SlotOf.TryGetValue(skill, out GameUISkill? slot))
        {
            slot.SetLevel(_skills is not null ? _skills.GetSkillLevel(skill) : level);
        }
    }

    private void OnMaxSkillSlotsChanged()
    {
        if (_skills is not null)
        {
            MaxSkillSlots = _skills.MaxSkillSlots;
        }

        UpdateSlotVisibility();
        Refill();
    }

    private void OnCooldownUpdated(SkillData skill, float remaining)
    {
        float fill = remaining > 0 && skill.cooldown > 0 ? remaining / skill.cooldown : 0;
        if (SlotOf.TryGetValue(skill, out GameUISkill? slot))
        {
            slot.SetCooldown(remaining, skill.cooldown);
        }

        foreach (GameUIEquip e in _hud.equipmentSlots)
        {
            if (ReferenceEquals(e.activeSkill, skill))
            {
                e.SetCooldownFill(Math.Clamp(fill, 0, 1));
                break;
            }
        }
    }
}
