using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The ride-hailing app on the phone: the player requests a ride, a premium ride or a delivery; the app searches
/// for a time that shrinks as the driver rating grows, starts the job, slides the phone away and offers a cancel
/// while the job runs. While the side mission runs it shows a not-available page instead.
/// </summary>
public class ZavraApp : Component
{
    public UIMovement? PhoneMovement;
    public SceneObject? RequestPage;
    public SceneObject? SearchingPage;
    public SceneObject? OnMissionPage;
    public SceneObject? NotAvailablePage;
    public SceneObject? ZavraLevel;
    public SceneObject? ZavraDeliveryLevel;
    public Button? MaveloRequestButton;
    public Button? ZavraRequestButton;
    public Button? ZavraDeliveryRequestButton;
    public Button? CancellButton;
    public float ZavraCancellNegativePoint = 10;
    public SceneObject? ZavraCancellUI;
    public string FailCause = "";
    public Label? CauseTitle;
    public float MaxWaitingTime = 25;
    public float MinWaitingTime = 4;
    /// <summary>The refusal shown when the player has no car to do a job with.</summary>
    public string NoCarText = "";
    [NotSerialized] public bool IsSearching;

    private Routine? _search;
    private Action? _cancel;
    private bool _bound;

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        MaveloRequestButton?.OnClick.AddListener(RequestMavelo);
        ZavraRequestButton?.OnClick.AddListener(RequestRide);
        ZavraDeliveryRequestButton?.OnClick.AddListener(RequestDelivery);
        NotAvailablePage?.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(RefreshNotAvailable);
    }

    protected override void OnEnable() => RefreshNotAvailable();

    protected override void OnDisable()
    {
        if (!IsSearching) return;
        // Closing the phone mid-search starts no job, and says so: a press meant for the pause button lands on the
        // phone's dim and closes it. (In a scene being unloaded the popup queue goes with it, unseen.)
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Failure, 3f, JobTexts.SearchStoppedText, "", null, null, null));
        IsSearching = false;
        StopRoutine(_search);
        _search = null;
        OnMissionPage?.SetActive(false);
        SearchingPage?.SetActive(false);
        RequestPage?.SetActive(true);
    }

    public void RefreshNotAvailable() => NotAvailablePage?.SetActive(SceneValues.Instance()?.DoingSideMission ?? false);

    /// <summary>Seconds of a search at driver rating r of cap m: longest at 0, shortest at the cap.</summary>
    public static float WaitingTime(float r, float m, float max, float min)
    {
        // A cap of 0 or below gives no rating share, so the longest wait.
        float w = m > 0 ? (m - r) / m * max : max;
        w = MathF.Min(w, max);
        return MathF.Max(w, min);
    }

    private ZavraLevelManager? Passenger => ZavraLevel?.GetComponent<ZavraLevelManager>();
    private DeliveryJob? Delivery => ZavraDeliveryLevel?.GetComponent<DeliveryJob>();

    /// <summary>
    /// Every job is done with the player's car (the ride is driven, the load goes into its trunk): without one a
    /// request could only run out of time, so it is refused with the reason and nothing is searched for.
    /// </summary>
    private bool HasCar()
    {
        // The tutorial switches the car's controls off while it teaches them; the car is there all the same.
        foreach (var car in SceneObject.FindAll<CarInteractionController>(includeInactive: true))
        {
            if (car.SceneObject.ActiveInHierarchy) return true;
        }
        if (NoCarText.Length > 0) Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Failure, 3f, NoCarText, "", null, null, null));
        return false;
    }

    public void RequestMavelo()
    {
        if (!HasCar()) return;
        if (SceneObject.FindFirst<CarSetter>() is not { Mavelo: true })
        {
            Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Failure, 3f, JobTexts.NoMaveloText, "", null, null, null));
            return;
        }
        RequestPassenger(true);
    }

    public void RequestRide()
    {
        if (HasCar()) RequestPassenger(false);
    }

    private void RequestPassenger(bool mavelo)
    {
        var job = Passenger;
        if (job is null || ZavraLevel is null) { Log.Warning("[ZavraApp] no passenger job in the scene"); return; }
        job.Mavelo = mavelo;
        job.OnEndLevel.AddListener(BackToRequestsFromRide);
        StartSearch(ZavraLevel);
    }

    public void RequestDelivery()
    {
        if (!HasCar()) return;
        var job = Delivery;
        if (job is null || ZavraDeliveryLevel is null) { Log.Warning("[ZavraApp] no delivery job in the scene"); return; }
        job.OnEndLevel.AddListener(BackToRequestsFromDelivery);
        StartSearch(ZavraDeliveryLevel);
    }

    private void StartSearch(SceneObject level)
    {
        StopRoutine(_search);
        _search = StartRoutine(StartLevel(level));
    }

    private void BackToRequestsFromRide()
    {
        BackToRequests();
        Passenger?.OnEndLevel.RemoveAllListeners();
    }

    private void BackToRequestsFromDelivery()
    {
        BackToRequests();
        Delivery?.OnEndLevel.RemoveAllListeners();
    }

    private void BackToRequests()
    {
        OnMissionPage?.SetActive(false);
        RequestPage?.SetActive(true);
    }

    public IEnumerator<object?> StartLevel(SceneObject Level)
    {
        IsSearching = true;
        RequestPage?.SetActive(false);
        SearchingPage?.SetActive(true);
        var d = KsData.Data;
        yield return Wait.Seconds(WaitingTime(d.ZavraRate, d.MaxZavraRate, MaxWaitingTime, MinWaitingTime));
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Task, 2f, JobTexts.FoundText, "", null, null, null));
        IsSearching = false;
        _search = null;
        SearchingPage?.SetActive(false);
        OnMissionPage?.SetActive(true);
        Level.SetActive(true);
        if (CancellButton is not null)
        {
            if (_cancel is not null) CancellButton.OnClick.RemoveListener(_cancel);
            _cancel = () => Cancel(Level);
            CancellButton.OnClick.AddListener(_cancel);
        }
        PhoneMovement?.ChangePos(false);
    }

    private void Cancel(SceneObject level)
    {
        if (_cancel is not null) CancellButton?.OnClick.RemoveListener(_cancel);
        _cancel = null;
        level.SetActive(false);
        OnMissionPage?.SetActive(false);
        RequestPage?.SetActive(true);
        KsData.SetZavraRate(-ZavraCancellNegativePoint);
        if (CauseTitle is not null) CauseTitle.Text = FailCause;
        ZavraCancellUI?.SetActive(true);
    }
}
