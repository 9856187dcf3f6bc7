using CityDrive.Engine.Storage;

namespace CityDrive.Engine.Services;

/// <summary>
/// How the in-game ad network behaves: its public address, how often it fills a request, scripted errors,
/// how long its house ads run and how big its banner is. Field names are the keys of the settings file.
/// </summary>
[Serializable]
public sealed class AdNetworkSettings
{
    /// <summary>Probed before initialisation; empty = no probe (the network runs inside the game).</summary>
    public string publicAddress = "";
    /// <summary>Chance (0..1) that a request gets an ad; a miss answers "No fill".</summary>
    public float fillRate = 1f;
    /// <summary>Frames between a call and the network's answer.</summary>
    public int answerFrames = 1;
    /// <summary>Real-time seconds a rewarded video runs before it pays.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>Real-time seconds before an interstitial can be closed.</summary>
    public float interstitialSeconds = 3f;
    /// <summary>Canvas units per banner unit, so a 320x50 banner reads on a large screen.</summary>
    public float bannerScale = 2f;
    /// <summary>When set, initialisation never reports success.</summary>
    public bool initializeFails;
    /// <summary>When set, a watched rewarded video reports its reward twice (as some networks do).</summary>
    public bool reportRewardTwice;
    /// <summary>Errors given to the next requests, one each, before any fill.</summary>
    public List<string> requestErrors = new();
    /// <summary>Errors given to the next shows, one each.</summary>
    public List<string> showErrors = new();

    public AdNetworkSettings Copy() => JsonRecord.Deserialize<AdNetworkSettings>(JsonRecord.Serialize(this));
}
