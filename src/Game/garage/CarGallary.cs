/*
 * Keeps one slot per entry of Cars and fills it the first time that car is shown. Start, the
 * previous and next steps, InstantiateCar, Choose and Buy all end in the ShowCar routine, which
 * swaps the car on the stand and then rebuilds the panel from its CarSetter. Overlapping routines
 * share showToken, and one that finds the token changed after a wait stops before touching the
 * panel. Choose and Buy write the global record first and then run ShowCar again, so the buttons
 * follow from the stored state. OnDestroy hands the load handles back to the content system.
 */
using System.Globalization;
using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The showroom: loads each car on demand from the content system and keeps it for the rest of the scene,
/// shows one at a time on the stand with its name, icon, stat bars and premium-tier badge, and, when it sells,
/// its price with a Buy button, a Choose button or the mark that it is the chosen car.
/// </summary>
public class CarGallary : Component
{
    public Transform? CarInstantiatePos;
    public SceneObject? CarProductPannel;
    public SceneObject? BuyButton, ChooseButton;
    public SceneObject? ChoosenUI;
    public Label? PriceTitle;
    public Image? CarIcon;
    public Label? CarName;
    public SceneObject? MaveloHave, MaveloDontHave;
    public ProgressBarUI? PowerProgressBar, SpeedProgressBar, BreakPowerProgressBar, StrenghtProgressBar, FuelConsumptionProgressBar;
    /// <summary>
    /// Content keys of the cars. The position in this list is what ChosenCar stores, so reordering
    /// it makes a saved choice point at another car.
    /// </summary>
    public string[] Cars = [];
    /// <summary>
    /// When false, ShowCar stops after the stat bars and badge, leaving price, buttons and the
    /// enter-car listener untouched.
    /// </summary>
    public bool HaveBuyPannel = true;
    public bool DebugChoosenCar;
    public int CurrentCar;
    [NotSerialized] public SceneObject? CurrentCarobject;
    /// <summary>
    /// Runs parallel to Cars and _loads; a null or destroyed entry makes ShowCar load the car
    /// again.
    /// </summary>
    [NotSerialized] public SceneObject?[] spawnedCars = [];
    /// <summary>
    /// Kept together with enterCarOwner because removing the listener takes the same delegate and
    /// the car it was added to.
    /// </summary>
    [NotSerialized] public Action<bool>? enterCarHandler;
    [NotSerialized] public CarInteractionController? enterCarOwner;
    /// <summary>
    /// Raised by each ShowCar run. If a run took 3 and another then takes 4, the first no longer
    /// matches and gives way.
    /// </summary>
    [NotSerialized] public int showToken;

    // One load handle per slot, so the cars can be given back when the showroom goes.
    private ContentOperation<SceneObject>?[] _loads = [];

    protected override void Start()
    {
        spawnedCars = new SceneObject?[Cars.Length];
        _loads = new ContentOperation<SceneObject>?[Cars.Length];
        int start = DebugChoosenCar ? CurrentCar : KsData.Data.ChosenCar;
        // A saved index past the list falls back to the last car: 7 with five cars becomes 4. The
        // inner Max keeps the upper bound at 0 for an empty list, since Clamp throws when max is
        // below min.
        CurrentCar = Math.Clamp(start, 0, Math.Max(0, Cars.Length - 1));
        if (Cars.Length > 0) StartRoutine(ShowCar(CurrentCar));
    }

    public void NextCar()
    {
        // Stops at the last car instead of wrapping round.
        if (CurrentCar >= Cars.Length - 1) return;
        CurrentCar++;
        StartRoutine(ShowCar(CurrentCar));
    }

    public void PreviousCar()
    {
        if (CurrentCar <= 0) return;
        CurrentCar--;
        StartRoutine(ShowCar(CurrentCar));
    }

    /// <summary>Shows car <paramref name="index"/> without changing <see cref="CurrentCar"/>.</summary>
    public void InstantiateCar(int index)
    {
        // ShowCar indexes its arrays unchecked, so a bad index has to be stopped here.
        if (index < 0 || index >= Cars.Length) return;
        StartRoutine(ShowCar(index));
    }

    /// <summary>The show routine; several may run at once and the latest wins.</summary>
    public IEnumerator<object?> ShowCar(int index)
    {
        int token = ++showToken;
        if (CurrentCarobject is { IsDestroyed: false } shown) shown.SetActive(false);
        CurrentCarobject = null;
        if (HaveBuyPannel)
        {
            // Hidden until the new car's state is known, so the old car's buttons cannot be
            // pressed during a load.
            BuyButton?.SetActive(false);
            ChooseButton?.SetActive(false);
            ChoosenUI?.SetActive(false);
        }

        if (spawnedCars[index] is not { IsDestroyed: false })
        {
            var pos = CarInstantiatePos;
            var op = ContentSystem.Of(Context).InstantiateAsync(Cars[index], pos?.Position ?? Vector3.Zero, pos?.Rotation ?? Quaternion.Identity, pos);
            yield return op;
            if (!op.Succeeded || op.Result is null)
            {
                // The slot stays empty, so the next show of this car tries the load again.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load car {0}", index));
                yield break;
            }
            if (spawnedCars[index] is { IsDestroyed: false })
            {
                // Another show of this car loaded it first; one copy is enough.
                ContentSystem.Of(Context).Release(op);
            }
            else
            {
                _loads[index] = op;
                spawnedCars[index] = op.Result;
                StandStill(op.Result);
            }
        }
        var car = spawnedCars[index]!;
        // Overtaken while loading: the car keeps its slot, and a later visit needs no second load.
        if (token != showToken)
        {
            car.SetActive(false);
            yield break;
        }

        CurrentCarobject = car;
        car.SetActive(true);
        yield return Wait.EndOfFrame;
        // Another show may have started during the frame wait, so the token is compared again
        // before the panel is filled.
        if (token != showToken) yield break;

        var setter = car.GetComponent<CarSetter>();
        var interaction = car.GetComponent<CarInteractionController>();
        if (interaction is not null) interaction.ShowMode = true;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>(includeInactive: true)) box.Enabled = false;
        foreach (var mesh in car.GetComponentsInChildren<MeshCollider>(includeInactive: true)) mesh.Enabled = true;
        if (setter is null) { Log.Error($"[CarGallary] car {index} has no setup"); yield break; }

        if (CarIcon is not null) CarIcon.Sprite = setter.CarIcon;
        if (CarName is not null) CarName.Text = setter.DisplayName is { Length: > 0 } display ? display : setter.CarData.name;

        // Level-0 values, whatever the car's upgrades.
        if (PowerProgressBar is not null) PowerProgressBar.CurrentValue = setter.MinEngineTorque;
        if (SpeedProgressBar is not null) SpeedProgressBar.CurrentValue = setter.MinEngineSpeed;
        if (BreakPowerProgressBar is not null) BreakPowerProgressBar.CurrentValue = setter.MinBrakeTorque;
        if (FuelConsumptionProgressBar is not null) FuelConsumptionProgressBar.CurrentValue = setter.MinFuelConsumption;
        // Inverted, so a lower MinStrenght fills more of the bar: with a maximum of 100, a value
        // of 30 shows as 70.
        if (StrenghtProgressBar is not null) StrenghtProgressBar.CurrentValue = StrenghtProgressBar.MaxValue - setter.MinStrenght;

        MaveloHave?.SetActive(setter.Mavelo);
        MaveloDontHave?.SetActive(!setter.Mavelo);

        if (!HaveBuyPannel) yield break;
        if (PriceTitle is not null) PriceTitle.Text = setter.Price.ToString(CultureInfo.InvariantCulture);

        // Detached before the new one is added; otherwise showing the same car again, as after a
        // purchase, would stack handlers on it.
        if (enterCarOwner is { } oldOwner && enterCarHandler is { } oldHandler) oldOwner.OnEnterCar.RemoveListener(oldHandler);
        enterCarOwner = null;
        enterCarHandler = null;
        if (interaction is not null)
        {
            enterCarHandler = inCar => CarProductPannel?.SetActive(!inCar);
            enterCarOwner = interaction;
            interaction.OnEnterCar.AddListener(enterCarHandler);
        }

        var buy = ClickOf(BuyButton);
        var choose = ClickOf(ChooseButton);
        // Both buttons serve all cars, so listeners left from an earlier show would make one press
        // act on several cars.
        buy?.RemoveAllListeners();
        choose?.RemoveAllListeners();
        if (setter.CarData.CarBought)
        {
            if (KsData.Data.ChosenCar == index)
            {
                KsData.Data.CarIsChosen = true;
                ChoosenUI?.SetActive(true);
            }
            else
            {
                ChooseButton?.SetActive(true);
                choose?.AddListener(() => Choose(index));
            }
        }
        else
        {
            BuyButton?.SetActive(true);
            buy?.AddListener(() => Buy(index, setter));
        }
    }

    private void Choose(int index)
    {
        KsData.Data.CarIsChosen = true;
        KsData.Data.ChosenCar = index;
        KsData.SaveData();
        StartRoutine(ShowCar(index));
    }

    /// <summary>
    /// A refused purchase changes nothing on the car. A successful one also makes the car the
    /// chosen one, then saves the global record and the car's own data; the ShowCar run that
    /// follows finds it bought and chosen and shows the mark.
    /// </summary>
    private void Buy(int index, CarSetter setter)
    {
        if (!KsData.SetPurchase(setter.Price))
        {
            Qel_Notification.Notif(new Qel_Notification_Message(1, 2, SharedTexts.NotEnoughBalance, "", null, null, null));
            return;
        }
        setter.CarData.CarBought = true;
        KsData.Data.ChosenCar = index;
        KsData.SaveData();
        setter.SaveData();
        StartRoutine(ShowCar(index));
        Qel_Notification.Notif(new Qel_Notification_Message(0, 2, GarageMessages.CarBought, "", null, null, null));
    }

    // A car on the turning stand moves with it and never falls or drives off.
    private static void StandStill(SceneObject car)
    {
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>
    /// Inactive children are searched because ShowCar has already hidden the buttons by then; the
    /// result is null when the object or its button is missing.
    /// </summary>
    private static GameEvent? ClickOf(SceneObject? o) => o?.GetComponentInChildren<Button>(includeInactive: true)?.OnClick;

    protected override void OnDestroy()
    {
        if (enterCarOwner is { IsDestroyed: false } owner && enterCarHandler is { } handler) owner.OnEnterCar.RemoveListener(handler);
        var content = ContentSystem.Of(Context);
        for (int i = 0; i < _loads.Length; i++)
        {
            content.Release(_loads[i]);
            _loads[i] = null;
            spawnedCars[i] = null;
        }
    }
}
