using System.Globalization;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>
/// A race from a standing start against computer-driven cars to a finish line. Enabling the object starts the saved
/// race level; the cars are held for a three-second countdown, the computer cars grow stronger down the level's list,
/// and the finishing position pays coins and score points from the remote tables.
/// </summary>
public class RaceLevel : Component
{
    public const string RewardsKey = "RaceRewardsBaseOnPostions", ScoresKey = "RaceScoreBaseOnPositions";
    public const string PlayerPosName = "Player Pos";

    public bool DebugLevel;
    public int DebugLevelIndex;
    public SceneObject? TrafficObject;
    public SceneObject[] Levels = [];
    public string ScoreSaveName = "RaceScore";
    public string Playertag = "PlayerBody";
    public string RacerTag = "RacerCarBody";
    public Timer? Timer;
    public float RacerStrenght = 0.1f;
    public Button? RewardButton;
    public SceneObject? RaceFinish_UI_obj;
    public Label? Rate_Text;
    public Label? Score_Title;
    public Label? Race_Pay_Text;
    public SceneObject? RacePannel;
    public Button? ExitFromRaceButton;
    public Button? RestartRaceButton;

    [NotSerialized] public int CurrentRate;
    [NotSerialized] public int CurrentLevelIndex;
    [NotSerialized] public SceneObject? CurrentLevel;
    [NotSerialized] public int[] RaceRewardsBaseOnPostions = [];
    [NotSerialized] public int[] RaceScoreBaseOnPositions = [];

    // Computer cars already over the line, counted by their car, not by collider or re-entry.
    private readonly HashSet<object> _arrived = new();
    private Collider? _finishZone;
    private bool _finished;
    private int _starts;
    private RealTimeDelay? _delay;

    protected override void Awake()
    {
        // The restart waits while this object is inactive, so its delay runs on an object of its own.
        var holder = new SceneObject($"{SceneObject.Name} Restart Delay");
        _delay = holder.AddComponent<RealTimeDelay>();
    }

    protected override void Start()
    {
        RaceRewardsBaseOnPostions = RemoteConfig.GetJsonArray<int>(RewardsKey);
        RaceScoreBaseOnPositions = RemoteConfig.GetJsonArray<int>(ScoresKey);
    }

    protected override void OnEnable() => StartRace();

    protected override void OnDisable() => DestroyLevel();

    public void StartRace()
    {
        Analytics.LogEvent("StartLevel_Race");
        _starts++;
        CurrentRate = 0;
        _arrived.Clear();
        _finished = false;
        if (Levels.Length == 0) { Log.Error("[RaceLevel] no race levels"); return; }
        int index = DebugLevel ? DebugLevelIndex : KsData.Data.RacingCurrentLevel;
        // A list that became shorter since the index was saved starts again from the first race.
        if (index < 0 || index >= Levels.Length) index = 0;
        CurrentLevelIndex = index;
        if (CurrentLevel is not null) SceneObject.Destroy(CurrentLevel);
        CurrentLevel = SceneObject.Instantiate(Levels[index]);
        CurrentLevel.SetActive(true);

        RacePannel?.SetActive(true);
        ExitFromRaceButton?.OnClick.AddListener(DestroyLevel);
        RestartRaceButton?.OnClick.AddListener(OnRestartPressed);

        TrafficObject?.SetActive(false);
        SceneObject.FindFirst<MarkerSetter>()?.SetOff();
        if (SceneValues.Instance() is { } values) values.DoingSideMission = true;

        var player = PlayerVehicle();
        if (player is not null)
        {
            player.GetComponent<CarInteractionController>()?.GetIn(0);
            var start = CurrentLevel.FindChild(PlayerPosName)?.Transform;
            if (player.GetComponent<Rigidbody>() is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
            if (start is not null) player.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        }

        SetControls(false);
        Timer?.StartTimer(0, 0, 3, () => SetControls(true));

        var line = CurrentLevel.GetComponentInChildren<SimpleTrigger2>(includeInactive: true);
        _finishZone = line?.GetComponent<Collider>();
        line?.OntriggerEnter.AddListener(OnFinishLine);
    }

    private static VehicleController? PlayerVehicle() =>
        SceneObject.FindFirst<CarInteractionController>()?.GetComponent<VehicleController>();

    /// <summary>
    /// Holds or frees every car of the race. The computer cars take the player's power, rpm, speed and brakes, each
    /// stronger by <see cref="RacerStrenght"/> than the one before it in the level's list.
    /// </summary>
    public void SetControls(bool on)
    {
        var player = PlayerVehicle();
        if (player is not null) player.CanControl = on;
        // Torn down during the countdown: only the player's car is left to free.
        if (CurrentLevel is not { IsDestroyed: false } level) return;
        var cars = level.GetComponentsInChildren<VehicleController>();
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            car.CanControl = on;
            if (player is null || car == player) continue;
            float k = 1 + RacerStrenght * i;
            car.MaxEngineTorque = player.MaxEngineTorque * k;
            car.MaxEngineTorqueAtRPM = player.MaxEngineTorqueAtRPM * k;
            car.MaxSpeed = player.MaxSpeed * k;
            car.BrakeTorque = player.BrakeTorque * k;
        }
    }

    private void OnFinishLine(string tag)
    {
        if (tag == RacerTag) CountArrivals();
        else if (tag == Playertag && !_finished)
        {
            // However many of the player's colliders cross, the race finishes once.
            _finished = true;
            FinishRace(CurrentRate);
        }
    }

    private void CountArrivals()
    {
        if (_finishZone is null) return;
        foreach (var c in PhysicsWorld.Of(Context).CollidersInside(_finishZone))
        {
            if (c.Tag != RacerTag) continue;
            object car = (object?)c.GetComponentInParent<VehicleController>() ?? c.SceneObject;
            _arrived.Add(car);
        }
        CurrentRate = _arrived.Count;
    }

    /// <summary>Pays by position: <paramref name="rate"/> computer cars came in ahead of the player.</summary>
    public void FinishRace(int rate)
    {
        var inv = CultureInfo.InvariantCulture;
        RaceFinish_UI_obj?.SetActive(true);
        if (Rate_Text is not null) Rate_Text.Text = (rate + 1).ToString(inv);
        int payment = 0, score = 0;
        if (rate > RaceRewardsBaseOnPostions.Length - 1)
        {
            Analytics.LogEvent("FailedLevel_Race");
        }
        else
        {
            Analytics.LogEvent("FinishLevel_Race");
            payment = RaceRewardsBaseOnPostions[rate];
            // A score table shorter than the reward table scores nothing past its end.
            score = rate < RaceScoreBaseOnPositions.Length ? RaceScoreBaseOnPositions[rate] : 0;
            KsData.Data.RacingCurrentLevel = CurrentLevelIndex >= Levels.Length - 1 ? 0 : CurrentLevelIndex + 1;
        }
        Prefs.SetInt(ScoreSaveName, Prefs.GetInt(ScoreSaveName, 0) + score);
        RewardBasedOnScore.RefreshAll(ScoreSaveName);
        if (Score_Title is not null) Score_Title.Text = score.ToString(inv);
        if (Race_Pay_Text is not null) Race_Pay_Text.Text = payment.ToString(inv);
        KsData.SetMoney(payment);
        KsData.Data.RacingScore += score;
        KsData.SaveData();
        DoubleReward.Offer(RewardButton, payment);
        DestroyLevel();
    }


    /// <summary>Tears the race down; harmless when run twice. The countdown and a shown result panel stay.</summary>
    public void DestroyLevel()
    {
        if (CurrentLevel is not null)
        {
            SceneObject.Destroy(CurrentLevel);
            CurrentLevel = null;
        }
        _finishZone = null;
        SceneObject.SetActive(false);
        if (SceneValues.Instance() is { } values) values.DoingSideMission = false;
        SceneObject.FindFirst<MarkerSetter>(includeInactive: true)?.SetOn();
        TrafficObject?.SetActive(true);
        ExitFromRaceButton?.OnClick.RemoveAllListeners();
        RestartRaceButton?.OnClick.RemoveAllListeners();
        RacePannel?.SetActive(false);
    }

    private void OnRestartPressed() => _ = RestartRace();

    /// <summary>Tears down, waits a second of real time, and starts the race again while nothing else has.</summary>
    public Task RestartRace()
    {
        DestroyLevel();
        int starts = _starts;
        if (_delay is not { IsDestroyed: false } delay) return Task.CompletedTask;
        // The delay's routine resumes on the main thread whoever pressed, so the start never runs elsewhere.
        return delay.After(1f, () =>
        {
            // Gone with its scene, started again meanwhile, or another level running: leave it.
            if (IsDestroyed || SceneObject.Scene is not { IsLive: true } || _starts != starts || OtherLevelRunning()) return;
            StartRace();
        });
    }

    private static bool OtherLevelRunning()
    {
        if (SceneValues.Instance() is { DoingSideMission: true }) return true;
        var markers = SceneObject.FindFirst<MarkerSetter>(includeInactive: true);
        if (markers is null) return false;
        foreach (var m in markers.Markers) if (m is { IsDestroyed: false, ActiveSelf: false }) return true;
        return false;
    }

    /// <summary>A wait in real seconds, resumed by the frame loop on the main thread; never ends once its object is gone.</summary>
    public sealed class RealTimeDelay : Component
    {
        public Task After(float seconds, Action then)
        {
            var done = new TaskCompletionSource();
            StartRoutine(WaitThen(seconds, then, done));
            return done.Task;
        }

        private static IEnumerator<object?> WaitThen(float seconds, Action then, TaskCompletionSource done)
        {
            yield return Engine.Runtime.Wait.RealSeconds(seconds);
            try { then(); }
            finally { done.TrySetResult(); }
        }
    }
}
