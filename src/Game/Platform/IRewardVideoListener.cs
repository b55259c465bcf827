namespace Stonewalk.Game.Platform;

/// <summary>What an ad service reports about one rewarded video it was asked to load and show.</summary>
public interface IRewardVideoListener
{
    void OnError(int code, string message);

    void OnShow();

    void OnClick();

    /// <summary>The service's verdict on the reward; only a verified one grants it.</summary>
    void OnRewardVerify(bool verified);

    void OnClose();
}
