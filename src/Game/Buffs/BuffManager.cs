using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Buffs;

/// <summary>
/// The hero's active buffs, and who laid them (a worn item, a faction tier). Their effects lay their
/// modifiers in the hero's modifier store under their instance, through which his attributes always
/// pass: (base + flat) × (1 + percent).
/// </summary>
public sealed class BuffManager : BuffHost
{
    public PlayerController? player;

    // Which source laid what: a worn item or a faction tier holds its instance (and the stacks it
    // added), so taking the source away removes only its own share. Buffs restored from a save are
    // adopted by their sources while the hero loads instead of being laid a second time.
    private readonly List<Claim> _claims = new();
    private readonly List<BuffInstance> _restored = new();
    /// <summary>
    /// How much of each restored instance is still free to adopt: stacks for a Multiple buff,
    /// otherwise 1 for the whole instance.
    /// </summary>
    private readonly Dictionary<BuffInstance, int> _adoptable = new();

    // The stacks each source held of a stacking buff when the run was saved, by (source key, buff):
    // a restored instance gives each source exactly its own share back.
    private readonly Dictionary<(string Source, string Buff), int> _savedShares = new();

    private sealed class Claim(object owner, string? key, BuffInstance instance, int stacks)
    {
        public readonly object Owner = owner;
        public readonly string? Key = key;
        public readonly BuffInstance Instance = instance;
        public int Stacks = stacks;
    }

    public event Action<BuffInstance>? OnBuffAdded;
    public event Action<BuffInstance>? OnBuffRemoved;
    public event Action<BuffInstance>? OnBuffStackChanged;

    protected override void Awake()
    {
        // May stay null; later uses are null-conditional, so buffs still work without stat
        // notifications.
        player = GetComponent<PlayerController>();
    }

    /// <summary>The hero's modifier store (none without a hero).</summary>
    public ModifierStore? Modifiers => player?.Modifiers;

    public float TotalFlatDamageReduction => Modifiers?.Total(ModifierKind.FlatDamageReduction) ?? 0f;

    public float TotalPercentDamageReduction => Modifiers?.Total(ModifierKind.PercentDamageReduction) ?? 0f;

    /// <summary>The attribute through the hero's modifiers: (base + flat) × (1 + percent).</summary>
    public float GetModifiedAttribute(AttributeType type, float baseValue) => Modifiers?.Apply(type, baseValue) ?? baseValue;

    public void AddBuff(BuffData? buffData, int stacks, GameObject? source)
    {
        if (buffData is not null)
        {
            Lay(buffData, stacks, buffData.duration, source);
        }
    }

    /// <summary>Removes the effects at the old count and applies them at the new one, as one change of the hero's stats.</summary>
    protected override void Restack(BuffInstance b, int count)
    {
        using (player?.BatchStatsChanges())
        {
            base.Restack(b, count);
            OnBuffStackChanged?.Invoke(b);
        }
    }

    // Only a timed buff has time to get back.
    protected override void Refresh(BuffInstance b, float duration)
    {
        if (b.data.durationType == BuffDurationType.Timed)
        {
            b.remainingTime = b.data.duration;
        }
    }

    protected override BuffInstance Create(BuffData data, int stacks, float duration, GameObject? source)
    {
        var inst = new BuffInstance(data, nextInstanceId++, stacks, source);
        ApplyEffects(inst);
        activeBuffs.Add(inst);
        OnBuffAdded?.Invoke(inst);
        return inst;
    }

    public void RemoveBuff(BuffInstance? buff)
    {
        if (buff is null)
        {
            return;
        }

        // Effects are undone first, with the instance's identifier and current stacks; then every
        // record that refers to the instance goes, so no claim or adoption can reach it. Listeners
        // are told once it is gone.
        RemoveEffects(buff);
        activeBuffs.Remove(buff);
        _claims.RemoveAll(c => ReferenceEquals(c.Instance, buff));
        _adoptable.Remove(buff);
        _restored.Remove(buff);
        OnBuffRemoved?.Invoke(buff);
    }

    // ---- buffs held by a source ----

    /// <summary>
    /// Lays one stack of a buff on behalf of <paramref name="owner"/> (a worn item, a faction tier),
    /// under the buff's stack rule, and remembers what the owner added. While the hero loads a saved
    /// run, a restored instance of the buff is adopted instead, so resuming lays nothing twice.
    /// <paramref name="ownerKey"/> names the owner in the save (an item's id), so a continued run
    /// gives it back the very stacks it held.
    /// </summary>
    public void AddBuffFrom(object owner, BuffData? buffData, GameObject? source, string? ownerKey = null)
    {
        if (buffData is null || FindClaim(owner, buffData) is not null)
        {
            return;
        }

        if (Adopt(owner, ownerKey, buffData))
        {
            return;
        }

        BuffInstance? existing = FirstWithId(buffData.buffID);
        int before = existing?.stacks ?? 0;
        int count = activeBuffs.Count;
        AddBuff(buffData, 1, source);
        if (buffData.stackRule == BuffStackRule.Independent || existing is null)
        {
            if (activeBuffs.Count > count && ReferenceEquals(activeBuffs[^1].data, buffData))
            {
                BuffInstance created = activeBuffs[^1];
                _claims.Add(new Claim(owner, ownerKey, created, created.stacks));
            }

            return;
        }

        _claims.Add(new Claim(owner, ownerKey, existing, buffData.stackRule == BuffStackRule.Multiple ? existing.stacks - before : 0));
    }

    /// <summary>
    /// Takes back what <paramref name="owner"/> laid with <see cref="AddBuffFrom"/>: its stacks of a
    /// stacking buff, or the instance once no other source holds it. Nothing when it holds nothing.
    /// </summary>
    public void RemoveBuffFrom(object owner, BuffData? buffData)
    {
        if (buffData is null || FindClaim(owner, buffData) is not { } claim)
        {
            return;
        }

        _claims.Remove(claim);
        BuffInstance inst = claim.Instance;
        if (!activeBuffs.Contains(inst))
        {
            return;
        }

        bool othersHold = false;
        foreach (Claim c in _claims)
        {
            othersHold |= ReferenceEquals(c.Instance, inst);
        }

        if (inst.data.stackRule != BuffStackRule.Multiple)
        {
            if (!othersHold)
            {
                RemoveBuff(inst);
            }

            return;
        }

        int count = inst.stacks - claim.Stacks;

        // A holder that found the buff at its cap added nothing; it takes over the freed stack.
        foreach (Claim c in _claims)
        {
            if (count >= inst.data.maxStacks)
            {
                break;
            }

            if (ReferenceEquals(c.Instance, inst) && c.Stacks == 0)
            {
                c.Stacks = 1;
                count++;
            }
        }

        if (count <= 0)
        {
            RemoveBuff(inst);
        }
        else if (count != inst.stacks)
        {
            Restack(inst, count);
        }
    }

    /// <summary>Whether <paramref name="owner"/> holds a buff of that identifier.</summary>
    public bool HoldsBuff(object owner, BuffData buffData) => FindClaim(owner, buffData) is not null;

    private Claim? FindClaim(object owner, BuffData buffData)
    {
        foreach (Claim c in _claims)
        {
            // Owners are compared by reference, so a source must pass the same object when adding
            // and removing; buffs are compared by identifier.
            if (ReferenceEquals(c.Owner, owner) && c.Instance.data.buffID == buffData.buffID)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes a restored instance for the owner: of a stacking buff the stacks the save says it held
    /// (none when it had found the buff full; one for a save that does not say), a whole instance of
    /// an independent one, a share of any other. False when no restored instance is left to take.
    /// </summary>
    private bool Adopt(object owner, string? key, BuffData buffData)
    {
        if (key is not null && _savedShares.Remove((key, buffData.buffID), out int share))
        {
            foreach (BuffInstance b in _restored)
            {
                if (b.data.buffID != buffData.buffID || b.data.stackRule != BuffStackRule.Multiple || !_adoptable.TryGetValue(b, out int left))
                {
                    continue;
                }

                if (share > 0 && left <= 0)
                {
                    continue;
                }

                int take = Math.Clamp(share, 0, left);
                _adoptable[b] = left - take;
                _claims.Add(new Claim(owner, key, b, take));
                return true;
            }
        }

        foreach (BuffInstance b in _restored)
        {
            if (b.data.buffID != buffData.buffID || !_adoptable.TryGetValue(b, out int left) || left <= 0)
            {
                continue;
            }

            switch (b.data.stackRule)
            {
                case BuffStackRule.Multiple:
                    _adoptable[b] = left - 1;
                    _claims.Add(new Claim(owner, key, b, 1));
                    return true;
                case BuffStackRule.Independent:
                    _adoptable[b] = 0;
                    _claims.Add(new Claim(owner, key, b, b.stacks));
                    return true;
                case BuffStackRule.None:
                    continue;
                default:
                    _claims.Add(new Claim(owner, key, b, 0));
                    return true;
            }
        }

        return false;
    }

    /// <summary>The hero has loaded: restored buffs no source adopted stay as they are, owned by nobody.</summary>
    public void EndRestore()
    {
        _restored.Clear();
        _adoptable.Clear();
        _savedShares.Clear();
    }

    /// <summary>Removes every instance of the identifier, whoever laid it.</summary>
    public void RemoveBuff(string buffID)
    {
        // ToList copies the matches, because RemoveBuff changes activeBuffs during the loop.
        foreach (BuffInstance b in activeBuffs.Where(b => b.data.buffID == buffID).ToList())
        {
            RemoveBuff(b);
        }
    }

    public void RemoveAllBuffs()
    {
        for (int i = activeBuffs.Count - 1; i >= 0; i--)
        {
            // Undoing effects or notifying listeners may remove further buffs and shorten the list
            // below the index.
            if (i < activeBuffs.Count)
            {
                RemoveBuff(activeBuffs[i]);
            }
        }
    }

    public int GetBuffStacks(BuffData buffData)
    {
        foreach (BuffInstance b in activeBuffs)
        {
            // Compares the definition object, not its identifier, and reports the first instance's
            // stacks, not a sum over Independent ones.
            if (ReferenceEquals(b.data, buffData))
            {
                return b.stacks;
            }
        }

        return 0;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = activeBuffs.Count - 1; i >= 0; i--)
        {
            if (i >= activeBuffs.Count)
            {
                continue;
            }

            BuffInstance b = activeBuffs[i];
            if (b.data.durationType == BuffDurationType.Timed)
            {
                b.remainingTime -= dt;
                if (b.remainingTime <= 0)
                {
                    RemoveBuff(b);
                    continue;
                }
            }

            b.effectTimer += dt;
            IReadOnlyList<EffectSO> effects = b.data.effects;
            for (int j = 0; j < effects.Count; j++)
            {
                effects[j]?.UpdateEffect(GameObject, b, dt);
            }
        }
    }

    /// <summary>
    /// Owners and sources are not saved, which is why owners have to adopt their buffs again after
    /// a load.
    /// </summary>
    public List<SerializedActiveBuff> GetActiveBuffsSaveData() => activeBuffs.Select(b => new SerializedActiveBuff
    {
        buffID = b.data.buffID,
        stacks = b.stacks,
        remainingTime = b.remainingTime,
        effectTimer = b.effectTimer,
    }).ToList();

    /// <summary>
    /// The stacks each named source (an item's id) holds of each stacking buff it laid: what it
    /// added, none when it found the buff full. Saved with the run, so a continue gives each source
    /// back exactly its share.
    /// </summary>
    public List<SerializedBuffShare> GetBuffSharesSaveData()
    {
        var list = new List<SerializedBuffShare>();
        foreach (Claim c in _claims)
        {
            if (c.Key is not null && c.Instance.data.stackRule == BuffStackRule.Multiple && activeBuffs.Contains(c.Instance))
            {
                list.Add(new SerializedBuffShare { sourceID = c.Key, buffID = c.Instance.data.buffID, stacks = c.Stacks });
            }
        }

        return list;
    }

    /// <summary>The saved shares of a continued run, after its buffs are restored and before their sources lay them again.</summary>
    public void LoadBuffShares(List<SerializedBuffShare>? shares)
    {
        _savedShares.Clear();
        foreach (SerializedBuffShare? s in shares ?? Enumerable.Empty<SerializedBuffShare>())
        {
            if (s is not null && !string.IsNullOrEmpty(s.sourceID) && !string.IsNullOrEmpty(s.buffID))
            {
                _savedShares.TryAdd((s.sourceID, s.buffID), Math.Max(s.stacks, 0));
            }
        }
    }

    public void LoadSaveData(List<SerializedActiveBuff>? list)
    {
        RemoveAllBuffs();
        activeBuffs.Clear();
        _claims.Clear();
        EndRestore();
        nextInstanceId = 0;
        if (list is null)
        {
            return;
        }

        var laid = new Dictionary<BuffData, int>();
        var dropped = new Dictionary<BuffData, int>();
        foreach (SerializedActiveBuff saved in list)
        {
            BuffData? data = BuffDatabase.Instance?.GetBuffByID(saved.buffID);
            if (data is null)
            {
                SaveManager.ReportSkipped("BuffID " + saved.buffID + " 未找到，跳过加载", BuffDatabase.Instance is not null);
                continue;
            }

            // No more instances than play can lay: one of a buff that refreshes or stacks in place.
            laid.TryGetValue(data, out int held);
            int most = data.stackRule == BuffStackRule.Independent ? MaxIndependentInstances : 1;
            if (held >= most)
            {
                dropped.TryGetValue(data, out int n);
                dropped[data] = n + 1;
                continue;
            }

            laid[data] = held + 1;

            var inst = new BuffInstance(data, nextInstanceId++, SavedStacks(data, saved.stacks), null)
            {
                remainingTime = SavedRemaining(data, saved.remainingTime),
                effectTimer = saved.effectTimer,
            };
            ApplyEffects(inst);
            activeBuffs.Add(inst);
            _restored.Add(inst);
            _adoptable[inst] = data.stackRule == BuffStackRule.Multiple ? Math.Max(inst.stacks, 0) : 1;
            OnBuffAdded?.Invoke(inst);
        }

        foreach ((BuffData data, int n) in dropped)
        {
            SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "{0} saved instances of buff {1} beyond the {2} its stack rule holds are left out.", n, data.buffID, laid[data]));
        }
    }

    /// <summary>Instances of one buff laid side by side that a save may hold (every worn item and skill laying its own is far fewer).</summary>
    public const int MaxIndependentInstances = 16;

    // What the game can lay: one stack, or up to maxStacks of a Multiple buff (every source lays one at a time).
    private static int SavedStacks(BuffData data, int stacks)
    {
        int most = data.stackRule == BuffStackRule.Multiple ? Math.Max(data.maxStacks, 1) : 1;
        int kept = Math.Clamp(stacks, 1, most);
        if (kept != stacks)
        {
            SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved stacks {0} of buff {1} are outside 1..{2}; they read as {3}.", stacks, data.buffID, most, kept));
        }

        return kept;
    }

    // A timed buff never has more left than its duration; an untimed one does not count down.
    private static float SavedRemaining(BuffData data, float remaining)
    {
        if (data.durationType != BuffDurationType.Timed || remaining <= data.duration)
        {
            return remaining;
        }

        SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved time {0} of buff {1} is longer than its {2} s; it reads as {2}.", remaining, data.buffID, data.duration));
        return data.duration;
    }
}
