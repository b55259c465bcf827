using Stonewalk.Game.Run;
namespace Stonewalk.Game.Equipment;

public enum SocketAttempt
{
    /// <summary>No gem is waiting: the click is an ordinary selection.</summary>
    NotWaiting,

    /// <summary>"镶嵌成功": the wait is over.</summary>
    Socketed,

    /// <summary>"镶嵌失败，请检查装备类型或槽位上限": the gem keeps waiting.</summary>
    Failed,
}

/// <summary>
/// The bag's wait for the equipment a free gem goes into. It ends with a socketing, the cancel button,
/// and whenever the bag closes or opens again, so a gem never waits across screens; the gem must
/// still be the hero's own and free when the equipment is picked.
/// </summary>
public sealed class SocketingWait
{
    public const string SocketedText = "镶嵌成功";
    public const string FailedText = "镶嵌失败，请检查装备类型或槽位上限";
    public const string BusyText = "请先取消镶嵌等待";

    private readonly GemManager _gems;

    public SocketingWait(GemManager gems) => _gems = gems;

    public GemData? PendingGem { get; private set; }

    public bool IsWaiting => PendingGem is not null;

    /// <summary>Starts waiting for the gem (the hero's own, free one); false otherwise.</summary>
    public bool Begin(GemData? gem)
    {
        if (gem is null || gem.IsSocketed || !_gems.Owns(gem))
        {
            return false;
        }

        PendingGem = gem;
        return true;
    }

    /// <summary>The prompt the description shows while waiting.</summary>
    public string Prompt() => PendingGem is null
        ? ""
        : "<color=yellow>等待镶嵌</color>\n请点击一个可以镶嵌的装备（" + EquipmentTexts.GemPromptWord(PendingGem.gemType) + "）";

    public void Cancel() => PendingGem = null;

    /// <summary>The bag was shown: a wait left from an earlier opening ends.</summary>
    public void OnBagShown() => Cancel();

    /// <summary>The bag was closed: the wait ends with it.</summary>
    public void OnBagClosed() => Cancel();

    /// <summary>An equipment item was clicked while waiting: socket the pending gem into it.</summary>
    public SocketAttempt TrySocket(EquipmentData? equipment)
    {
        if (PendingGem is not { } gem)
        {
            return SocketAttempt.NotWaiting;
        }

        if (!RunActions.Socket(_gems, gem, equipment))
        {
            return SocketAttempt.Failed;
        }

        PendingGem = null;
        return SocketAttempt.Socketed;
    }
}
