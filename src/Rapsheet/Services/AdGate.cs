using Rapsheet.Engine.Devices;

namespace Rapsheet.Services;

/// <summary>
/// The one place that answers the level's requests for a break: an interstitial after a won level, a
/// rewarded break before a reward. Every request is granted without an advertisement, on the gate's
/// next frame step, after the asking call has returned; a request is one flag, so asking twice before
/// that step is answered once.
/// </summary>
public class AdGate : Component
{
    public const string AdNetwork = "interstitial-and-rewarded";

    public static AdGate? Instance;

    private bool isHandleInterstitialOnAdClosed;
    private bool isHandleUserEarnedReward;

    public override void Awake()
    {
        Instance = this;
        KeepAcrossLoads();
        World.Devices.Advertising.Initialize(AdNetwork, false);
    }

    public bool ShowInterstitial()
    {
        isHandleInterstitialOnAdClosed = true;
        return true;
    }

    public bool ShowRewarded()
    {
        isHandleUserEarnedReward = true;
        return true;
    }

    public bool IsInterstitialPending => isHandleInterstitialOnAdClosed;

    public bool IsRewardedPending => isHandleUserEarnedReward;

    public override void Update()
    {
        // Each flag is cleared before its answer, so a request is answered at most once, and one
        // that finds no level controller is dropped.
        if (isHandleInterstitialOnAdClosed)
        {
            isHandleInterstitialOnAdClosed = false;
            World.FindFirst<IAdGateListener>()?.HandleInterstitialOnAdClosed();
        }
        if (isHandleUserEarnedReward)
        {
            isHandleUserEarnedReward = false;
            World.FindFirst<IAdGateListener>()?.HandleUserEarnedReward();
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
