/*
 * Registers a city scene in which a coroutine drives the player's car through a fixed sequence and
 * takes a screenshot at each stage. Driver's Script waits for the spawned car and stores its
 * health component in a field, which Update reads for the on-screen line and Shot for the log. The
 * stages depend on their order, since each starts from the car state the last one left.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Dev;

/// <summary>
/// "CarLifeDemo": the city with a scripted drive that shows the player's car's condition rules: the car at its
/// place, a crash into the buildings, an emptied tank and the refused start, the gas station. Screenshots land
/// in the data folder; a line at the top shows health and fuel.
/// </summary>
public static class CarSpawnDemo
{
    public const string Name = "CarLifeDemo";

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(Name, s =>
    {
        CarCatalog.Create();
        CityBuilder.Build(s, CityScenes.MainCity);
        var canvas = Widgets.NewCanvas("DemoCanvas", 900);
        var label = Widgets.NewLabel("Condition", canvas, "", 40, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0.94f), new Vector2(1400, 70));
        new SceneObject("CarLifeDemo").AddComponent<Driver>(d => d.Readout = label);
    });

    private sealed class Driver : Component
    {
        public Label? Readout;
        private CarHealthControl? _health;

        protected override void Start() => StartRoutine(Script());

        protected override void Update()
        {
            // The line stays empty until Script has found the car's health component.
            if (_health is null || Readout is null) return;
            Readout.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{_health.Savename}   health {_health.CurrentHealth:0.000}   fuel {_health.CurrentFuel:0.00} / {_health.FuelTankCapacity:0}   engine {(_health.EngineRunning ? "on" : "off")}");
        }

        private IEnumerator<object?> Script()
        {
            var spawner = SceneObject.FindFirst<CarInstantiate>();
            // Passes only when both the spawner and its car exist, which is what permits the
            // null-forgiving access below. Without a spawner in the scene the script waits here
            // for good.
            yield return Wait.Until(() => spawner?.CarObject is not null);
            var car = spawner!.CarObject!;
            _health = car.GetComponent<CarHealthControl>();
            var vehicle = car.GetComponent<VehicleController>()!;
            yield return Wait.Seconds(1.5f);
            Shot("carlife-1-spawn.png");
            // Without a health component only the spawn picture is taken; Shot then logs blank
            // values.
            if (_health is null) yield break;

            SceneValues.Instance()?.ThirPersonCamera?.SetActive(true);
            vehicle.CanControl = true;
            _health.StartEngine();
            // This wait has no time limit, unlike the two driving waits below, so the script goes
            // no further if the engine does not start.
            yield return Wait.Until(() => _health.EngineRunning);
            // Across the road and into the block beside it.
            float before = _health.CurrentHealth;
            vehicle.SetInputs(1f, 0f, 0.55f);
            // Gives up after 12 seconds, so a drive that hits nothing still reaches the next
            // stage.
            float until = Context.Time.Time + 12f;
            // Any drop below the health noted before the drive counts as the hit.
            yield return Wait.Until(() => _health.CurrentHealth < before || Context.Time.Time > until);
            vehicle.SetInputs(0f, 1f, 0f);
            yield return Wait.Seconds(0.4f);
            Shot("carlife-2-hit.png");

            // A long drive in short: back on the road with the last drops, straight on until the tank is dry.
            var road = spawner.InstantiatePlaces[0].CarPlace!;
            car.Transform.SetPositionAndRotation(road.Position + new Vector3(0, 0.3f, 0), road.Rotation);
            // Called after the car is moved, here and at the gas station, with a pause afterwards
            // before the next step.
            vehicle.ResetCar();
            yield return Wait.Seconds(0.5f);
            // Only ever lowers the fuel: 30 becomes 0.12, while 0.05 stays 0.05.
            _health.CurrentFuel = MathF.Min(_health.CurrentFuel, 0.12f);
            vehicle.SetInputs(0.5f, 0f, 0f);
            // The wait's lambda reads this same variable, so it needs the new limit before the
            // wait begins.
            until = Context.Time.Time + 20f;
            yield return Wait.Until(() => !_health.EngineRunning || Context.Time.Time > until);
            vehicle.SetInputs(0f, 0.6f, 0f);
            yield return Wait.Seconds(1.5f);
            // Tries a start after the tank has run dry. The two pictures follow 0.3 and 1.5
            // seconds later, to catch what is on screen at both moments.
            _health.StartEngine();
            yield return Wait.Seconds(0.3f);
            Shot("carlife-3-empty.png");
            yield return Wait.Seconds(1.2f);
            Shot("carlife-4-hint.png");

            yield return Wait.Seconds(1.5f);
            // Looked up by object name, so renaming the zone in the city makes this stage throw.
            var gas = SceneObject.Find("GasStationZone")!.Transform;
            car.Transform.SetPositionAndRotation(gas.Position + new Vector3(0, 0.3f, 0), Quaternion.Identity);
            vehicle.ResetCar();
            yield return Wait.Seconds(1.5f);
            Shot("carlife-5-gas.png");
        }

        /// <summary>
        /// Logs health and fuel beside the file name, so each picture can be matched to exact
        /// values; the invariant culture keeps the decimal point the same on every machine.
        /// </summary>
        private void Shot(string file)
        {
            Log.Info($"[CarLifeDemo] {file}: health {_health?.CurrentHealth.ToString(System.Globalization.CultureInfo.InvariantCulture)} fuel {_health?.CurrentFuel.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            ScreenCapture.CaptureScreenshot(file);
        }
    }
}
