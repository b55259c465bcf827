using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// A passive that keeps a bonus on the hero in step with one of his events: laid when it runs,
/// refreshed on every such event and level-up, taken back whole on removal.
/// </summary>
public abstract class HeroBonusEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public int currentLevel;
    [JsonIgnore]
    public bool isSubscribed;
    [JsonIgnore]
    public PlayerController? cachedPlayer;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        Unsubscribe();
        cachedPlayer = hero;
        currentLevel = skillLevel;
        Bind(hero);
        Subscribe(hero);
        isSubscribed = true;
        UpdateBonus(hero);
    }

    /// <summary>Lays the bonus the hero's state and the level ask for now.</summary>
    public abstract void UpdateBonus(PlayerController hero);

    /// <summary>Starts a fresh binding to the hero (nothing of this effect is laid on him yet).</summary>
    protected virtual void Bind(PlayerController hero)
    {
    }

    protected abstract void Subscribe(PlayerController hero);

    protected abstract void Unsubscribe(PlayerController hero);

    /// <summary>Takes back everything laid; the hero is null when his object is gone.</summary>
    protected abstract void ClearBonus(PlayerController? hero);

    /// <summary>The event handlers' common body.</summary>
    protected void Refresh()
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
        ClearBonus(hero != null ? hero : null);
        cachedPlayer = null;
    }

    private void Unsubscribe()
    {
        if (isSubscribed && cachedPlayer is not null)
        {
            Unsubscribe(cachedPlayer);
        }

        isSubscribed = false;
    }
}
