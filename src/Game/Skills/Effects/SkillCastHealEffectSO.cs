using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The hero heals a little on every skill he casts.</summary>
public sealed class SkillCastHealEffectSO : SkillEffectSO
{
    public float baseHeal;
    public float healPerLevel;
    [JsonIgnore]
    public PlayerController? cachedPlayer;
    [JsonIgnore]
    public int currentLevel;
    [JsonIgnore]
    public bool isSubscribed;
    private SkillManager? _skills;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        Unsubscribe();
        cachedPlayer = hero;
        currentLevel = skillLevel;
        if (hero.skillManager is { } skills)
        {
            _skills = skills;
            skills.OnSkillUsed += OnSkillUsed;
            isSubscribed = true;
        }
    }

    public void OnSkillUsed(SkillData skill)
    {
        if (cachedPlayer is not null && cachedPlayer != null)
        {
            cachedPlayer.Heal(Scaled(baseHeal, healPerLevel, currentLevel), true);
        }
    }

    public override void OnSkillLevelUp(GameObject caster, int newLevel, float range)
    {
        if (Hero(caster) is { } hero && ReferenceEquals(hero, cachedPlayer))
        {
            currentLevel = newLevel;
        }
    }

    public override void OnRemove(GameObject caster, int skillLevel)
    {
        Unsubscribe();
        cachedPlayer = null;
    }

    private void Unsubscribe()
    {
        if (isSubscribed && _skills is not null)
        {
            _skills.OnSkillUsed -= OnSkillUsed;
        }

        _skills = null;
        isSubscribed = false;
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Whole(Scaled(baseHeal, healPerLevel, skillLevel)));
}
