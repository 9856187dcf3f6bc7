/*
 * Drives a car-choice panel from four buttons. Start finds the spawner and adds the listeners; the
 * handlers change the index or the car's state and then call UpdateUI, which fills in price and
 * icon and leaves the choice of control to a routine at the end of the frame. Stepping moves only
 * CurrentCarIndex and spawns nothing, so Buy and Choose first ask ShownCar whether the spawner's
 * car has that index.
 */
using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A simple car-choice panel over the car the spawner placed: its price and icon, and one of Buy, Choose or
/// the chosen mark. It acts only on the spawned car, so its index must be that car's.
/// </summary>
public class CarGallaryScript : Component
{
    public Button? NextButton, previousButton, BuyButton, ChooseButton;
    public Label? PriceTitle;
    public SceneObject? ChoosenUI;
    public Image? CarIcon;
    [NotSerialized] public CarInstantiate? CarInstantiate;
    public int CurrentCarIndex;

    protected override void Start()
    {
        CarInstantiate = SceneObject.FindFirst<CarInstantiate>(includeInactive: true);
        CurrentCarIndex = KsData.Data.ChosenCar;
        NextButton?.OnClick.AddListener(NextCar);
        previousButton?.OnClick.AddListener(PrevoiosCar);
        BuyButton?.OnClick.AddListener(Buy);
        ChooseButton?.OnClick.AddListener(Choose);
        UpdateUI();
    }

    // The spawned car's setup, only while the shown index is that car's.
    private CarSetter? ShownCar() =>
        CarInstantiate is { CarObject: { IsDestroyed: false } car } spawner && spawner.CarIndex == CurrentCarIndex ? car.GetComponent<CarSetter>() : null;

    public void UpdateUI()
    {
        BuyButton?.SceneObject.SetActive(false);
        ChooseButton?.SceneObject.SetActive(false);
        ChoosenUI?.SetActive(false);
        var car = CarInstantiate?.CarObject is { IsDestroyed: false } o ? o.GetComponent<CarSetter>() : null;
        if (car is null) return;
        if (PriceTitle is not null) PriceTitle.Text = car.Price.ToString(CultureInfo.InvariantCulture);
        if (CarIcon is not null) CarIcon.Sprite = car.CarIcon;
        StartRoutine(ShowControlAtEndOfFrame());
    }

    private IEnumerator<object?> ShowControlAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        // Hidden again because two UpdateUI calls in one frame start two routines; the second must
        // clear what the first showed.
        BuyButton?.SceneObject.SetActive(false);
        ChooseButton?.SceneObject.SetActive(false);
        ChoosenUI?.SetActive(false);
        // With the spawner on car 2 and the index at 3, no control appears.
        if (ShownCar() is not { } car) yield break;
        if (!car.CarData.CarBought) BuyButton?.SceneObject.SetActive(true);
        else if (CurrentCarIndex == KsData.Data.ChosenCar) ChoosenUI?.SetActive(true);
        else ChooseButton?.SceneObject.SetActive(true);
    }

    public void NextCar()
    {
        int last = (CarInstantiate?.CarLenght ?? 0) - 1;
        // With 4 cars the last index is 3, so a step from 3 stays at 3.
        CurrentCarIndex = Math.Min(CurrentCarIndex + 1, last);
        UpdateUI();
    }

    public void PrevoiosCar()
    {
        CurrentCarIndex = Math.Max(CurrentCarIndex - 1, 0);
        UpdateUI();
    }

    public void Buy()
    {
        // Ownership is checked before payment, so a repeated press does not charge again.
        if (ShownCar() is not { } car || car.CarData.CarBought) return;
        if (!KsData.SetPurchase(car.Price)) return;
        car.CarData.CarBought = true;
        car.SaveData();
        // ChosenCar is untouched, so the panel now offers Choose, or the chosen mark if this index
        // was already the saved one.
        UpdateUI();
    }

    public void Choose()
    {
        // The pattern fails both when no matching car is spawned and when the car is not bought.
        if (ShownCar() is not { CarData.CarBought: true }) return;
        KsData.Data.ChosenCar = CurrentCarIndex;
        UpdateUI();
    }

    public void InstantiateCar() => UpdateUI();
}
