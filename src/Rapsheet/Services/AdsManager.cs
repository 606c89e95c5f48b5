namespace Rapsheet.Services;

/// <summary>Starts the second advertising network for the whole run; in a debug build it starts in test mode.</summary>
public class AdsManager : Component
{
    public const string AdNetwork = "mediation";

    public override void Awake()
    {
        KeepAcrossLoads();
        World.Devices.Advertising.Initialize(AdNetwork, Const.IS_DEBUG_MODE);
    }
}
