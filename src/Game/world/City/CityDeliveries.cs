using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game.World.City;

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
    public const float PlannedSpeed = 7f, SpareSeconds = 50f, PickupSeconds = 100f;
    public const string OnCrashNotice = "بار آسیب دید";                     // the load was damaged
    public const string OnLateNotice = "دیر کردی";                          // you are late
    public const string OnTimeOut = "زمان تحویل بار تمام شد";              // the delivery time ran out
    public const string OnBarDamage = "بار از بین رفت";                     // the load was destroyed
    public const string OnCancelTheDelivery = "تحویل بار را لغو کردید";    // you cancelled the delivery
    public const string ResultTitle = "بار تحویل داده شد";                  // the load was delivered
    public const string FailedTitle = "تحویل بار ناموفق بود";               // the delivery failed
    public const string LevelPayLabel = "پاداش تحویل";                      // delivery pay
    public const string RatingPayLabel = "پاداش امتیاز راننده";             // driver-rating pay
    public const string MaveloPayLabel = "پاداش سفر ویژه";                  // premium-ride pay
    public const string TotalPayLabel = "مجموع";                            // total
    public const string CloseText = "بستن";                                 // close
    public const string HealthLabel = "سلامت بار";                          // load health
    public static readonly Color PickupColor = new(1f, 0.75f, 0.15f), DestinationColor = new(0.25f, 0.6f, 1f);

    public static DeliveryJob AddTo(CityLayout city, Canvas hud)
    {
        var timer = hud.GetComponentInChildren<Timer>(includeInactive: true) ?? SceneObject.FindFirst<Timer>(includeInactive: true);
        var notice = hud.GetComponentInChildren<PointNotice>(includeInactive: true) ?? SceneObject.FindFirst<PointNotice>(includeInactive: true);
        var panels = Widgets.NewCanvas("DeliveryPanels", sortOrder: 800);
        var (result, stars, level, rating, mavelo, total, x2, close) = BuildResult(panels);
        var (failed, cause) = JobPanels.Failed(panels, "DeliveryFailed", FailedTitle, CloseText);
        var health = BuildHealthBar(hud);
        close.OnClick.AddPersistentListener(() => result.SetActive(false));

        var job = new SceneObject(JobObjectName);
        job.SetActive(false);
        var levels = Levels(city, out var deliverTime);
        return job.AddComponent<DeliveryJob>(d =>
        {
            d.Levels = levels;
            d.CriticalTime = CriticalTime; d.BarHealthDamageOnEachCrash = BarHealthDamageOnEachCrash; d.Hitdetection = Hitdetection;
            d.TotalZavraRate = TotalZavraRate; d.OnCrashPunish = OnCrashPunish; d.OnLatePunish = OnLatePunish;
            d.OnCrashNotice = OnCrashNotice; d.OnLateNotice = OnLateNotice;
            d.PickupTimeSetting = new TimeSetting(0, (int)PickupSeconds / 60, PickupSeconds % 60);
            d.BarHealthShower = health; d.Timer = timer; d.Notice = notice;
            d.RewardButton = x2; d.Zavra_UI_obj = result; d.Star_UI = stars;
            d.TotalPayTitle = total; d.MaveloPayTitle = mavelo; d.ZavraRewardPayTitle = rating; d.LevelPayTitle = level;
            d.Zavra_Failed_Ui = failed; d.CauseText = cause;
            d.OnTimeOut = OnTimeOut; d.OnBarDamage = OnBarDamage; d.OnCancelTheDelivery = OnCancelTheDelivery;
            d.DeliverTimeSetting = deliverTime;
        });
    }

    /// <summary>
    /// One level per step over the city's job points, ordered by their distance from the first car place (the
    /// first ride starts at the nearest, the first load waits at the next): the load waits on the pavement at one
    /// point, the car parks in front of it, and the destination is the point whose distance is nearest a trip that
    /// grows with the level. The one delivery time fits the longest trip.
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
        for (int i = 0; i < LevelCount; i++)
        {
            var from = points[(1 + 3 * i) % points.Count];
            float want = 160 + 45 * i;
            var to = points.Where(p => p != from).OrderBy(p => MathF.Abs(Vector3.Distance(p.Position, from.Position) - want)).First();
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
            longest = MathF.Max(longest, Vector3.Distance(from.Position, to.Position));
            levels[i] = template;
        }
        int seconds = (int)MathF.Ceiling(longest / PlannedSpeed + SpareSeconds);
        deliverTime = new TimeSetting(0, seconds / 60, seconds % 60);
        return levels;
    }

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

    private static ZavraDeliverBarHealthShower BuildHealthBar(Canvas hud)
    {
        var bg = Widgets.NewImage("DeliveryBarHealth", hud, new Color(0.12f, 0.13f, 0.17f, 0.85f), "rounded");
        // Bottom centre, where the ride's speed display sits (the two jobs never run together), narrow enough to
        // clear the walk joystick's ring while the player carries the load on foot.
        bg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(460, 110), new Vector2(0, -175));
        var label = Widgets.NewLabel("Label", bg, HealthLabel, 32, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(170, 90), new Vector2(-20, 0));
        var track = Widgets.NewImage("Track", bg, new Color(1, 1, 1, 0.15f), "rounded_small");
        track.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(240, 36), new Vector2(24, 0));
        var fill = Widgets.NewImage("Fill", track, new Color(0.95f, 0.65f, 0.15f));
        fill.RectTransform.Stretch(4);
        fill.Type = ImageType.Filled; fill.FillOrigin = 1; fill.RaycastTarget = false;
        bg.SceneObject.SetActive(false);
        return bg.SceneObject.AddComponent<ZavraDeliverBarHealthShower>(h => h.BarImage = fill);
    }

    private static (SceneObject, Image, Label, Label, Label, Label, Button, Button) BuildResult(Canvas parent)
    {
        var (dim, panel) = Widgets.NewModalPanel("DeliveryResult", parent, 0.55f, 900, 22, 44);
        var title = Widgets.NewLabel("Title", panel, ResultTitle, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(title, preferredHeight: 80);
        var starsFill = JobPanels.Stars(panel);
        var level = JobPanels.PayRow(panel, LevelPayLabel, false);
        var rating = JobPanels.PayRow(panel, RatingPayLabel, false);
        var mavelo = JobPanels.PayRow(panel, MaveloPayLabel, false);
        var total = JobPanels.PayRow(panel, TotalPayLabel, true);
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 30, default, TextAnchor.MiddleCenter).ChildForceExpandWidth = false;
        var close = Widgets.NewButton("Close", row, CloseText, Widgets.Neutral);
        var x2 = Widgets.NewButton("X2", row, "X2", new Color(0.95f, 0.65f, 0.1f));
        Widgets.SetLayout(close, preferredWidth: 300, preferredHeight: 100);
        Widgets.SetLayout(x2, preferredWidth: 300, preferredHeight: 100);
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, starsFill, level, rating, mavelo, total, x2, close);
    }
}
