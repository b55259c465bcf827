using Stonewalk.Engine;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Factions;

/// <summary>
/// Counts, for each faction, the hero's equipped skills that carry it, and keeps the buff of the
/// highest reached tier of each faction laid on him (only that one). Lives with the hero of one run;
/// recounts on every equip and unequip and after a saved run has loaded.
/// </summary>
public sealed class FactionManager : Component
{
    public static FactionManager? Instance => World.Current?.Services.Get<FactionManager>();

    public Dictionary<string, int> currentCounts = new(StringComparer.Ordinal);

    /// <summary>Faction → the required count of its active tier.</summary>
    public Dictionary<string, int> activeTiers = new(StringComparer.Ordinal);

    /// <summary>Raised at the end of every completed refresh.</summary>
    public event Action? OnFactionsUpdated;

    private PlayerController? _hero;
    private SkillManager? _skills;

    // Tier buffs are laid on behalf of the tier itself, so they never take what another source laid.
    private readonly Dictionary<string, FactionTier> _grantedTiers = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        World.Services.Set(this);
        _hero = GetComponent<PlayerController>();
        Subscribe(GetComponent<SkillManager>());
    }

    // The hero's own object holds the skill manager; a manager placed elsewhere finds the hero when it starts.
    protected override void Start() => Subscribe((_hero ??= PlayerController.Instance)?.skillManager);

    private void Subscribe(SkillManager? skills)
    {
        if (_skills is not null || skills is null)
        {
            return;
        }

        _skills = skills;
        _skills.OnSkillEquipped += OnSkillChanged;
        _skills.OnSkillUnequipped += OnSkillChanged;
    }

    protected override void OnDestroy()
    {
        if (_skills is not null)
        {
            _skills.OnSkillEquipped -= OnSkillChanged;
            _skills.OnSkillUnequipped -= OnSkillChanged;
        }

        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    private void OnSkillChanged(SkillData _) => RefreshAllFactions();

    public int GetFactionCount(string factionId) => currentCounts.GetValueOrDefault(factionId);

    /// <summary>The active tier of the faction, or null.</summary>
    public FactionTier? GetActiveTier(string factionId) => _grantedTiers.GetValueOrDefault(factionId);

    public List<string> GetAllFactionIds() => FactionConfig.Instance?.factions.Select(f => f.factionId).ToList() ?? new List<string>();

    /// <summary>Recounts the equipped skills' factions and moves each faction's tier buff to the highest reached tier.</summary>
    public void RefreshAllFactions()
    {
        PlayerController? hero = _hero ?? PlayerController.Instance;
        SkillManager? skills = hero?.skillManager;
        if (FactionConfig.Instance is not { } config || hero is null || skills is null)
        {
            return;
        }

        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (SkillData s in skills.equippedSkills)
        {
            foreach (string? id in s.factionIds)
            {
                if (!string.IsNullOrEmpty(id))
                {
                    counts[id] = counts.GetValueOrDefault(id) + 1;
                }
            }
        }

        var chosen = new Dictionary<string, FactionTier>(StringComparer.Ordinal);
        foreach ((string id, int count) in counts)
        {
            if (config.GetFaction(id) is not { } faction)
            {
                continue;
            }

            FactionTier? best = null;
            foreach (FactionTier t in faction.tiers)
            {
                if (t.requiredCount > 0 && t.requiredCount <= count && (best is null || t.requiredCount > best.requiredCount))
                {
                    best = t;
                }
            }

            if (best is not null)
            {
                chosen[id] = best;
            }
        }

        if (hero.buffManager is not { } buffs)
        {
            return;
        }

        using (hero.BatchStatsChanges())
        {
            foreach ((string id, FactionTier old) in _grantedTiers.ToList())
            {
                if (chosen.TryGetValue(id, out FactionTier? same) && ReferenceEquals(same, old))
                {
                    continue;
                }

                buffs.RemoveBuffFrom(old, old.buffData);
                _grantedTiers.Remove(id);
                activeTiers.Remove(id);
            }

            foreach ((string id, FactionTier tier) in chosen)
            {
                if (_grantedTiers.ContainsKey(id))
                {
                    continue;
                }

                buffs.AddBuffFrom(tier, tier.buffData, null, "faction:" + id + ":" + tier.requiredCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _grantedTiers[id] = tier;
                activeTiers[id] = tier.requiredCount;
            }
        }

        currentCounts = counts;
        OnFactionsUpdated?.Invoke();
    }
}
