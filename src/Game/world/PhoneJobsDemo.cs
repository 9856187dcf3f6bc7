using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.World.City;

namespace CityDrive.Game.World;

/// <summary>
/// "PhoneJobsDemo": the city with a scripted player who works through the phone: a ride requested in the
/// ride-hailing app, waited for, driven and paid; a delivery requested, loaded into the boot and delivered; a
/// screenshot taken with the camera and found in the gallery. The drives themselves are cut short (the car is
/// set down at each zone). Screenshots of each step land in the data folder.
/// </summary>
public static class PhoneJobsDemo
{
    public const string Name = "PhoneJobsDemo";

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(Name, s =>
    {
        Cars.CarCatalog.Create();
        CityBuilder.Build(s, CityScenes.MainCity);
        new SceneObject(Name).AddComponent<Player>();
    });

    private sealed class Player : Component
    {
        private int _shot;

        protected override void Start() => StartRoutine(Script());

        private IEnumerator<object?> Script()
        {
            var spawner = SceneObject.FindFirst<CarInstantiate>();
            yield return Wait.Until(() => spawner?.CarObject is not null);
            var car = spawner!.CarObject!;
            var vehicle = car.GetComponent<VehicleController>()!;
            var interaction = car.GetComponent<CarInteractionController>()!;
            var phone = SceneObject.FindFirst<Phone>()!;
            var app = SceneObject.FindFirst<ZavraApp>(includeInactive: true)!;
            var ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!;
            var delivery = SceneObject.FindFirst<DeliveryJob>(includeInactive: true)!;
            int zavra = Array.IndexOf(phone.Apps, app.SceneObject);
            KsData.Data.ZavraRate = 140;
            yield return Wait.Seconds(1.5f);

            // A ride: the phone from the HUD button, the app, the request, the wait.
            SceneValues.Instance()?.CameraButton?.GetComponent<Button>()?.Press();
            yield return Wait.Seconds(1f);
            Shot("home");
            phone.OpenApp(zavra);
            yield return Wait.Seconds(0.5f);
            Shot("zavra");
            app.ZavraRequestButton!.Press();
            yield return Wait.Seconds(1f);
            Shot("searching");
            yield return Wait.Until(() => ride.SceneObject.ActiveSelf);
            yield return Wait.Seconds(1.5f);
            interaction.GetIn(0);
            yield return Wait.Seconds(1f);
            Shot("ride-to-pickup");
            yield return Park(car, vehicle, ride.PickUpPlace?.Transform);
            yield return Wait.Until(() => ride.TravelerInCar);
            yield return Wait.Seconds(2.5f);
            Shot("ride-passenger");
            yield return Park(car, vehicle, ride.Destination?.Transform);
            yield return Wait.Until(() => !ride.SceneObject.ActiveSelf);
            yield return Wait.Seconds(2f);
            Shot("ride-paid");
            ride.Zavra_UI_obj?.SetActive(false);
            SceneObject.Find("RideFailed")?.SetActive(false);

            // A delivery: requested on foot, the load carried to the boot, driven to its place.
            interaction.GetOut();
            yield return Wait.Seconds(0.5f);
            phone.Open();
            phone.OpenApp(zavra);
            yield return Wait.Seconds(0.5f);
            app.ZavraDeliveryRequestButton!.Press();
            yield return Wait.Until(() => delivery.IsRunning);
            yield return Wait.Seconds(1.5f);
            var walker = spawner.PlayerObject!;
            var load = delivery.BarHolder!.Transform;
            walker.Transform.Position = load.Position - Vector3.Normalize(load.Position - car.Transform.Position) * 1.5f + new Vector3(0, 1, 0);
            yield return Wait.Seconds(0.5f);
            Shot("delivery-load");
            delivery.BarHolder.GetBar();
            yield return Wait.Seconds(0.8f);
            Shot("delivery-carrying");
            var boot = interaction.BarHolder!;
            car.Transform.SetPositionAndRotation(walker.Transform.Position + new Vector3(0, -0.6f, -4), car.Transform.Rotation);
            vehicle.ResetCar();
            interaction.TrunkBehavior?.Kick(true);
            yield return Wait.Seconds(1f);
            boot.PutBar();
            yield return Wait.Seconds(1f);
            Shot("delivery-loaded");
            interaction.GetIn(0);
            yield return Park(car, vehicle, delivery.Destination?.Transform);
            yield return Wait.Until(() => !delivery.IsRunning);
            yield return Wait.Seconds(2f);
            Shot("delivery-paid");
            delivery.Zavra_UI_obj?.SetActive(false);
            delivery.Zavra_Failed_Ui?.SetActive(false);

            // The camera, then the gallery with the new shot in it.
            var camera = phone.GetComponent<PhoneCamera>()!;
            int cam = Array.FindIndex(phone.Apps, a => a.Name == "CameraApp");
            int gallery = Array.FindIndex(phone.Apps, a => a.GetComponent<Gallery>() is not null);
            phone.Open();
            phone.OpenApp(cam);
            yield return Wait.Seconds(0.6f);
            Shot("camera");
            camera.TakeScreen();
            yield return Wait.Seconds(0.8f);
            phone.OpenApp(gallery);
            yield return Wait.Seconds(1.5f);
            Shot("gallery");
            var row = phone.Apps[gallery].GetComponent<Gallery>()!.Rows().FirstOrDefault();
            row?.ShareButton?.Press();
            yield return Wait.Seconds(0.5f);
            Shot("share");
            Log.Info($"[{Name}] done: coins {KsData.Data.Money}, jobs {KsData.Data.CurrentZavraJobDone}, shots {camera.ShotsTaken}");
        }

        // The drive cut short: the car is set down in the zone and held there until the zone fires.
        private static IEnumerator<object?> Park(SceneObject car, VehicleController vehicle, Transform? zone)
        {
            if (zone is null) yield break;
            var at = zone.Position + new Vector3(0, 0.4f, 0);
            car.Transform.SetPositionAndRotation(at, zone.Rotation);
            vehicle.ResetCar();
            yield return Wait.Seconds(0.2f);
        }

        private void Shot(string step)
        {
            _shot++;
            // Kept apart from the data folder's top level, where the gallery looks.
            var file = Path.Combine("demo", $"phonejobs-{_shot:00}-{step}.png");
            Log.Info($"[{Name}] {file}");
            ScreenCapture.CaptureScreenshot(file);
        }
    }
}
