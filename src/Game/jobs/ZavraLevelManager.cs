using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>
/// The passenger ride job. Enabling its object starts the next ride of <see cref="Levels"/>: drive to the
/// pickup against the clock, wait there until the passenger boards, then take the passenger to the destination.
/// Arrival pays by the ride rating and the driver rating; a time-out, a passenger hit, a spent rating or a
/// cancel fails the ride. Disabling the object, for whatever reason, tears the ride down and raises
/// <see cref="OnEndLevel"/>.
/// </summary>
public partial class ZavraLevelManager : Component
{
    public const string StartEvent = "StartLevel_Zavra", FinishEvent = "FinishLevel_Zavra", FailedEvent = "Failed_Zavra";
    public const float SeatedTextTime = 2f;
    public const int ResultHelpPage = 5;
    /// <summary>Passenger hits never take the full rating below this, so stars and pay always have a divisor.</summary>
    public const float MinTotalZavreRate = 0.05f;

    /// <summary>One ride level of the list.</summary>
    [Serializable]
    public class ZavraLevel
    {
        public TimeSetting PickupTime = new(0, 2, 0);
        public TimeSetting DestinationTime = new(0, 3, 0);
        public float SpeedDetection = 60;
        public bool SpeedLimit;
        public bool WindowOpen;
        public bool MusicOn;
        public SceneObject? LevelObject;
    }

    public bool DebugState;
    public int DebugIndex;
    public ZavraLevel[] Levels = [];
    public string PassengerTage = "Passenger";
    public float TotalZavreRate = 1;
    public float OnCustomizeCarReward;
    public float OnPassengerHitPunish;
    public float OnCarDirtyPunish, OnCrashPunish, OnMusicOnPunish, OnLatePunish, OnSpeedPunish, OnWindowPunish;
    public float DirtDetection;
    public float HitDetection;
    public float ChanceToCorrect;
    public float TimeForCheckTheMusic;
    public float TimeForCheckingTheWindow;
    public float CriticalTime;
    public string OnPassengerHitText = "", OnCustomizedCarText = "", OnCarDirtyNoticetext = "", OnCrashNoticetext = "",
        OnMusicOnNoticetext = "", OnMusicOffNoticetext = "", OnLateNoticetext = "", OnSpeedNotice = "",
        OnOpenWindowNotice = "", OnNotOpenWindowNotice = "";
    public ZavraSpeedLimitation? ZavraSpeedLimitation;
    public Timer? Timer;
    public ScreenFader? Fader;
    public TravelerDialoge? travelerDialoge;
    public PointNotice? Notice;
    public Button? RewardButton;
    public SceneObject? Zavra_UI_obj;
    public Image? Star_UI;
    public Label? TotalPayTitle, MaveloPayTitle, ZavraRewardPayTitle, LevelPayTitle;
    public SceneObject? Zavra_Failed_Ui;
    public Label? FailedCauseText;
    public Button? CloseButton;
    public string OnTimeFailedString = "", OnPassengerUnpleasedString = "", OnPassengerFailedString = "", OnCancellTheTravelString = "";
    public bool Mavelo;
    public Dialoge NiceCarDialoge = new(), OnTheRushFirstDialoge = new(), FirstNormalDialoge = new(), OnSpeedDialoge = new(),
        OnCrashDialoge = new(), TurnMusicOnDialoge1 = new(), TurnMusicOnDialoge2 = new(), TurnMusicOffDialoge1 = new(),
        TurnMusicOffDialoge2 = new(), OpenWindowDialoge1 = new(), OpenWindowDialoge2 = new(), CloseWindowDialoge1 = new(),
        CloseWindowDialoge2 = new(), OnPickupLateDialoge = new(), OnDestinationLateDialoge = new(), OnCarDirtyDialoge = new(),
        ThankDialogeDialoge = new();
    public GameEvent OnEndLevel = new();
    [NotSerialized] public float CurrentLevelZavraRate;
    [NotSerialized] public bool TravelerInCar;
    [NotSerialized] public int CurrentlevelIndex;
    [NotSerialized] public ZavraLevel? CurrentLevel;
    [NotSerialized] public SceneObject? LevelObj;
    [NotSerialized] public SceneObject? Traveler;
    [NotSerialized] public ZavrTrigger? PickUpPlace, Destination;
    [NotSerialized] public float ZavraFailPunish;
    [NotSerialized] public int ZavraLevelTotalReward;
    [NotSerialized] public int MaveloAdditionalMoney;
    [NotSerialized] public int ZavraRewardBasOnZavraLevel;

    public bool HasLimitedSpeed => CurrentLevel?.SpeedLimit ?? false;
    public float CurrentLimitedSpeed => CurrentLevel?.SpeedDetection ?? 0f;

    /// <summary>Whether a ride is running: opened by each start, closed by the teardown.</summary>
    public bool RunOpen => _runOpen;

    // Each start opens a run; a fade's end action belongs to the run that started it and does nothing once it closed.
    private int _run;
    private bool _runOpen;
    private bool _passengerHit;
    private CarHitEvent? _hitEvent;
    private readonly Action<string, float, SceneObject> _onPassengerHit, _onCrash;

    public ZavraLevelManager()
    {
        _onPassengerHit = OnPassengerHit;
        _onCrash = OnCrash;
    }

    protected override void OnEnable() => StartLevel();

    // Remote values are read on the first frame after the first enable; a later sync shows in the next scene.
    protected override void Start()
    {
        ZavraFailPunish = RemoteConfig.GetFloat("ZavraFailPunish", 0f);
        ZavraRewardBasOnZavraLevel = RemoteConfig.GetInt("ZavraRewardBasOnZavraLevel", 0);
        ZavraLevelTotalReward = RemoteConfig.GetInt("ZavraLevelTotalReward", 0);
        MaveloAdditionalMoney = RemoteConfig.GetInt("MaveloAdditionalMoney", 0);
    }

    protected override void OnDisable() => DestrtoyLevel();

    public void StartLevel()
    {
        Analytics.LogEvent(StartEvent);
        if (Levels.Length == 0) { Log.Error("[ZavraLevelManager] no ride levels"); return; }
        int index = DebugState ? DebugIndex : KsData.Data.CurrentZavraLevel;
        // A list that became shorter: play the first level; the saved index stays until a paid finish writes it.
        if (index < 0 || index >= Levels.Length) index = 0;
        CurrentlevelIndex = index;
        CurrentLevel = Levels[index];
        _run++;
        _runOpen = true;
        _passengerHit = false;
        CurrentLevelZavraRate = TotalZavreRate;

        if (CurrentLevel.LevelObject is not { } template) { Log.Error($"[ZavraLevelManager] level {index} has no level object"); return; }
        LevelObj = SceneObject.Instantiate(template);
        LevelObj.SetActive(true);
        var travelerChild = LevelObj.Transform.Find(TravelerName)?.SceneObject;
        PickUpPlace = LevelObj.Transform.Find(PickupName)?.SceneObject.GetComponent<ZavrTrigger>();
        Destination = LevelObj.Transform.Find(DestinationName)?.SceneObject.GetComponent<ZavrTrigger>();
        Destination?.SceneObject.SetActive(false);

        _hitEvent = SceneObject.FindFirst<CarHitEvent>();
        _hitEvent?.OnHit.AddListener(_onPassengerHit);
        SceneObject.FindFirst<MarkerSetter>()?.SetOff();

        if (travelerChild is not null)
        {
            Traveler = SceneObject.Instantiate(travelerChild, travelerChild.Transform.Position, travelerChild.Transform.Rotation);
            Traveler.Name = TravelerName;
            Traveler.SetActive(true);
        }
        if (PickUpPlace is not null)
        {
            PickUpPlace.SceneObject.SetActive(true);
            PickUpPlace.Event.AddListener(Boarding);
        }
        Timer?.StartTimer(CurrentLevel.PickupTime, TimeOut);
    }

    private void TimeOut() => FailedZavraLevel(OnTimeFailedString);

    private void Boarding()
    {
        if (!_runOpen) return;
        TravelerInCar = true;
        StartFade(Seating);
    }

    /// <summary>Runs <paramref name="action"/> at full cover of a fade, only if this ride is still the running one.</summary>
    private void StartFade(Action action)
    {
        int run = _run;
        void Guarded()
        {
            if (run == _run && _runOpen) action();
        }
        if (Fader is null) Guarded();
        else Fader.StartFade(Guarded);
    }

    private void Seating()
    {
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Task, SeatedTextTime, JobTexts.SeatedText, "", null, null, null));
        ZavraSpeedLimitation?.SceneObject.SetActive(true);
        var car = SceneObject.FindFirst<CarInteractionController>();
        if (Traveler is not null)
        {
            Traveler.GetComponent<TravelerAnimator>()?.SetBool(TravelerAnimator.SittingParameter, true);
            if (car?.SittingPos is { } seat)
            {
                Traveler.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
                Traveler.Transform.SetParent(seat, keepWorld: true);
            }
            if (Traveler.GetComponent<Engine.Physics.CapsuleCollider>() is { } body) body.Enabled = false;
        }
        if (Destination is not null)
        {
            Destination.SceneObject.SetActive(true);
            Destination.Event.AddListener(Arrival);
        }
        int pickupLeft = Timer?.GetTotalTime() ?? 0;
        Timer?.StopTimer();
        if (CurrentLevel is not null) Timer?.StartTimer(CurrentLevel.DestinationTime, TimeOut);
        StartWishes(pickupLeft);
    }

    private void Arrival()
    {
        if (!_runOpen) return;
        if (CurrentLevelZavraRate <= 0) FailedZavraLevel(OnPassengerUnpleasedString);
        else FinishZavraLevel();
    }

    public void FinishZavraLevel()
    {
        Analytics.LogEvent(FinishEvent);
        StartFade(PayStep);
    }

    public void FailedZavraLevel(string FailedCasue)
    {
        Analytics.LogEvent(FailedEvent);
        StartFade(() => FailureStep(FailedCasue));
    }

    public void CancelTheTravel() => FailedZavraLevel(OnCancellTheTravelString);

    /// <summary>The full rating as a divisor: never 0 or below, whatever the editor or the hits left.</summary>
    private float FullRate => MathF.Max(TotalZavreRate, MinTotalZavreRate);

    private void PayStep()
    {
        int index = CurrentlevelIndex;
        float rideRate = CurrentLevelZavraRate;
        DestrtoyLevel();
        Zavra_UI_obj?.SetActive(true);
        if (Star_UI is not null) Star_UI.FillAmount = Math.Clamp(rideRate / FullRate, 0f, 1f);
        var data = KsData.Data;
        var pay = ComputePay(rideRate, FullRate, data.ZavraRate, data.MaxZavraRate, ZavraLevelTotalReward, ZavraRewardBasOnZavraLevel, Mavelo, MaveloAdditionalMoney);
        SetText(LevelPayTitle, pay.LevelPay);
        SetText(ZavraRewardPayTitle, pay.RatingPay);
        SetText(MaveloPayTitle, pay.MaveloPay);
        SetText(TotalPayTitle, pay.Total);
        if (CloseButton is not null)
        {
            CloseButton.OnClick.RemoveAllListeners();
            CloseButton.OnClick.AddListener(() => Zavra_UI_obj?.SetActive(false));
        }
        SceneObject.FindFirst<HelpScript>(includeInactive: true)?.ShowHelp(ResultHelpPage);
        data.CurrentZavraLevel = index >= Levels.Length - 1 ? 0 : index + 1;
        KsData.SetZavraRate(rideRate);
        KsData.SetMoney(pay.Total);
        data.CurrentZavraJobDone += 1;
        KsData.SaveData();
        DoubleReward.Offer(RewardButton, pay.Total);
    }

    private static void SetText(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void FailureStep(string cause)
    {
        DestrtoyLevel();
        KsData.SetZavraRate(-ZavraFailPunish);
        Zavra_Failed_Ui?.SetActive(true);
        if (FailedCauseText is not null) FailedCauseText.Text = cause;
        KsData.SaveData();
    }

    public void OnPassengerHit(string Tag, float Detection, SceneObject hitobj)
    {
        // Once per ride: the first hit fails it, later ones of the same ride change nothing more.
        if (Tag != PassengerTage || Detection <= HitDetection || _passengerHit || !_runOpen) return;
        _passengerHit = true;
        Notice?.SetText(OnPassengerHitText, new Color(1, 0, 0, 1));
        TotalZavreRate = MathF.Max(TotalZavreRate - OnPassengerHitPunish, MinTotalZavreRate);
        FailedZavraLevel(OnPassengerFailedString);
    }

    /// <summary>Tears the ride down; every step is harmless when repeated (the disable it causes runs it again).</summary>
    public void DestrtoyLevel()
    {
        _runOpen = false;
        _hitEvent?.OnHit.RemoveListener(_onCrash);
        _hitEvent?.OnHit.RemoveListener(_onPassengerHit);
        ZavraSpeedLimitation?.SceneObject.SetActive(false);
        SceneObject.FindFirst<MarkerSetter>()?.SetOn();
        StopAllRoutines();
        Timer?.StopTimer();
        if (LevelObj is not null) SceneObject.Destroy(LevelObj);
        if (Traveler is not null) SceneObject.Destroy(Traveler);
        LevelObj = null;
        Traveler = null;
        SceneObject.SetActive(false);
        OnEndLevel.Invoke();
    }
}
