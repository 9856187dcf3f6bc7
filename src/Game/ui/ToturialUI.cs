using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The first-run tutorial in the city. The first phase shows its pages with no car; once a car is chosen the
/// continue key is written and the next city load runs the car phase on the spawned car, made dirty and broken:
/// cleaning, repair, getting in and starting, after which the car's real condition is put back.
/// </summary>
public class ToturialUI : Component
{
    public static readonly string ContinueSaveName = "Toturial Continue Index";
    public static readonly string EndToturialSaveName = "Toturial Has Ended";
    public static readonly string CurrentCarDirtSaveName = "Toturial Car Dirt";
    public static readonly string CurrentCarHealthSaveName = "Toturial Car Health";

    /// <summary>The dirt zones the car phase makes dirty and cleans back.</summary>
    public const int TutorialDirtZones = 3;

    public SceneObject?[] ToturialPages = [];
    public SceneObject? SecondaryDashboard;
    public CarInstantiate? CarInstantiate;
    public Button? BackFromCleaningbutton;
    public int CarIsdirtyHelpPageindex;
    public int CarCleaningHelpPageIndex;
    public int InfoHelpPageIndex;
    public int GetInsideTheCarHelpPageIndex;
    public int StartTheBrokenCarHelpPageIndex;
    public int MapHelpPageIndex;
    public string CitySceneName = "City";

    [NotSerialized] public CarDirt? CarDirt;
    [NotSerialized] public CarHealthControl? CarHealthControl;
    [NotSerialized] public CarInteractionToturial? CarInteractionToturial;
    [NotSerialized] public CarInteractionController? CarInteractionController;
    [NotSerialized] public int currentPageIndex;

    private bool _bound;
    private GameEvent? _cleaningClick;
    private bool _setupDone;

    public static bool ToturialHasEnded() => Prefs.HasKey(EndToturialSaveName);

    /// <summary>A restart in this run goes back to the first pages even for a player who has a car.</summary>
    private sealed class RunState { public bool Restarted; }

    // Before any first frame, so the spawner that starts first in the scene already sees the car phase due.
    protected override void Awake()
    {
        // A car bought during the first phase (the player is back from the showroom) goes on with the car phase at
        // once: the welcome pages were read already, and a second round of them only to press "bought" and load the
        // city again tells a player who has a car to go and buy one.
        if (ToturialHasEnded() || Prefs.HasKey(ContinueSaveName) || Context.GetService(() => new RunState()).Restarted) return;
        if (Context.Scenes.Active.Name == CitySceneName && CheckIfCarIsBought.HasCar()) SetContinueIndex();
    }

    protected override void Start()
    {
        if (ToturialHasEnded()) return;
        if (Context.Scenes.Active.Name != CitySceneName) return;
        if (Prefs.HasKey(ContinueSaveName))
        {
            ShowIndex(Prefs.GetInt(ContinueSaveName));
            CarInstantiate?.SceneObject.SetActive(true);
            CarInstantiate?.OnCarLoaded.AddListener(OnCarLoaded);
        }
        else
        {
            ShowIndex(0);
            CarInstantiate?.SceneObject.SetActive(false);
        }
    }

    private void OnCarLoaded() => StartRoutine(SetupAtEndOfFrame());

    private IEnumerator<object?> SetupAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        CarPhaseSetup();
    }

    public void ShowIndex(int i)
    {
        currentPageIndex = i;
        CloseAll();
        if (i >= 0 && i < ToturialPages.Length) ToturialPages[i]?.SetActive(true);
    }

    public void CloseAll()
    {
        foreach (var p in ToturialPages) p?.SetActive(false);
    }

    public void MoveNext() => ShowIndex(Math.Min(currentPageIndex + 1, ToturialPages.Length - 1));

    /// <summary>Ends the first phase; the car phase begins on the next load of the city.</summary>
    public void SetContinueIndex() => Prefs.SetInt(ContinueSaveName, CarIsdirtyHelpPageindex);

    public void SetEndOfToturial()
    {
        Prefs.SetInt(EndToturialSaveName, 1);
        Unbind();
        SecondaryDashboard?.SetActive(true);
    }

    public void RestartToturial()
    {
        Context.GetService(() => new RunState()).Restarted = true;
        Prefs.DeleteKey(ContinueSaveName);
        Prefs.DeleteKey(EndToturialSaveName);
        Prefs.DeleteKey(CurrentCarDirtSaveName);
        Prefs.DeleteKey(CurrentCarHealthSaveName);
        ReloadCity(Context.Scenes.Active.Name);
    }

    /// <summary>Loads a scene again through the loading scene, or straight when the city was started alone.</summary>
    public static void ReloadCity(string scene)
    {
        if (SceneController.Instance is { IsDestroyed: false }) ChangeScene.Set(scene);
        else EngineContext.Current.Scenes.Load(scene);
    }

    private void CarPhaseSetup()
    {
        if (_setupDone || CarInstantiate?.CarObject is not { IsDestroyed: false } car) return;
        CarDirt = car.GetComponent<CarDirt>();
        CarHealthControl = car.GetComponent<CarHealthControl>();
        CarInteractionController = car.GetComponent<CarInteractionController>();
        if (CarDirt is null || CarHealthControl is null || CarInteractionController is null)
        {
            Log.Error($"[ToturialUI] {car.Name} lacks the dirt, health or interaction the car phase needs");
            return;
        }
        _setupDone = true;
        CarInteractionToturial = car.AddComponent<CarInteractionToturial>();

        // Kept from the first setup on: a reload during the car phase must not take the tutorial's dirt for the car's own.
        if (!Prefs.HasKey(CurrentCarDirtSaveName)) Prefs.SetFloat(CurrentCarDirtSaveName, ZoneDirt(CarDirt, 0));
        if (!Prefs.HasKey(CurrentCarHealthSaveName)) Prefs.SetFloat(CurrentCarHealthSaveName, CarHealthControl.CurrentHealth);
        for (int i = 0; i < TutorialDirtZones; i++) CarDirt.SetDirt(1f, i);
        CarHealthControl.CurrentHealth = 0f;
        CarInteractionToturial.CleaningButton = true;
        Bind();
    }

    private static float ZoneDirt(CarDirt dirt, int zone) => zone < dirt.data.infos.Count ? dirt.data.infos[zone].Dirt : 0f;

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        // Authored-kind listener: the controller clears its cleaning button's run-time listeners whenever it resets its buttons.
        _cleaningClick = CarInteractionController?.CleaningButton?.GetComponentInChildren<Button>(includeInactive: true)?.OnClick;
        _cleaningClick?.AddPersistentListener(CleaningAction);
        BackFromCleaningbutton?.OnClick.AddListener(BackFromCleaningAction);
        CarHealthControl?.OnCriticalFixEnded.AddListener(CriticalAction);
        CarInteractionController?.OnEnterCar.AddListener(OnEnterCarAction);
        CarHealthControl?.OnStartEngine.AddListener(OnStartEngineAction);
    }

    private void Unbind()
    {
        if (!_bound) return;
        _bound = false;
        _cleaningClick?.RemoveListener(CleaningAction);
        BackFromCleaningbutton?.OnClick.RemoveListener(BackFromCleaningAction);
        CarHealthControl?.OnCriticalFixEnded.RemoveListener(CriticalAction);
        CarInteractionController?.OnEnterCar.RemoveListener(OnEnterCarAction);
        CarHealthControl?.OnStartEngine.RemoveListener(OnStartEngineAction);
    }

    private void CleaningAction() => ShowIndex(CarCleaningHelpPageIndex);

    private void BackFromCleaningAction()
    {
        if (CarInteractionToturial is not null)
        {
            CarInteractionToturial.HoodButton = true;
            CarInteractionToturial.DisableAllButtons();
        }
        ShowIndex(InfoHelpPageIndex);
    }

    private void CriticalAction()
    {
        if (CarInteractionToturial is not null) CarInteractionToturial.Maindoor = true;
        ShowIndex(GetInsideTheCarHelpPageIndex);
    }

    private void OnEnterCarAction(bool _)
    {
        SecondaryDashboard?.SetActive(false);
        ShowIndex(StartTheBrokenCarHelpPageIndex);
    }

    private void OnStartEngineAction()
    {
        if (CarInteractionToturial is not null) CarInteractionToturial.Enabled = false;
        if (CarInteractionController is not null)
        {
            CarInteractionController.Enabled = true;
            // The car as a player leaves it to drive off: the bonnet down (it blocks the view from behind) and the
            // driver's door shut.
            if (CarInteractionController.HoodBehavior is { Open: true } hood) hood.Kick(false);
            if (CarInteractionController.CurrentSeat?.DoorBehavior is { Open: true } door) door.Kick(false);
        }
        ShowIndex(MapHelpPageIndex);
        if (CarDirt is not null && Prefs.HasKey(CurrentCarDirtSaveName))
        {
            float dirt = Prefs.GetFloat(CurrentCarDirtSaveName);
            for (int i = 0; i < TutorialDirtZones; i++) CarDirt.SetDirt(dirt, i);
        }
        if (CarHealthControl is not null && Prefs.HasKey(CurrentCarHealthSaveName))
        {
            CarHealthControl.CurrentHealth = Prefs.GetFloat(CurrentCarHealthSaveName);
            CarHealthControl.Save();
        }
        // Restored: the next car phase (a restart) takes the car's condition afresh.
        Prefs.DeleteKey(CurrentCarDirtSaveName);
        Prefs.DeleteKey(CurrentCarHealthSaveName);
    }
}
