using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills;

/// <summary>
/// Everything the hero knows about skills in a run: learned skills and levels, the equipped slots (2
/// to 4), skills granted by equipment, cooldowns, kill and cast counters, and the casting of active
/// skills. Passive skills lay their effects once while they are equipped or granted and take them
/// back when they are neither; their effects also hear the hero's attack hits.
/// </summary>
public sealed partial class SkillManager : Component
{
    public const int MaxSlots = 4;

    /// <summary>The slots a run starts with; one more after each finished level, up to <see cref="MaxSlots"/>.</summary>
    public const int FirstSlots = 2;

    public PlayerController? player;

    public event Action<SkillData>? OnSkillUsed;
    public event Action<SkillData, float>? OnCooldownUpdated;
    public event Action<SkillData>? OnSkillLearned;
    public event Action<SkillData>? OnSkillEquipped;
    public event Action<SkillData>? OnSkillUnequipped;
    public event Action? OnMaxSkillSlotsChanged;
    public event Action<SkillData, SkillData>? OnSkillReplaced;
    public event Action<SkillData, int>? OnSkillLevelChanged;

    protected override void Awake()
    {
        player ??= GetComponent<PlayerController>();
        if (player is null)
        {
            Log.Error("SkillManager 需要同一对象上的 PlayerController 组件");
        }
    }

    public int MaxSkillSlots => maxSkillSlots;

    public bool HasSkill(SkillData? skill) => skill is not null && (allLearnedSkills.ContainsKey(skill) || equipmentSkills.ContainsKey(skill));

    public bool IsLearnedSkill(SkillData? skill) => skill is not null && allLearnedSkills.ContainsKey(skill);

    public bool HasEquipmentSkill(SkillData? skill) => skill is not null && equipmentSkills.ContainsKey(skill);

    public bool IsSkillEquipped(SkillData? skill) => skill is not null && equippedSkills.Contains(skill);

    public bool CanEquipSkill() => equippedSkills.Count < maxSkillSlots;

    /// <summary>Whether the passive's effects are laid now.</summary>
    public bool IsPassiveApplied(SkillData? skill) => skill is not null && _appliedPassives.Contains(skill);

    public int GetSkillLevel(SkillData? skill)
    {
        if (skill is null)
        {
            return 0;
        }

        // The learned level comes first: a skill learned to 3 and also granted at 1 counts as 3.
        // Zero means the hero does not have it.
        if (allLearnedSkills.TryGetValue(skill, out int level))
        {
            return level;
        }

        return equipmentSkills.TryGetValue(skill, out int eq) ? eq : 0;
    }

    /// <summary>
    /// This is the level effects are run with. The extra levels are not capped by maxLevel: learned
    /// level 3 with 2 extra runs at 5.
    /// </summary>
    public int GetEffectiveSkillLevel(SkillData? skill) => GetSkillLevel(skill) + (player?.extraSkillEffectLevel ?? 0);

    public List<SkillData> GetAllLearnedSkills() => allLearnedSkills.Keys.ToList();

    /// <summary>
    /// This is the live slot list and not a copy; changing it directly would skip laying or
    /// removing passives.
    /// </summary>
    public List<SkillData> GetEquippedSkills() => equippedSkills;

    public List<SkillData> GetEquipmentSkills() => equipmentSkills.Keys.ToList();

    /// <summary>The equipped skills in slot order, then the granted ones (a skill that is both comes twice): the auto-cast order.</summary>
    public IEnumerable<SkillData> GetAllUsableSkills()
    {
        // The sequence is lazy, so the caller may cast between steps. The index loop bears slot
        // changes, but adding a grant during the key loop below would make it throw.
        for (int i = 0; i < equippedSkills.Count; i++)
        {
            yield return equippedSkills[i];
        }

        foreach (SkillData s in equipmentSkills.Keys)
        {
            yield return s;
        }
    }

}
