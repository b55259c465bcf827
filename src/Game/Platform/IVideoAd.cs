namespace Stonewalk.Game.Platform;

/// <summary>A rewarded video a screen asked for: playing it reports to the callbacks it was made with.</summary>
public interface IVideoAd
{
    void ShowAd();
}
