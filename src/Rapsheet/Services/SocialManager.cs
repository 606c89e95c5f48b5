namespace Rapsheet.Services;

/// <summary>Starts the social-network SDK, reports the app's activation, and stops the game clock while the SDK covers the screen.</summary>
public class SocialManager : Component
{
    public override void Awake()
    {
        var sdk = World.Devices.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideGame);
        KeepAcrossLoads();
    }

    public void InitCallback()
    {
        var sdk = World.Devices.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log.Warning("Failed to initialize the social SDK");
    }

    /// <summary>Everything on scaled game time stands still while the SDK's screen hides the game.</summary>
    public void OnHideGame(bool isGameShown)
    {
        Time.TimeScale = isGameShown ? 1 : 0;
    }
}
