using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Buffs;

/// <summary>A buff definition (content).</summary>
public sealed class BuffData
{
    public string buffID = "";
    public string buffName = "";
    public string description = "";
    public string? icon;
    public BuffDurationType durationType = BuffDurationType.Timed;
    [ContentRange(0, 3_600)]
    public float duration = 5f;
    public BuffStackRule stackRule = BuffStackRule.RefreshDuration;
    [ContentRange(1, 1_000)]
    public int maxStacks = 1;
    public List<EffectSO> effects = new();
    public bool isBeneficial = true;
    public bool showInUI = true;
    public bool isUniversal = true;
    public List<TalentType> allowedTalentTypes = new();
    public bool availableInCardSystem = true;
}
