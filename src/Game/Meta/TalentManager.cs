using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Holds the talent content and the line chosen for new runs. Ranks, unlocking and talent stones
/// build on this.
/// </summary>
public sealed class TalentManager : Component
{
    public static TalentManager? Instance { get; private set; }

    public TalentConfig? talentConfig;
    public TalentType curTalentType = TalentType.Magic;

    public TalentType CurTalentType => curTalentType;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void SetTalentType(TalentType type) => curTalentType = type;

    public TalentData? GetTalentData(TalentType type)
    {
        if (talentConfig is null)
        {
            Log.Error("TalentConfig 未配置！");
            return null;
        }

        return talentConfig.GetTalentData(type);
    }
}
