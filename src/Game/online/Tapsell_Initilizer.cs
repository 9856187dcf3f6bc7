namespace CityDrive.Game.Online;

/// <summary>
/// Initialises the ad network once per run, after a probe of its public address. A scene that holds this
/// component initialises early, on its first frame.
/// </summary>
public class Tapsell_Initilizer : Component
{
    private sealed class State { public bool initilized; }

    private static State S => EngineContext.Current.GetService(() => new State());

    /// <summary>Set when the network reports that it is ready; never cleared during the run.</summary>
    public static bool Initilized => S.initilized;

    protected override void Start() => Initilize();

    /// <summary>
    /// Runs <paramref name="successaction"/> once the network is (being) initialised, or <paramref name="failedaction"/>
    /// when its address cannot be reached. Until the network's own callback arrives, every call probes and initialises again.
    /// </summary>
    public static void Initilize(Action? successaction = null, Action? failedaction = null)
    {
        var state = S;
        if (state.initilized) { Run(successaction); return; }
        var network = TapsellSettings.Network;
        string address = network.PublicAddress;
        if (string.IsNullOrWhiteSpace(address)) { StartNetwork(state, successaction); return; }
        ApplicationOptions.CheckInternetConnection(() => StartNetwork(state, successaction), () => Run(failedaction), address);
    }

    private static void StartNetwork(State state, Action? successaction)
    {
        var network = TapsellSettings.Network;
        network.Initialize(TapsellSettings.TAPSELLPLUS_KEY, _ => state.initilized = true);
        network.SetGdprConsent(true);
        Run(successaction);
    }

    internal static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"[Tapsell] An ad step failed: {e}"); }
    }
}
