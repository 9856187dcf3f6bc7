using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>
/// The standing side mission: loads wait at pickup places over the city; each one carried to the destination place
/// pays a remote amount and is remembered for good. A load counts for the place it was taken from, so two loads in
/// transit (one carried, one in the boot) each mark their own place.
/// </summary>
public class SideLevelScripts : Component
{
    public const string DoneEvent = "SideLevel_Done";

    public string SaveName = "DeliverySideMission";
    public string RemainSaveName = "Delivered Bar";
    public BarHolder? Destination;
    public SceneObject[] SideBars = [];
    public Button? RewardButton;
    public SceneObject? DoneUI;
    public Label? PayText;
    public Label? DeliveredText;
    [NotSerialized] public int CurrentbarIndex = -1;
    [NotSerialized] public int DeliveredBar;
    [NotSerialized] public int RewardForBar;

    // Each side-mission load in play, by the place it was taken from.
    private readonly Dictionary<SceneObject, int> _origins = new();

    protected override void Start()
    {
        RewardForBar = RemoteConfig.GetInt("RewardForBar", 0);
        KsData.Data.TotalSideLevelBar = SideBars.Length;
        DeliveredBar = Math.Clamp(Prefs.GetInt(SaveName + RemainSaveName, 0), 0, SideBars.Length);
        for (int c = 0; c < SideBars.Length; c++)
        {
            var place = SideBars[c];
            if (place is null) continue;
            int index = c;
            var holder = place.GetComponentInChildren<BarHolder>(includeInactive: true);
            holder?.OnGettingBar.AddListener(() => Taken(index));
            place.SetActive(!IsDelivered(index));
        }
        Destination?.OnPuttingBar.AddListener(Delivered);
    }

    /// <summary>A load taken from one of the mission's open places and not yet delivered.</summary>
    public bool IsItsLoad(SceneObject? load) => load is { IsDestroyed: false } && _origins.TryGetValue(load, out int index) && !IsDelivered(index);

    private string KeyOf(int index) => SaveName + SideBars[index].Name;
    private bool IsDelivered(int index) => Prefs.GetInt(KeyOf(index), 0) != 0;

    private void Taken(int index)
    {
        CurrentbarIndex = index;
        // The walker holds the load now; it keeps its origin wherever it is carried or stowed.
        if (SceneObject.FindFirst<FPS_Controller>(includeInactive: true)?.Bar is { IsDestroyed: false } load) _origins[load] = index;
    }

    private void Delivered()
    {
        if (Destination?.Bar is not { } load) return;
        foreach (var gone in _origins.Keys.Where(k => k.IsDestroyed).ToList()) _origins.Remove(gone);
        // A load from elsewhere (a cargo job's) or from a place already counted stays where it was put.
        if (!_origins.TryGetValue(load, out int index) || IsDelivered(index)) return;
        _origins.Remove(load);
        CurrentbarIndex = index;

        Analytics.LogEvent(DoneEvent);
        DeliveredBar = Math.Min(DeliveredBar + 1, SideBars.Length);
        Prefs.SetInt(KeyOf(index), 1);
        Prefs.SetInt(SaveName + RemainSaveName, DeliveredBar);
        SideBars[index].SetActive(false);
        Destination.DestroyBar();

        DoneUI?.SetActive(true);
        var inv = CultureInfo.InvariantCulture;
        if (PayText is not null) PayText.Text = RewardForBar.ToString(inv);
        if (DeliveredText is not null) DeliveredText.Text = string.Create(inv, $"{DeliveredBar}/{SideBars.Length}");
        KsData.SetMoney(RewardForBar);
        KsData.SaveData();
        DoubleReward.Offer(RewardButton, RewardForBar);
    }

}
