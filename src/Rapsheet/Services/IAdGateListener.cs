namespace Rapsheet.Services;

/// <summary>What the ad gate answers: the level controller, which waits for its breaks to end.</summary>
public interface IAdGateListener
{
    /// <summary>The interstitial after a won level is over.</summary>
    void HandleInterstitialOnAdClosed();

    /// <summary>The rewarded break has been watched to the end: grant the reward.</summary>
    void HandleUserEarnedReward();
}
