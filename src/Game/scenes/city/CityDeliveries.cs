using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's cargo delivery job: its object (inactive until the phone's app enables it), its levels over the
/// city's job points, the result and failure panels and the load-health bar, with the editor values in one place.
/// </summary>
public static class CityDeliveries
{
    public const string JobObjectName = "DeliveryJob";
    public const int LevelCount = 5;

    // Editor values of the job.
    public const float CriticalTime = 20, BarHealthDamageOnEachCrash = 0.25f, Hitdetection = 12, TotalZavraRate = 1;
    public const float OnCrashPunish = 0.15f, OnLatePunish = 0.2f;
    public const float DestinationWait = 2f;
    /// <summary>
    /// Times for a first-time player: the drive along the street grid at <see cref="PlannedSpeed"/> plus spare time;
    /// the pickup leg at least <see cref="PickupSeconds"/>, and more when the load is a drive away, with
    /// <see cref="OnFootSeconds"/> for getting out, carrying the load and finding the boot.
    /// </summary>
    public const float PlannedSpeed = 7f, SpareSeconds = 60f, PickupSeconds = 120f, OnFootSeconds = 90f;
    /// <summary>A first-time player's pace on foot round the pavements' lamps, trees and benches (m/s).</summary>
    public const float WalkSpeed = 2.3f;
    public static readonly Color PickupColor = MapColors.Delivery, DestinationColor = MapColors.Delivery;

    public static DeliveryJob AddTo(CityLayout city, Canvas hud)
    {
        var timer = hud.GetComponentInChildren<Timer>(includeInactive: true) ?? SceneObject.FindFirst<Timer>(includeInactive: true);
        var notice = hud.GetComponentInChildren<PointNotice>(includeInactive: true) ?? SceneObject.FindFirst<PointNotice>(includeInactive: true);
        var panels = Widgets.NewCanvas("DeliveryPanels", sortOrder: 800);
        var (result, stars, level, rating, premium, total) = ResultPanel.ForPaidJob(panels, "DeliveryResult", DeliveryTexts.ResultTitle,
            DeliveryTexts.LevelPayLabel, DeliveryTexts.RatingPayLabel, DeliveryTexts.MaveloPayLabel, DeliveryTexts.TotalPayLabel);
        var (failed, cause) = ResultPanel.Failed(panels, "DeliveryFailed", DeliveryTexts.FailedTitle);
        var health = BuildHealthBar(hud);

        var job = new SceneObject(JobObjectName);
        job.SetActive(false);
        var levels = Levels(city, out var deliverTime);
        var boot = BuildBootMarker();
        var delivery = job.AddComponent<DeliveryJob>(d =>
        {
            d.Levels = levels;
            d.CriticalTime = CriticalTime; d.BarHealthDamageOnEachCrash = BarHealthDamageOnEachCrash; d.Hitdetection = Hitdetection;
            d.TotalZavraRate = TotalZavraRate; d.OnCrashPunish = OnCrashPunish; d.OnLatePunish = OnLatePunish;
            d.OnCrashNotice = DeliveryTexts.OnCrashNotice; d.OnLateNotice = DeliveryTexts.OnLateNotice;
            d.PickupTimeSetting = new TimeSetting(0, (int)PickupSeconds / 60, PickupSeconds % 60);
            d.PickupDriveSpeed = PlannedSpeed; d.PickupOnFootSeconds = OnFootSeconds; d.PickupWalkSpeed = WalkSpeed;
            d.BarHealthShower = health; d.Timer = timer; d.Notice = notice;
            d.RewardButton = result.X2; d.Zavra_UI_obj = result.Root; d.Star_UI = stars;
            d.TotalPayTitle = total; d.MaveloPayTitle = premium; d.ZavraRewardPayTitle = rating; d.LevelPayTitle = level;
            d.Zavra_Failed_Ui = failed; d.CauseText = cause;
            d.OnTimeOut = DeliveryTexts.OnTimeOut; d.OnBarDamage = DeliveryTexts.OnBarDamage; d.OnCancelTheDelivery = DeliveryTexts.OnCancelTheDelivery;
            d.DeliverTimeSetting = deliverTime;
        });
        boot.AddComponent<BootMarker>(b => b.Job = delivery);
        return delivery;
    }

    /// <summary>
    /// One level per step over the city's job points, chained: the first load waits at the job point second
    /// nearest the first car place (the first ride starts at the nearest), each later one at the point nearest
    /// where the delivery before it ended, so the next load is a short walk or drive away. The load waits on the
    /// pavement, the car parks in front of it, and the destination is the point whose distance is nearest a trip
    /// that grows with the level. The one delivery time fits the longest trip along the street grid.
    /// </summary>
    public static SceneObject[] Levels(CityLayout city, out TimeSetting deliverTime)
    {
        deliverTime = new TimeSetting(0, 3, 0);
        var start = city.PlacesOf(PlaceKinds.CarSpawn).FirstOrDefault()?.Position ?? Vector3.Zero;
        var points = city.PlacesOf(PlaceKinds.JobPoint).OrderBy(p => Vector3.Distance(p.Position, start)).ToList();
        if (points.Count < 2) return [];
        float kh = city.Params.KerbHeight;
        var levels = new SceneObject[LevelCount];
        float longest = 0;
        var from = points[1 % points.Count];
        for (int i = 0; i < LevelCount; i++)
        {
            float want = 160 + 45 * i;
            var here = from;
            var to = points.Where(p => p != here).OrderBy(p => MathF.Abs(Vector3.Distance(p.Position, here.Position) - want)).First();
            var template = SceneObject.CreateTemplate($"DeliveryLevel{i}");
            var loadAt = from.Position - CityGenerator.Forward(from.Yaw) * 0.6f + new Vector3(0, kh, 0);
            var holder = LoadPlaces.Create("Load Place", template.Transform, loadAt, i % 2 == 0 ? CargoKind.Box : CargoKind.Crate);
            holder.Bar!.Name = DeliveryJob.BarName;
            holder.SceneObject.AddComponent<MinimapMarker>(m => { m.Color = PickupColor; m.Size = 22; m.PinToEdge = true; });
            var pickup = Zone(template, DeliveryJob.PickupPlaceName, from, PickupColor);
            pickup.AddComponent<SimpleTrigger>(t => t.ColliderTagName = KsData.Data.PlayerCarTag);
            var destination = Zone(template, DeliveryJob.DestinationName, to, DestinationColor);
            destination.AddComponent<ZavrTrigger>(t => { t.WaitingTime = DestinationWait; t.TargetTag = KsData.Data.PlayerCarTag; });
            destination.AddComponent<MinimapMarker>(m => { m.Color = DestinationColor; m.Size = 22; m.PinToEdge = true; });
            longest = MathF.Max(longest, StreetGrid.Distance(from.Position, to.Position));
            levels[i] = template;
            // The next load waits near here, but not in this destination's zone.
            var end = to;
            from = points.Where(p => p != end && Vector3.Distance(p.Position, end.Position) >= MinLoadSpacing)
                .OrderBy(p => Vector3.Distance(p.Position, end.Position)).FirstOrDefault() ?? points[(2 + i) % points.Count];
        }
        int seconds = (int)MathF.Ceiling(longest / PlannedSpeed + SpareSeconds);
        deliverTime = new TimeSetting(0, seconds / 60, seconds % 60);
        return levels;
    }

    /// <summary>A load waits at least this far (m) from the destination before it, so the two zones stay apart.</summary>
    public const float MinLoadSpacing = 15f;

    private static readonly Mesh ZoneMesh = new MeshBuilder().AddCylinder(3.2f, 0.12f, 32, true).ToMesh("DeliveryZone");
    private static readonly Mesh PostMesh = new MeshBuilder().AddCylinder(0.18f, 3.5f, 12, true, 0.05f, MeshBuilder.At(new Vector3(0, 1.75f, 0))).ToMesh("DeliveryPost");

    /// <summary>A parking zone on the near lane in front of a job point: a glowing disc and post, and its trigger.</summary>
    private static SceneObject Zone(SceneObject level, string name, CityPlace at, Color color)
    {
        var zone = new SceneObject(name, level.Transform);
        zone.Transform.SetPositionAndRotation(at.Position + CityGenerator.Forward(at.Yaw) * 3.4f + new Vector3(0, 0.02f, 0), MathUtil.Euler(0, at.Yaw, 0));
        var glow = new Material(color.WithAlpha(0.45f), "DeliveryZone") { EmissionColor = color * 0.8f, Transparent = true };
        zone.AddComponent<MeshRenderer>(r => { r.Mesh = ZoneMesh; r.SharedMaterial = glow; r.CastShadows = false; });
        var post = new SceneObject("Post", zone.Transform);
        post.Transform.LocalPosition = new Vector3(0, 0, -2.6f);
        post.AddComponent<MeshRenderer>(r => { r.Mesh = PostMesh; r.SharedMaterial = glow; r.CastShadows = false; });
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(6.4f, 3f, 6.4f); c.Center = new Vector3(0, 1.5f, 0); });
        return zone;
    }

    private static readonly Mesh BootArrowMesh = new MeshBuilder()
        .AddCylinder(0.04f, 0.9f, 16, true, 0.45f, MeshBuilder.At(new Vector3(0, 0.75f, 0)))
        .AddCylinder(0.12f, 7f, 10, false, 0.12f, MeshBuilder.At(new Vector3(0, 4.7f, 0)))
        .ToMesh("BootArrow");

    /// <summary>An arrow over the boot with a beam above it and a map dot: hidden until a load is carried.</summary>
    private static SceneObject BuildBootMarker()
    {
        var marker = new SceneObject("BootMarker") { Layer = CityLayers.Props };
        var glow = new Material(PickupColor.WithAlpha(0.7f), "BootMarker") { Unlit = true, Transparent = true, DoubleSided = true, EmissionColor = PickupColor };
        var arrow = new SceneObject("Arrow", marker.Transform) { Layer = CityLayers.Props };
        arrow.AddComponent<MeshRenderer>(r => { r.Mesh = BootArrowMesh; r.SharedMaterial = glow; r.CastShadows = false; });
        arrow.AddComponent<MinimapMarker>(m => { m.Color = PickupColor; m.Size = 18; m.PinToEdge = true; });
        arrow.SetActive(false);
        return marker;
    }

    private static ZavraDeliverBarHealthShower BuildHealthBar(Canvas hud)
    {
        var bg = Widgets.NewImage("DeliveryBarHealth", hud, new Color(0.12f, 0.13f, 0.17f, 0.85f), "rounded");
        // Bottom centre, where the ride's speed display sits (the two jobs never run together), narrow enough to
        // clear the walk joystick's ring while the player carries the load on foot.
        bg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(460, 110), new Vector2(0, -175));
        var label = Widgets.NewLabel("Label", bg, DeliveryTexts.HealthLabel, 32, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(170, 90), new Vector2(-20, 0));
        var track = Widgets.NewImage("Track", bg, new Color(1, 1, 1, 0.15f), "rounded_small");
        track.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(240, 36), new Vector2(24, 0));
        var fill = Widgets.NewImage("Fill", track, new Color(0.95f, 0.65f, 0.15f));
        fill.RectTransform.Stretch(4);
        fill.Type = ImageType.Filled; fill.FillOrigin = 1; fill.RaycastTarget = false;
        bg.SceneObject.SetActive(false);
        return bg.SceneObject.AddComponent<ZavraDeliverBarHealthShower>(h => h.BarImage = fill);
    }
}

/// <summary>
/// While the walker carries the delivery's load, an arrow points down at the player's car's boot (and its dot is
/// on the map), so the boot is found from any side of the car.
/// </summary>
public class BootMarker : Component
{
    public DeliveryJob? Job;

    private SceneObject? _arrow;
    private FPS_Controller? _walker;
    private CarInteractionController? _car;
    private int _lookAgain;

    protected override void Start() => _arrow = Transform.Find("Arrow")?.SceneObject;

    protected override void LateUpdate()
    {
        if (_arrow is null) return;
        bool show = false;
        if (Job is { IsRunning: true, TruckBar: { IsDestroyed: false } load })
        {
            // Looking the walker and the car up is a scene walk: not every frame.
            if ((_walker is null || _walker.IsDestroyed || _car is null || _car.IsDestroyed) && --_lookAgain <= 0)
            {
                _lookAgain = 30;
                _walker = SceneObject.FindFirst<FPS_Controller>(includeInactive: true);
                _car = SceneObject.FindFirst<CarInteractionController>();
            }
            if (_walker is { IsDestroyed: false } w && w.Bar == load && _car is { IsDestroyed: false } car)
            {
                var at = car.TrunkButtonPos ?? car.Transform;
                Transform.SetPositionAndRotation(at.Position, Quaternion.Identity);
                show = true;
            }
        }
        if (_arrow.ActiveSelf != show) _arrow.SetActive(show);
    }
}
