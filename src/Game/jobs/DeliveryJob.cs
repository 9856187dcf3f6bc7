using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>
/// The cargo delivery job: the player carries the level's load to the car's boot, then drives it to the
/// destination; collisions wear the load down and may cost rating, lateness costs rating once. Enabling the
/// object starts a job, disabling it tears the job down.
/// </summary>
public class DeliveryJob : Component
{
    public const string BarName = "Zavra Bar";
    public const string PickupPlaceName = "Pickup Place";
    public const string DestinationName = "Destination";
    public const string StartEvent = "StartLevel_Delivery", FinishEvent = "FinishLevel_Delivery", FailEvent = "FailedLevel_Delivery";

    public bool Debug;
    public int DebugIndex;
    public SceneObject[] Levels = [];
    public float CriticalTime = 20;
    public float BarHealthDamageOnEachCrash = 0.25f;
    public float Hitdetection = 12;
    public float TotalZavraRate = 1;
    public float OnCrashPunish = 0.1f;
    public float OnLatePunish = 0.2f;
    public string OnCrashNotice = "", OnLateNotice = "";
    public TimeSetting PickupTimeSetting = new(0, 2, 0);
    public TimeSetting DeliverTimeSetting = new(0, 3, 0);
    /// <summary>
    /// When above 0, the pickup leg also allows the drive from where the car stands to the load along the street
    /// grid at this speed (m/s), plus <see cref="PickupOnFootSeconds"/> for the walk with the load to the boot;
    /// <see cref="PickupTimeSetting"/> stays the least it allows. A job is requested wherever the player is: one
    /// on foot away from the car also has the walk back to it, at <see cref="PickupWalkSpeed"/>.
    /// </summary>
    public float PickupDriveSpeed;
    public float PickupOnFootSeconds;
    public float PickupWalkSpeed;
    public ZavraDeliverBarHealthShower? BarHealthShower;
    public Timer? Timer;
    public PointNotice? Notice;
    public Button? RewardButton;
    public SceneObject? Zavra_UI_obj;
    public Image? Star_UI;
    public Label? TotalPayTitle, MaveloPayTitle, ZavraRewardPayTitle, LevelPayTitle;
    public SceneObject? Zavra_Failed_Ui;
    public Label? CauseText;
    public string OnTimeOut = "", OnBarDamage = "", OnCancelTheDelivery = "";
    public GameEvent OnEndLevel = new();
    [NotSerialized] public int CurrentLevelIndex;
    [NotSerialized] public float CurrentZavraRate;
    [NotSerialized] public SceneObject? CurrentLevel;
    [NotSerialized] public ScreenFader? ScreenFader;
    [NotSerialized] public SceneObject? LevelObj;
    [NotSerialized] public SceneObject? TruckBar;
    [NotSerialized] public BarHolder? BarHolder;
    [NotSerialized] public SimpleTrigger? PickupPlace;
    [NotSerialized] public ZavrTrigger? Destination;
    [NotSerialized] public int ZavraRewardBasOnZavraLevel;
    [NotSerialized] public int ZavraLevelDeliveryTotalReward;
    [NotSerialized] public float ZavraFailPunish;

    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>The load's health: 1 once loaded, the job fails at 0 or below.</summary>
    public float CurrentBarHealth { get; set; }

    /// <summary>True from the start of a job until its teardown.</summary>
    public bool IsRunning => _live;

    private bool _live;
    private bool _configRead;
    // Counts starts and teardowns: an arrival fade pays only for the run that started it.
    private int _run;
    /// <summary>
    /// These three are kept from subscription to teardown, so that listeners come off the very
    /// objects they were added to, even if a search would find others by then.
    /// </summary>
    private CarHitEvent? _hits;
    private BarHolder? _trunk;
    private FPS_Controller? _walker;
    private Routine? _lateness;

    protected override void OnEnable() => StartLevel();

    protected override void OnDisable() => DestroyLevel();

    protected override void Start() => ReadConfig();

    private void ReadConfig()
    {
        if (_configRead) return;
        _configRead = true;
        ZavraFailPunish = RemoteConfig.GetFloat("ZavraFailPunish", 0);
        ZavraRewardBasOnZavraLevel = RemoteConfig.GetInt("ZavraRewardBasOnZavraLevel", 0);
        ZavraLevelDeliveryTotalReward = RemoteConfig.GetInt("ZavraLevelDeliveryTotalReward", 0);
    }

    private void StartLevel()
    {
        if (_live) return;
        if (Levels.Length == 0) { Log.Warning("[DeliveryJob] no levels"); return; }
        Analytics.LogEvent(StartEvent);
        int index = Debug ? DebugIndex : KsData.Data.CurrentZavraDeliveryLevel;
        // A saved index past a list that became shorter plays the first level.
        if (index < 0 || index >= Levels.Length) index = 0;
        CurrentLevelIndex = index;
        SceneObject.FindFirst<MarkerSetter>(includeInactive: true)?.SetOff();
        ScreenFader = SceneObject.FindFirst<ScreenFader>(includeInactive: true);
        CurrentZavraRate = TotalZavraRate;
        _live = true;
        _run++;

        CurrentLevel = Levels[index];
        LevelObj = SceneObject.Instantiate(CurrentLevel);
        LevelObj.SetActive(true);
        BarHolder = LevelObj.GetComponentInChildren<BarHolder>(includeInactive: true);
        TruckBar = BarHolder?.Bar;
        PickupPlace = LevelObj.Transform.Find(PickupPlaceName)?.SceneObject.GetComponent<SimpleTrigger>();
        Destination = LevelObj.Transform.Find(DestinationName)?.SceneObject.GetComponent<ZavrTrigger>();
        if (Destination is not null)
        {
            Destination.SceneObject.SetActive(false);
            Destination.Event.AddListener(Arrived);
        }
        BarHolder?.OnGettingBar.AddListener(PostPutInTrunk);

        _trunk = SceneObject.FindFirst<CarInteractionController>()?.BarHolder;
        if (_trunk is null) Log.Warning("[DeliveryJob] the player's car has no boot to load");
        _trunk?.OnPuttingBar.AddListener(Loaded);
        _walker = SceneObject.FindFirst<CarInstantiate>(includeInactive: true)?.PlayerObject?.GetComponent<FPS_Controller>()
            ?? SceneObject.FindFirst<FPS_Controller>(includeInactive: true);
        _walker?.OnDestroyingBar.AddListener(WalkerDropped);

        Timer?.StartTimer(PickupTime(), TimedOut);
        _lateness = StartRoutine(LatenessCheck());
    }

    /// <summary>The pickup leg's time for this start: the set time, or more when the load is a long drive away.</summary>
    public TimeSetting PickupTime()
    {
        var car = SceneObject.FindFirst<CarInteractionController>();
        if (PickupDriveSpeed <= 0 || car is null || BarHolder is null) return PickupTimeSetting;
        float wanted = StreetGrid.Distance(BarHolder.Transform.Position, car.Transform.Position) / PickupDriveSpeed + PickupOnFootSeconds;
        if (PickupWalkSpeed > 0 && _walker is { SceneObject.ActiveInHierarchy: true } w)
            wanted += StreetGrid.Distance(w.Transform.Position, car.Transform.Position) / PickupWalkSpeed;
        var set = PickupTimeSetting;
        if (wanted <= set.Hour * 3600 + set.Minute * 60 + set.Second) return set;
        int seconds = (int)MathF.Ceiling(wanted);
        return new TimeSetting(seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    private void PostPutInTrunk() => Popup(JobTexts.PutInTrunkText);

    private void Loaded()
    {
        // Only this job's load counts; anything else put in the boot is not the delivery.
        if (!_live || _trunk is null || _trunk.Bar is null || _trunk.Bar != TruckBar) return;
        CurrentBarHealth = 1;
        Popup(JobTexts.TakeToDestinationText);
        Destination?.SceneObject.SetActive(true);
        BarHealthShower?.SceneObject.SetActive(true);
        _hits = SceneObject.FindFirst<CarHitEvent>();
        _hits?.OnHit.AddListener(OnCrash);
        Timer?.StartTimer(DeliverTimeSetting, TimedOut);
        _trunk.OnPuttingBar.RemoveListener(Loaded);
    }

    public void OnCrash(string Tag, float Speed, SceneObject hitobj)
    {
        if (!_live) return;
        // Only the rating has a speed threshold: with Hitdetection 12, a hit at 10 leaves the
        // rating alone but still wears the load.
        if (Speed > Hitdetection) CurrentZavraRate -= OnCrashPunish;
        Notice?.SetText(OnCrashNotice, Red);
        CurrentBarHealth -= BarHealthDamageOnEachCrash;
        if (CurrentBarHealth <= 0) FailedZavraLevelUI(OnBarDamage);
    }

    private IEnumerator<object?> LatenessCheck()
    {
        while (true)
        {
            // Watches through the pickup and the delivery time alike; ending after the first
            // charge keeps one job from being charged twice.
            if (Timer is not null && CriticalTime > Timer.TotalTime)
            {
                CurrentZavraRate -= OnLatePunish;
                Notice?.SetText(OnLateNotice, Red);
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    private void WalkerDropped(string name)
    {
        if (name == BarName) FailedZavraLevelUI(OnBarDamage);
    }

    private void TimedOut() => FailedZavraLevelUI(OnTimeOut);

    private void Arrived()
    {
        if (!_live) return;
        // The run number catches what _live can't: if the first job (run 1) is cancelled during
        // the fade (2) and another starts (3), _live is true again, but 1 no longer matches and
        // the old arrival pays nothing.
        int run = _run;
        void Pay()
        {
            // A failure or a cancel during the fade has torn this run down; its pay is void.
            if (run != _run || !_live) return;
            FinishZavraLevelUI();
        }
        if (ScreenFader is null) Pay();
        else ScreenFader.StartFade(Pay);
    }

    public void FinishZavraLevelUI()
    {
        if (!_live) return;
        Analytics.LogEvent(FinishEvent);
        // Copied before the teardown, because OnEndLevel is raised there and a job started by a
        // listener would reset the field.
        float rate = CurrentZavraRate;
        DestroyLevel();
        Zavra_UI_obj?.SetActive(true);
        if (Star_UI is not null) Star_UI.FillAmount = rate / TotalZavraRate;
        var d = KsData.Data;
        // The level part never takes coins, however low the job rating went.
        int levelPay = Math.Max(0, (int)(rate / TotalZavraRate * ZavraLevelDeliveryTotalReward));
        // Rests on the standing rating before SetZavraRate below gets this job's: 2.5 of 5 with a
        // reward of 100 pays 50. A maximum of 0 or less pays nothing here, which avoids the
        // division.
        int ratingPay = d.MaxZavraRate > 0 ? (int)(d.ZavraRate / d.MaxZavraRate * ZavraRewardBasOnZavraLevel) : 0;
        int total = ratingPay + levelPay;
        SetText(LevelPayTitle, levelPay);
        SetText(ZavraRewardPayTitle, ratingPay);
        SetText(MaveloPayTitle, 0);
        SetText(TotalPayTitle, total);
        // After the last level the list starts over: with 3 levels, finishing index 2 stores 0.
        d.CurrentZavraDeliveryLevel = CurrentLevelIndex >= Levels.Length - 1 ? 0 : CurrentLevelIndex + 1;
        KsData.SetZavraRate(rate);
        d.CurrentZavraJobDone += 1;
        KsData.SetMoney(total);
        // Saved after the level, rating, job count and money are set, so one save holds them all.
        KsData.SaveData();
        DoubleReward.Offer(RewardButton, total);
    }

    public void FailedZavraLevelUI(string Cause)
    {
        // When two causes meet, such as a crash and a timeout, the first tears the job down and
        // the second stops here, so the rating is cut once.
        if (!_live) return;
        Analytics.LogEvent(FailEvent);
        if (CauseText is not null) CauseText.Text = Cause;
        KsData.SetZavraRate(-ZavraFailPunish);
        Zavra_Failed_Ui?.SetActive(true);
        DestroyLevel();
        KsData.SaveData();
    }

    public void CancellLevel() => FailedZavraLevelUI(OnCancelTheDelivery);

    public void DestroyLevel()
    {
        if (!_live) return;
        // Cleared first: SetActive(false) below leads to OnDisable, which comes back to this
        // method and must find nothing left to do.
        _live = false;
        _run++;
        _hits?.OnHit.RemoveListener(OnCrash);
        _hits = null;
        _walker?.OnDestroyingBar.RemoveListener(WalkerDropped);
        _trunk?.OnPuttingBar.RemoveListener(Loaded);
        SceneObject.FindFirst<MarkerSetter>(includeInactive: true)?.SetOn();
        StopRoutine(_lateness);
        _lateness = null;
        Timer?.StopTimer();
        // The load may by now be in the boot or with the walker, not in the level copy, so
        // destroying the copy alone could leave it behind.
        DestroyLoad();
        if (LevelObj is not null) SceneObject.Destroy(LevelObj);
        LevelObj = null;
        BarHealthShower?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        // Raised last, so listeners meet a finished teardown with IsRunning already false.
        OnEndLevel.Invoke();
    }

    // Wherever the load is, its holder reads as empty at once, so the next job can load.
    private void DestroyLoad()
    {
        var bar = TruckBar;
        TruckBar = null;
        if (bar is null) return;
        if (_trunk is not null && _trunk.Bar == bar) _trunk.DestroyBar();
        // The level's own place goes with the level copy; it only has to let go of the load.
        if (BarHolder is not null && BarHolder.Bar == bar) BarHolder.Bar = null;
        if (_walker is not null && _walker.Bar == bar)
        {
            _walker.Bar = null;
            _walker.DeleteBarButton?.SetActive(false);
        }
        // The boot may have destroyed the load already through DestroyBar; a load on the level's
        // place or with the walker is destroyed here.
        if (!bar.IsDestroyed) SceneObject.Destroy(bar);
    }

    private static void SetText(Label? l, int value) { if (l is not null) l.Text = value.ToString(CultureInfo.InvariantCulture); }

    private static void Popup(string title) =>
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Task, 2f, title, "", null, null, null));
}
