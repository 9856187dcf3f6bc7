using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Dev;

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
        CarCatalog.Create();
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
            SceneObject.Find("PhoneButton")?.GetComponent<Button>()?.Press();
            yield return Wait.Seconds(1f);
            Shot("home");
            yield return null; // the capture is taken at the end of this frame
            phone.OpenApp(zavra);
            yield return Wait.Seconds(0.5f);
            Shot("zavra");
            yield return null; // the capture is taken at the end of this frame
            app.ZavraRequestButton!.Press();
            yield return Wait.Seconds(1f);
            Shot("searching");
            yield return null; // the capture is taken at the end of this frame
            yield return Wait.Until(() => ride.SceneObject.ActiveSelf);
            yield return Wait.Seconds(1.5f);
            interaction.GetIn(0);
            yield return Wait.Seconds(1f);
            Shot("ride-to-pickup");
            yield return null; // the capture is taken at the end of this frame
            yield return Park(car, vehicle, ride.PickUpPlace?.Transform);
            yield return Wait.Until(() => ride.TravelerInCar);
            yield return Wait.Seconds(2.5f);
            Shot("ride-passenger");
            yield return null; // the capture is taken at the end of this frame
            yield return Park(car, vehicle, ride.Destination?.Transform);
            yield return Wait.Until(() => !ride.SceneObject.ActiveSelf);
            yield return Wait.Seconds(2f);
            // The player reads the help page the first pay brings and closes it, as Esc would.
            CloseHelp();
            yield return Wait.Seconds(0.3f);
            Shot("ride-paid");
            yield return null; // the capture is taken at the end of this frame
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
            // The walk cut short too: the player stands in the parking zone facing the load.
            var stand = delivery.PickupPlace!.Transform.Position + new Vector3(0, 1.2f, 0);
            walker.Transform.SetPositionAndRotation(stand, Quaternion.Identity);
            var fps = walker.GetComponent<FPS_Controller>()!;
            var toLoad = load.Position - stand;
            fps.Y_Look = MathF.Atan2(toLoad.X, toLoad.Z) * MathUtil.Rad2Deg;
            fps.X_Look = 20;
            yield return Wait.Seconds(1f);
            Shot("delivery-load");
            yield return null; // the capture is taken at the end of this frame
            delivery.BarHolder.GetBar();
            yield return Wait.Seconds(0.8f);
            Shot("delivery-carrying");
            yield return null; // the capture is taken at the end of this frame
            var boot = interaction.BarHolder!;
            // The car waits in the zone with its boot towards the load.
            var zone = delivery.PickupPlace.Transform;
            car.Transform.SetPositionAndRotation(zone.Position + new Vector3(0, 0.4f, 0), zone.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            vehicle.ResetCar();
            interaction.TrunkBehavior?.Kick(true);
            yield return Wait.Seconds(1f);
            boot.PutBar();
            yield return Wait.Seconds(1f);
            Shot("delivery-loaded");
            yield return null; // the capture is taken at the end of this frame
            interaction.GetIn(0);
            yield return Park(car, vehicle, delivery.Destination?.Transform);
            yield return Wait.Until(() => !delivery.IsRunning);
            yield return Wait.Seconds(2f);
            CloseHelp();
            yield return Wait.Seconds(0.3f);
            Shot("delivery-paid");
            yield return null; // the capture is taken at the end of this frame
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
            yield return null; // the capture is taken at the end of this frame
            camera.TakeScreen();
            yield return Wait.Seconds(0.8f);
            phone.OpenApp(gallery);
            yield return Wait.Seconds(1.5f);
            Shot("gallery");
            yield return null; // the capture is taken at the end of this frame
            var row = phone.Apps[gallery].GetComponent<Gallery>()!.Rows().FirstOrDefault();
            row?.ShareButton?.Press();
            yield return Wait.Seconds(0.5f);
            Shot("share");
            yield return null; // the capture is taken at the end of this frame
            Log.Info($"[{Name}] done: coins {KsData.Data.Money}, jobs {KsData.Data.CurrentZavraJobDone}, shots {camera.ShotsTaken}");
        }

        private void CloseHelp()
        {
            foreach (var help in SceneObject.FindAll<HelpScript>(includeInactive: true)) help.CloseAll();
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
