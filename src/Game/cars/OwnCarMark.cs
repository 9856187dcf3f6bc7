using CityDrive.Engine.Services;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Cars;

/// <summary>
/// The player's car as a dot on the minimap while he is on foot, waiting on the rim with its distance when far,
/// so a walker can find his way back. Seated, or while the car is only on show, there is nothing to find.
/// </summary>
public class OwnCarMark : Component
{
    public const string MarkName = "OwnCarMark";
    private CarInteractionController? _car;
    private SceneObject? _mark;

    /// <summary>Adds the hidden dot under the car and the rule that shows it.</summary>
    public static void AddTo(SceneObject car)
    {
        var mark = new SceneObject(MarkName, car.Transform);
        // Smaller than a job's dot and drawn under it: on the rim a job's next step always shows over the car.
        mark.AddComponent<MinimapMarker>(m => { m.Color = MapColors.OwnCar; m.Size = 16; m.PinToEdge = true; m.Behind = true; });
        mark.SetActive(false);
        car.AddComponent<OwnCarMark>();
    }

    protected override void Start()
    {
        _car = GetComponent<CarInteractionController>();
        _mark = Transform.Find(MarkName)?.SceneObject;
    }

    protected override void Update()
    {
        if (_mark is null) return;
        bool show = _car is { InCar: false, ShowMode: false };
        if (_mark.ActiveSelf != show) _mark.SetActive(show);
    }
}
