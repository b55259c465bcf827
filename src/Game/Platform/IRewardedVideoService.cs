namespace Stonewalk.Game.Platform;

/// <summary>The ad service behind <see cref="AdManager"/> (the ad SDK's place): initialisation and rewarded videos.</summary>
public interface IRewardedVideoService
{
    /// <summary>Initialises the service; false with the service's message when it cannot run.</summary>
    bool Init(PlatformSettings settings, out string message);

    /// <summary>Loads a rewarded video for the ad space and shows it once loaded, reporting to the listener.</summary>
    void LoadAndShow(long adSpaceId, IRewardVideoListener listener);

    /// <summary>Drops a load that is no longer wanted (it timed out); its listener hears nothing more.</summary>
    void Cancel(IRewardVideoListener listener);
}
