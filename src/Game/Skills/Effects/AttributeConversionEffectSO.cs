using System.Text.Json.Serialization;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Turns a share of one hero attribute into a permanent flat bonus on another, following every change
/// of the source. The bonus laid is remembered so only the difference is ever added, and removal takes
/// it all back.
/// </summary>
public abstract class AttributeConversionEffectSO : SkillEffectSO
{
    public float percent;
    public float percentPerLevel;
    [JsonIgnore]
    public int currentLevel;
    [JsonIgnore]
    public float currentBonus;
    [JsonIgnore]
    public bool isSubscribed;
    [JsonIgnore]
    public PlayerController? cachedPlayer;

    protected abstract AttributeType Source { get; }

    protected abstract AttributeType TargetAttribute { get; }

    public float Percent(int level) => Scaled(percent, percentPerLevel, level);

    public override void Execute(GameObject caster, object? target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        Unsubscribe();
        cachedPlayer = hero;
        currentLevel = skillLevel;
        currentBonus = 0;
        hero.OnStatsChanged += OnPlayerStatsChanged;
        isSubscribed = true;
        UpdateBonus(hero);
    }

    public void UpdateBonus(PlayerController hero)
    {
        float target = hero.GetAttribute(Source) * Percent(currentLevel);
        if (SkillManager.Approximately(target, currentBonus))
        {
            return;
        }

        float delta = target - currentBonus;
        currentBonus = target;
        hero.buffManager?.AddFlatModifier(TargetAttribute, delta);
        hero.TriggerStatsChanged();
    }

    public void OnPlayerStatsChanged()
    {
        if (cachedPlayer is not null && cachedPlayer != null)
        {
            UpdateBonus(cachedPlayer);
        }
    }

    public override void OnSkillLevelUp(GameObject caster, int newLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        cachedPlayer = hero;
        currentLevel = newLevel;
        UpdateBonus(hero);
    }

    public override void OnRemove(GameObject caster, int skillLevel)
    {
        if (cachedPlayer is null || !isSubscribed)
        {
            return;
        }

        PlayerController hero = cachedPlayer;
        Unsubscribe();
        float bonus = currentBonus;
        currentBonus = 0;
        if (bonus != 0 && hero != null)
        {
            hero.buffManager?.AddFlatModifier(TargetAttribute, -bonus);
        }

        cachedPlayer = null;
    }

    private void Unsubscribe()
    {
        if (isSubscribed && cachedPlayer is not null)
        {
            cachedPlayer.OnStatsChanged -= OnPlayerStatsChanged;
        }

        isSubscribed = false;
    }
}
