/*
 * Keeps one car's health, from 0 to 1, and its fuel, loading both in Start and writing them back
 * under keys that begin with the car's name. Collisions reach GetHit through CarHitEvent, while
 * Update burns fuel, and either can end in KillEngine. StartEngine chooses the outcome of a press
 * and hands it to the Attempt coroutine, which waits out the cranking and checks the car again
 * before setting EngineRunning. At or below CriticalHealth a second coroutine, WorkingTimeUpdate,
 * runs as a countdown that stalls the engine. KillEngine cancels that countdown by name.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The player's car's health and fuel, kept per car in the preferences, and the only way its engine starts:
/// a broken or empty car refuses, a critical one fails a few tries and later stalls, driving burns fuel.
/// </summary>
public class CarHealthControl : Component
{
    /// <summary>
    /// The countdown is started and stopped by this string, so it must match the method's name;
    /// nameof keeps the two together through a rename.
    /// </summary>
    public const string StallRoutine = nameof(WorkingTimeUpdate);

    public AudioSource? StartAudioSource;
    public AudioSource? CarFixingAudioSource;
    public AudioClip? NormalStartSound, BrokenStartSound;
    public float CurrentHealth = 1f;
    /// <summary>
    /// The level itself counts as critical: GetHit tests with &lt;= and StartEngine needs more than
    /// this for a normal start.
    /// </summary>
    public float CriticalHealth = 0.3f;
    public int MaxTryinCountOnCritical = 4, MinTryinCountOnCritical = 1;
    public float DamageStep = 0.1f;
    public float MaximumSpeed = 30f;
    public float StartingDelay = 1.2f, NotStartingDelay = 1.6f;
    public float MinCriticalWorkingTime = 30f, MaxCriticalWorkingTime = 90f;
    public float FixingSpeed = 0.05f;
    public float FuelTankCapacity = 40f;
    public float CurrentFuel = 40f;
    public float fuelConsumption = 0.05f;
    public GameEvent OnStartEngine = new();
    public GameEvent OnCriticalFixEnded = new();
    /// <summary>
    /// True while Attempt is cranking; StartEngine ignores presses until it clears.
    /// </summary>
    [NotSerialized] public bool Starting;
    [NotSerialized] public bool EngineRunning;
    [NotSerialized] public bool CriticalEngineFunctioning;
    [NotSerialized] public bool CriticalFixEventInvoked;
    [NotSerialized] public int CurrentTryingCount;
    [NotSerialized] public string Savename = "";

    [NotSerialized] public CarDirt? CarDirt;

    private VehicleController? _vehicle;
    private MB_Button? _fixingButton;

    private string HealthKey => Savename + "CarHealth";
    private string FuelKey => Savename + "CarFuel";

    protected override void Start()
    {
        CarDirt = GetComponent<CarDirt>();
        if (CarDirt is null) Log.Warning($"[CarHealthControl] {SceneObject.Name} has no dirt rules; it never counts as moving and burns no fuel");
        _vehicle = GetComponent<VehicleController>();
        EngineRunning = _vehicle?.EngineRunning ?? false;
        SetTryingCount();

        // The name must be set before the first use of HealthKey or FuelKey, since both are built
        // from it on each read.
        Savename = CarName();
        if (string.IsNullOrEmpty(Savename)) Log.Warning($"[CarHealthControl] {SceneObject.Name} has no car name; its health is kept under a bare key");
        // Only the health key decides whether the car has been stored. A missing fuel key then
        // reads as a full tank, and clamping keeps stored values within the present limits, so 50
        // stored against a capacity of 40 loads as 40.
        if (Prefs.HasKey(HealthKey))
        {
            CurrentHealth = Math.Clamp(Prefs.GetFloat(HealthKey, 1f), 0f, 1f);
            CurrentFuel = Math.Clamp(Prefs.GetFloat(FuelKey, FuelTankCapacity), 0f, FuelTankCapacity);
        }
        else
        {
            CurrentHealth = 1f;
            CurrentFuel = FuelTankCapacity;
            Save();
        }

        GetComponent<CarHitEvent>()?.OnHit.AddListener(GetHit);
        BindFixingButton();
        _loaded = true;
    }

    /// <summary>
    /// Set at the end of Start. Without it, a disable or focus loss before loading would write the
    /// field defaults over the stored values.
    /// </summary>
    private bool _loaded;

    // Health changes without a drive after it (a hit that stops the car, a hit while parked, hand repair): it is
    // kept when the game is left as well, not only while fuel burns.
    protected override void OnDisable() { if (_loaded) Save(); }
    protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus && _loaded) Save(); }
    protected override void OnApplicationPause(bool paused) { if (paused && _loaded) Save(); }
    protected override void OnApplicationQuit() { if (_loaded) Save(); }

    // The interaction controller made the car's own repair button at its first frame, before this one.
    private void BindFixingButton()
    {
        var controller = GetComponent<CarInteractionController>();
        if (controller is null) return;
        _fixingButton = controller.CarFixingButton?.GetComponent<MB_Button>();
        if (_fixingButton is null)
        {
            Log.Warning($"[CarHealthControl] {SceneObject.Name} has no repair button to bind");
            return;
        }
        _fixingButton.OnClick.AddListener(PlayFixingSound);
        _fixingButton.OnRelease.AddListener(StopFixingSound);
    }

    private string CarName() => GetComponent<CarSetter>()?.CarData.name ?? "";
    private bool IsMoving() => CarDirt is { isMoving: true };

    private void PlayFixingSound() { if (CarFixingAudioSource is { IsPlaying: false } s) s.Play(); }
    private void StopFixingSound() => CarFixingAudioSource?.Stop();

    /// <summary>
    /// Fuel drops only while the engine runs and the car moves: at the default 0.05 per second, a
    /// tank of 40 lasts 800 seconds of driving. KillEngine clears EngineRunning, so later frames
    /// return early, and the save after it stores the final zero.
    /// </summary>
    protected override void Update()
    {
        if (!EngineRunning || !IsMoving()) return;
        CurrentFuel = MathF.Max(0f, CurrentFuel - fuelConsumption * Context.Time.DeltaTime);
        if (CurrentFuel <= 0f) KillEngine();
        Save();
    }

    public void GetHit(string Tag, float Speed, SceneObject hitobj)
    {
        // Damage grows in proportion to speed: with the defaults, a hit at 15 costs 0.1 * 15 / 30
        // = 0.05. MaximumSpeed is no cap, so a hit at 60 costs 0.2.
        CurrentHealth = Math.Clamp(CurrentHealth - DamageStep * Speed / MaximumSpeed, 0f, 1f);
        // Saved at once: a car hit while its engine is off, or stopped by the hit, burns no fuel and so would
        // otherwise never write its damage (it came back whole after a restart).
        Save();
        if (CurrentHealth <= 0f) KillEngine();
        else if (CurrentHealth <= CriticalHealth && !CriticalEngineFunctioning) StartRoutine(StallRoutine);
    }

    /// <summary>
    /// Works as a toggle, so a press with the engine running switches it off. The order of the
    /// tests matters: a car both broken and empty reports only that it is broken.
    /// </summary>
    public void StartEngine()
    {
        if (Starting) return;
        if (EngineRunning) { KillEngine(); return; }
        if (CurrentHealth <= 0f)
        {
            StartRoutine(Attempt(false));
            PostRefusal(VehicleTexts.BrokenText, VehicleTexts.BrokenHint);
        }
        else if (CurrentFuel <= 0f)
        {
            StartRoutine(Attempt(false));
            PostRefusal(VehicleTexts.EmptyText, VehicleTexts.EmptyHint);
        }
        else if (CurrentHealth > CriticalHealth)
        {
            StartRoutine(Attempt(true));
        }
        else if (CurrentTryingCount >= 1)
        {
            CurrentTryingCount--;
            StartRoutine(Attempt(false));
        }
        else
        {
            // A new count is drawn for the next critical start. The countdown begins together with
            // the cranking, so StartingDelay is part of the working time.
            SetTryingCount();
            StartRoutine(StallRoutine);
            StartRoutine(Attempt(true));
        }
    }

    public void KillEngine()
    {
        _vehicle?.KillEngine();
        EngineRunning = false;
        // Ends a pending countdown, so an engine switched off by hand is not reported as stalled
        // later.
        StopRoutine(StallRoutine);
    }

    public void SetTryingCount() => CurrentTryingCount = GameRandom.Range(MinTryinCountOnCritical, MaxTryinCountOnCritical);

    /// <summary>One frame of hand repair; returns health as a percentage of the critical level.</summary>
    public float FixTheEngine()
    {
        // Hand repair stops at CriticalHealth, so the car still starts as a critical one
        // afterwards. At 0.05 per second, going from 0 to 0.3 takes about six seconds.
        if (CurrentHealth < CriticalHealth)
        {
            CriticalFixEventInvoked = false;
            CurrentHealth = Math.Clamp(CurrentHealth + FixingSpeed * Context.Time.DeltaTime, 0f, CriticalHealth);
        }
        else if (!CriticalFixEventInvoked)
        {
            OnCriticalFixEnded.Invoke();
            CriticalFixEventInvoked = true;
        }
        // Health 0.15 against a level of 0.3 returns 50; a car above the level returns more than
        // 100.
        return CriticalHealth > 0f ? CurrentHealth / CriticalHealth * 100f : 100f;
    }

    public void FixFullEngine()
    {
        CurrentHealth = 1f;
        StopRoutine(StallRoutine);
        Save();
    }

    public void FullFuel()
    {
        CurrentFuel = FuelTankCapacity;
        Save();
    }

    public float GetFuelValue() => FuelTankCapacity > 0f ? CurrentFuel / FuelTankCapacity : 0f;
    public float GetHealthValue() => CurrentHealth;

    /// <summary>Records both values in the preference store, which writes its file on its own schedule.</summary>
    public void Save()
    {
        Prefs.SetFloat(HealthKey, CurrentHealth);
        Prefs.SetFloat(FuelKey, CurrentFuel);
    }

    private IEnumerator<object?> WorkingTimeUpdate()
    {
        CriticalEngineFunctioning = true;
        yield return Wait.Seconds(GameRandom.Range(MinCriticalWorkingTime, MaxCriticalWorkingTime));
        CriticalEngineFunctioning = false;
        // KillEngine stops this same routine by name, but the body already executing runs on to
        // its end, so the popup is still posted.
        KillEngine();
        Popup(NotificationType.Failure, VehicleTexts.StalledText);
    }

    private IEnumerator<object?> Attempt(bool success)
    {
        Starting = true;
        StartAudioSource?.PlayOneShot(success ? NormalStartSound : BrokenStartSound);
        yield return Wait.Seconds(success ? StartingDelay : NotStartingDelay);
        // A hit or an emptied tank during the cranking leaves the car unable to run.
        if (success && (CurrentHealth <= 0f || CurrentFuel <= 0f))
        {
            Starting = false;
            Log.Info($"[CarHealthControl] {Savename} broke down or ran dry while starting");
            StartAudioSource?.Stop();
            StartAudioSource?.PlayOneShot(BrokenStartSound);
            if (CurrentHealth <= 0f) PostRefusal(VehicleTexts.BrokenText, VehicleTexts.BrokenHint); else PostRefusal(VehicleTexts.EmptyText, VehicleTexts.EmptyHint);
            yield break;
        }
        if (success)
        {
            // Listeners run before EngineRunning is set and while Starting is still true, so a
            // call to StartEngine from one of them does nothing.
            OnStartEngine.Invoke();
            EngineRunning = true;
            _vehicle?.StartEngine();
        }
        Starting = false;
    }

    private static void PostRefusal(string failure, string hint)
    {
        Popup(NotificationType.Failure, failure);
        Popup(NotificationType.Hint, hint);
    }

    private static void Popup(NotificationType type, string title) =>
        Qel_Notification.Notif(new Qel_Notification_Message((int)type, 1f, title, "", null, null, null));

    /// <summary>
    /// Takes back the listeners added in Start; the button is null when none was bound.
    /// </summary>
    protected override void OnDestroy()
    {
        GetComponent<CarHitEvent>()?.OnHit.RemoveListener(GetHit);
        _fixingButton?.OnClick.RemoveListener(PlayFixingSound);
        _fixingButton?.OnRelease.RemoveListener(StopFixingSound);
    }
}
