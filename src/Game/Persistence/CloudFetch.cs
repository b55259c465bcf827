using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

/// <summary>What a cloud fetch found.</summary>
public enum CloudFetchOutcome
{
    /// <summary>An archive whose content is a save record.</summary>
    Found,

    /// <summary>The listing succeeded and holds no archive.</summary>
    None,

    /// <summary>An archive whose content is not a save record (not Base64, not UTF-8, not one): counts as none.</summary>
    Invalid,

    /// <summary>The listing or the fetch failed or timed out: whether there is a cloud copy is unknown.</summary>
    Failed,
}

/// <summary>A cloud fetch in flight; done once, on the main thread.</summary>
public sealed class CloudFetch : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public CloudFetchOutcome Outcome { get; private set; }

    /// <summary>The cloud copy when <see cref="Outcome"/> is <see cref="CloudFetchOutcome.Found"/>.</summary>
    public SaveData? Record { get; private set; }

    /// <summary>False only when the service could not be asked (a failure or a timeout).</summary>
    public bool Answered => IsDone && Outcome != CloudFetchOutcome.Failed;

    internal void Finish(CloudFetchOutcome outcome, SaveData? record)
    {
        if (!IsDone)
        {
            (Outcome, Record, IsDone) = (outcome, record, true);
        }
    }
}

/// <summary>An upload in flight; done once, on the main thread, whatever happened.</summary>
public sealed class CloudUpload : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    internal void Finish(bool ok)
    {
        if (!IsDone)
        {
            (Succeeded, IsDone) = (ok, true);
        }
    }
}
