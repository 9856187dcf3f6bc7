using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The car-definition garage's car selector: the car on offer with its picture and driving figures, and a buy
/// panel while it is not owned. Ownership is read from the spawner's loaded record. It keeps its own index:
/// <c>KsSubData.ChosenCar</c> indexes the first set's lists and is left alone.
/// </summary>
public sealed class CarSelectorUI : Component
{
    public Label? CarName;
    public Image? CarIcon;
    public SceneObject? BuyPannel;
    public Label? PriceTitle;
    public Slider? MotorRPM, Speed, BreakTorque, Steer;
    public Transform? Pos;
    public int AllCars;
    public int CurrentCarIndex;
    public CarData data = new();

    protected override void Start()
    {
        _ = KsData.Data;
        Check();
    }

    private static Spawner? Spawner => SceneObject.FindFirst<Spawner>();

    /// <summary>The record on offer: the spawner's loaded one, else the editor's.</summary>
    private CarData Record => Spawner?.Data ?? data;

    public void Check()
    {
        var d = Record;
        BuyPannel?.SetActive(!d.CarBought);
        if (PriceTitle is not null) PriceTitle.Text = d.CarPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var s = Spawner;
        // The player reads the car's own (Persian) name; the record's name is its save file's.
        if (CarName is not null) CarName.Text = s?.GetComponent<CarSetter>()?.DisplayName is { Length: > 0 } shown ? shown : d.Name ?? "";
        if (CarIcon is not null && s is not null) CarIcon.Sprite = s.CarIcon;
        if (SceneObject.FindFirst<Engine.Vehicles.VehicleController>() is { } v)
        {
            MotorRPM?.SetValueWithoutNotify(v.MaxEngineTorqueAtRPM);
            Speed?.SetValueWithoutNotify(v.MaxSpeed);
            BreakTorque?.SetValueWithoutNotify(v.BrakeTorque);
            Steer?.SetValueWithoutNotify(v.SteerAngle);
        }
    }

    public void Next() { if (CurrentCarIndex < AllCars - 1) CurrentCarIndex++; }

    public void Previous() { if (CurrentCarIndex > 0) CurrentCarIndex--; }

    public void Buy()
    {
        var s = Spawner;
        var d = Record;
        // An owned car is never charged again.
        if (d.CarBought) { BuyPannel?.SetActive(false); return; }
        if (!KsData.SetPurchase(d.CarPrice))
        {
            UIMassageController.PopMessage(0);
            return;
        }
        d.CarBought = true;
        s?.Save();
        BuyPannel?.SetActive(false);
    }

    public void Spawn(int i) { _ = i; }
}
