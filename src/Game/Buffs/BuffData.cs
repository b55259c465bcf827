using Stonewalk.Engine;

namespace Stonewalk.Game;

public enum BuffDurationType
{
    Instant = 0,
    Timed = 1,
    Permanent = 2,
}

public enum BuffStackRule
{
    None = 0,
    RefreshDuration = 1,
    Independent = 2,
    MaxOne = 3,
    Multiple = 4,
}

/// <summary>
/// A buff effect: what a buff does to its target while it is laid. Shared content object; state it
/// lays on a target is keyed by the buff instance's identifier.
/// </summary>
public abstract class EffectSO
{
    public string id = "";

    public virtual void Apply(GameObject target, int instanceId, int stacks)
    {
    }

    public virtual void Remove(GameObject target, int instanceId, int stacks)
    {
    }

    public virtual void UpdateEffect(GameObject target, int instanceId, float deltaTime)
    {
    }

    /// <summary>Texts for the description's placeholders at the given stack count.</summary>
    public virtual string[] GetParamDescriptions(int stacks) => Array.Empty<string>();
}

/// <summary>A buff definition (content).</summary>
public sealed class BuffData
{
    public string buffID = "";
    public string buffName = "";
    public string description = "";
    public string? icon;
    public BuffDurationType durationType = BuffDurationType.Timed;
    public float duration = 5f;
    public BuffStackRule stackRule = BuffStackRule.RefreshDuration;
    public int maxStacks = 1;
    public List<EffectSO> effects = new();
    public bool isBeneficial = true;
    public bool showInUI = true;
    public bool isUniversal = true;
    public List<TalentType> allowedTalentTypes = new();
    public bool availableInCardSystem = true;
}

/// <summary>One active buff on the hero.</summary>
public sealed class BuffInstance
{
    public BuffInstance(BuffData data, int instanceId, int stacks, GameObject? source)
    {
        this.data = data;
        this.instanceId = instanceId;
        this.stacks = stacks;
        this.source = source;
        remainingTime = data.durationType == BuffDurationType.Timed ? data.duration : float.MaxValue;
    }

    public BuffData data;
    public int instanceId;
    public int stacks;
    public float remainingTime;
    public GameObject? source;
    public float effectTimer;

    public bool IsExpired => remainingTime <= 0 && data.durationType == BuffDurationType.Timed;
}

/// <summary>All buff definitions, loaded once at start-up by the key "BuffDatabase".</summary>
public sealed class BuffDatabase
{
    public const string AssetKey = "BuffDatabase";

    public static BuffDatabase? Instance { get; set; }

    public List<BuffData> allBuffs = new();

    /// <summary>Loads the database once; later calls complete at once.</summary>
    public static AssetRequest<BuffDatabase>? LoadAsync(World world, Action<bool> done)
    {
        if (Instance is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<BuffDatabase> req = world.Assets.LoadAsync<BuffDatabase>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                Instance = r.Result;
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load BuffDatabase: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    public BuffData? GetBuffByID(string id)
    {
        foreach (BuffData? b in allBuffs)
        {
            if (b is not null && string.Equals(b.buffID, id, StringComparison.Ordinal))
            {
                return b;
            }
        }

        return null;
    }

    public List<BuffData> GetBuffsForTalent(TalentType talent, bool includeUniversal)
    {
        var list = new List<BuffData>();
        foreach (BuffData? b in allBuffs)
        {
            if (b is null || !b.availableInCardSystem)
            {
                continue;
            }

            if ((includeUniversal && b.isUniversal) || b.allowedTalentTypes.Contains(talent))
            {
                list.Add(b);
            }
        }

        return list;
    }
}

/// <summary>Temporary attribute modifiers keyed by a laying instance; the hero's and monsters' buff managers both take them.</summary>
public interface IAttributeModifier
{
    void AddTempFlatModifier(AttributeType type, int instanceId, float value);

    void RemoveTempFlatModifier(AttributeType type, int instanceId);

    void AddTempPercentModifier(AttributeType type, int instanceId, float value);

    void RemoveTempPercentModifier(AttributeType type, int instanceId);
}
