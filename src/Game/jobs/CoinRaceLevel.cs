using System.Globalization;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>
/// A solo race along a trail of checkpoints against a draining coin counter: enabling the object starts it,
/// passing the last checkpoint wins the coins left, an empty counter fails it. The drift and the time race differ
/// only in their coins, their score divisor and what they switch on the car.
/// </summary>
public abstract class CoinRaceLevel : Component
{
    public const string PlayerPosName = "Player Pos";

    public bool Debug;
    public int DebugLevelIndex;
    public SceneObject[] Levels = [];
    public string ScoreSaveName = "";
    public CoinCounterUI? CoinCounterUI;
    public Button? RewardButton;
    public SceneObject? FinishUIobj;
    public Label? RewardTitle;
    public Label? ScoreTitle;
    public SceneObject? Failedobj;
    public SceneObject? RacePannel;
    public Button? ExitFromRaceButton, RestartRaceButton;
    /// <summary>The city's traffic, kept off the start and the trail while the race runs, as the street race does.</summary>
    public SceneObject? TrafficObject;
    [NotSerialized] public int CurrentLevelIndex;
    [NotSerialized] public SceneObject? CurrentLevel;

    /// <summary>The analytics events' prefix: "DriftRace" or "TimeRace".</summary>
    protected abstract string EventName { get; }
    protected abstract int StartCoins { get; }
    protected abstract int ScoreDivisor { get; }
    protected virtual void OnRaceStarts() { }
    protected virtual void OnRaceEnds() { }

    protected override void OnEnable() => StartLevel();
    protected override void OnDisable() => DestroyLevel();

    public void StartLevel()
    {
        Analytics.LogEvent(EventName + "_StartLevel");
        CurrentLevelIndex = Debug ? DebugLevelIndex : KsData.Data.TimeRaceCurrentLevel;
        // The two kinds share the index; one saved past the end of this list plays the first level.
        if (CurrentLevelIndex < 0 || CurrentLevelIndex >= Levels.Length) CurrentLevelIndex = 0;
        if (Levels.Length == 0)
        {
            Log.Error($"[{EventName}] no levels to play");
            return;
        }
        CurrentLevel = SceneObject.Instantiate(Levels[CurrentLevelIndex]);
        CurrentLevel.SetActive(true);
        TrafficObject?.SetActive(false);

        PlaceCar(CurrentLevel.Transform.FindDeep(PlayerPosName));
        RacePannel?.SetActive(true);
        ExitFromRaceButton?.OnClick.AddListener(DestroyLevel);
        RestartRaceButton?.OnClick.AddListener(RestartLevel);
        OnRaceStarts();
        CoinCounterUI?.StartCounter(StartCoins, FailedLevel);
        CurrentLevel.GetComponentInChildren<TrackTraceManager>()?.FinishAction.AddListener(FinishLevel);
        SceneObject.FindFirst<MarkerSetter>()?.SetOff();
        if (SceneValues.Instance() is { } values) values.DoingSideMission = true;
    }

    // Seats the player at the wheel of the scene's car and puts the car, still, on the level's start place.
    private static void PlaceCar(Transform? start)
    {
        var controller = SceneObject.FindFirst<CarInteractionController>();
        if (controller is null) return;
        if (controller.DoorButtonPositions.Count > 0 && (!controller.InCar || controller.CurrentSeat != controller.DoorButtonPositions[0])) controller.GetIn(0);
        var body = controller.GetComponent<Rigidbody>();
        if (body is not null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        if (start is null) return;
        controller.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        body?.MovePosition(start.Position);
        body?.MoveRotation(start.Rotation);
    }

    public void DestroyLevel()
    {
        if (CurrentLevel is { IsDestroyed: false }) SceneObject.Destroy(CurrentLevel);
        CurrentLevel = null;
        CoinCounterUI?.StopCounter();
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        SceneObject.FindFirst<MarkerSetter>(includeInactive: true)?.SetOn();
        if (SceneValues.Instance() is { } values) values.DoingSideMission = false;
        TrafficObject?.SetActive(true);
        ExitFromRaceButton?.OnClick.RemoveAllListeners();
        RestartRaceButton?.OnClick.RemoveAllListeners();
        RacePannel?.SetActive(false);
        OnRaceEnds();
    }

    public void RestartLevel()
    {
        DestroyLevel();
        StartLevel();
    }

    public void FinishLevel()
    {
        Analytics.LogEvent(EventName + "_FinishLevel");
        FinishUIobj?.SetActive(true);
        // Captured now: the X2 below pays this, whatever a later race leaves on the counter.
        int coins = CoinCounterUI?.CoinRemain ?? 0;
        SetText(RewardTitle, coins);
        int divisor = ScoreDivisor;
        int score = divisor == 0 ? 0 : coins / divisor;
        SetText(ScoreTitle, score);
        if (!string.IsNullOrEmpty(ScoreSaveName))
        {
            Prefs.SetInt(ScoreSaveName, Prefs.GetInt(ScoreSaveName, 0) + score);
            RewardBasedOnScore.RefreshAll(ScoreSaveName);
        }
        var data = KsData.Data;
        data.TimeRaceCurrentLevel = CurrentLevelIndex >= Levels.Length - 1 ? 0 : CurrentLevelIndex + 1;
        data.TimeRaceScore = score;
        KsData.SetMoney(coins);
        KsData.SaveData();
        DoubleReward.Offer(RewardButton, coins);
        DestroyLevel();
    }

    public void FailedLevel()
    {
        Failedobj?.SetActive(true);
        DestroyLevel();
    }


    private static void SetText(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
