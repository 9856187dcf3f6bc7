using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City.Rides;

/// <summary>
/// The passenger job of a city: the job object (inactive until the phone's ride-hailing app, or the debug key,
/// enables it) with its ride levels authored on the city's job points, and the job's HUD: countdown, notices,
/// speech bubble, speed limit, screen fade, result and failure panels. All editor values live here.
/// </summary>
public static class CityRides
{
    public const string JobObjectName = "ZavraLevelManager";
    public const string PassengerTag = "Passenger";
    /// <summary>Starts a ride while the phone's ride-hailing app does not exist yet.</summary>
    public const Key DebugStartKey = Key.F6;

    // Editor values: ratings, penalties and thresholds, tuned so a careful ride in a plain car ends at 0.9.
    public const float TotalZavreRate = 1f, OnCustomizeCarReward = 0.1f, OnPassengerHitPunish = 0.25f;
    public const float OnCarDirtyPunish = 0.15f, OnCrashPunish = 0.1f, OnMusicOnPunish = 0.15f, OnLatePunish = 0.1f,
        OnSpeedPunish = 0.05f, OnWindowPunish = 0.15f;
    /// <summary>Mean dirt from which the car counts as dirty; hits above this speed (m/s, about 25 km/h) count.</summary>
    public const float DirtDetection = 0.5f, HitDetection = 7f;
    public const float ChanceToCorrect = 8f, TimeForCheckTheMusic = 6f, TimeForCheckingTheWindow = 12f, CriticalTime = 20f;
    /// <summary>Seconds the car waits in the pickup zone before the passenger boards, and in the destination zone.</summary>
    public const float PickupWait = 2f, DestinationWait = 1.5f;
    public const float BubbleTime = 5f;
    /// <summary>Average speed (m/s) the destination time allows for, and the seconds added on top.</summary>
    public const float PlannedSpeed = 6f, SpareSeconds = 60f;
    /// <summary>No ride is shorter than this (m, straight line).</summary>
    public const float MinTrip = 45f;
    /// <summary>The first ride leaves a new player time to learn the car.</summary>
    public const float FirstRideSpareSeconds = 120f;

    /// <summary>Wishes of the authored levels, in order: speed limit (0 = none), window open, music on.</summary>
    public static readonly (float limit, bool window, bool music)[] Wishes =
    [
        (0, false, true), (50, true, false), (60, false, true), (0, true, true),
        (40, false, false), (0, false, false), (50, true, true), (70, false, true),
    ];

    /// <summary>Adds the job to a city whose HUD already holds the level countdown and the floating notices.</summary>
    public static ZavraLevelManager AddTo(CityLayout city, Canvas hud)
    {
        var timer = hud.GetComponentInChildren<Timer>(includeInactive: true);
        var notice = hud.GetComponentInChildren<PointNotice>(includeInactive: true);
        if (timer is null || notice is null) Log.Error("[ZavraLevelManager] the city's HUD has no countdown or notices");
        var bubble = BuildBubble(hud, notice?.GetComponent<RectTransform>());
        var speed = BuildSpeedLimit(hud);
        var fader = BuildFader();
        var panels = Widgets.NewCanvas("RidePanels", sortOrder: 800);
        var (result, stars, level, rating, premium, total) = ResultPanel.ForPaidJob(panels, "RideResult", RideTexts.ResultTitle,
            RideTexts.LevelPayLabel, RideTexts.RatingPayLabel, RideTexts.MaveloPayLabel, RideTexts.TotalPayLabel);
        var failed = ResultPanel.Failed(panels, "RideFailed", RideTexts.FailedTitle);

        var job = new SceneObject(JobObjectName);
        job.SetActive(false);
        var manager = job.AddComponent<ZavraLevelManager>(m =>
        {
            m.Levels = Levels(city);
            m.PassengerTage = PassengerTag;
            m.TotalZavreRate = TotalZavreRate;
            m.OnCustomizeCarReward = OnCustomizeCarReward;
            m.OnPassengerHitPunish = OnPassengerHitPunish;
            m.OnCarDirtyPunish = OnCarDirtyPunish; m.OnCrashPunish = OnCrashPunish; m.OnMusicOnPunish = OnMusicOnPunish;
            m.OnLatePunish = OnLatePunish; m.OnSpeedPunish = OnSpeedPunish; m.OnWindowPunish = OnWindowPunish;
            m.DirtDetection = DirtDetection; m.HitDetection = HitDetection; m.ChanceToCorrect = ChanceToCorrect;
            m.TimeForCheckTheMusic = TimeForCheckTheMusic; m.TimeForCheckingTheWindow = TimeForCheckingTheWindow; m.CriticalTime = CriticalTime;
            m.OnPassengerHitText = RideTexts.OnPassengerHitText; m.OnCustomizedCarText = RideTexts.OnCustomizedCarText;
            m.OnCarDirtyNoticetext = RideTexts.OnCarDirtyNoticetext; m.OnCrashNoticetext = RideTexts.OnCrashNoticetext;
            m.OnMusicOnNoticetext = RideTexts.OnMusicOnNoticetext; m.OnMusicOffNoticetext = RideTexts.OnMusicOffNoticetext;
            m.OnLateNoticetext = RideTexts.OnLateNoticetext; m.OnSpeedNotice = RideTexts.OnSpeedNotice;
            m.OnOpenWindowNotice = RideTexts.OnOpenWindowNotice; m.OnNotOpenWindowNotice = RideTexts.OnNotOpenWindowNotice;
            m.ZavraSpeedLimitation = speed;
            m.Timer = timer;
            m.Fader = fader;
            m.travelerDialoge = bubble;
            m.Notice = notice;
            (m.Zavra_UI_obj, m.Star_UI, m.LevelPayTitle, m.ZavraRewardPayTitle, m.MaveloPayTitle, m.TotalPayTitle, m.RewardButton, m.CloseButton) =
                (result.Root, stars, level, rating, premium, total, result.X2, result.Close);
            (m.Zavra_Failed_Ui, m.FailedCauseText) = failed;
            m.OnTimeFailedString = RideTexts.OnTimeFailedString; m.OnPassengerUnpleasedString = RideTexts.OnPassengerUnpleasedString;
            m.OnPassengerFailedString = RideTexts.OnPassengerFailedString; m.OnCancellTheTravelString = RideTexts.OnCancellTheTravelString;
            m.NiceCarDialoge = new(RideTexts.NiceCar); m.OnTheRushFirstDialoge = new(RideTexts.OnTheRushFirst);
            m.FirstNormalDialoge = new(RideTexts.FirstNormal); m.OnSpeedDialoge = new(RideTexts.OnSpeed); m.OnCrashDialoge = new(RideTexts.OnCrash);
            m.TurnMusicOnDialoge1 = new(RideTexts.TurnMusicOn1); m.TurnMusicOnDialoge2 = new(RideTexts.TurnMusicOn2);
            m.TurnMusicOffDialoge1 = new(RideTexts.TurnMusicOff1); m.TurnMusicOffDialoge2 = new(RideTexts.TurnMusicOff2);
            m.OpenWindowDialoge1 = new(RideTexts.OpenWindow1); m.OpenWindowDialoge2 = new(RideTexts.OpenWindow2);
            m.CloseWindowDialoge1 = new(RideTexts.CloseWindow1); m.CloseWindowDialoge2 = new(RideTexts.CloseWindow2);
            m.OnPickupLateDialoge = new(RideTexts.OnPickupLate); m.OnDestinationLateDialoge = new(RideTexts.OnDestinationLate);
            m.OnCarDirtyDialoge = new(RideTexts.OnCarDirty); m.ThankDialogeDialoge = new(RideTexts.Thank);
        });
        new SceneObject("RideDebugKey").AddComponent<RideDebugKey>(k => { k.Job = manager; k.StartKey = DebugStartKey; });
        return manager;
    }

    /// <summary>
    /// One level per wish row, chained over the city's job points: the first passenger waits ahead of the first
    /// car place where one can (so a new player's first ride starts the way the car faces),
    /// each later one near where the ride before ended; the destination is the job point whose distance is
    /// nearest to a trip that grows with the level.
    /// </summary>
    public static ZavraLevelManager.ZavraLevel[] Levels(CityLayout city)
    {
        var points = city.PlacesOf(PlaceKinds.JobPoint).ToList();
        if (points.Count < 2) return [];
        float kh = city.Params.KerbHeight;
        var spawn = city.PlacesOf(PlaceKinds.CarSpawn).FirstOrDefault();
        var cursor = spawn?.Position ?? points[0].Position;
        var used = new HashSet<CityPlace>();
        // Ahead of the first car place, the nearest along the streets (its own road or round a corner ahead): a
        // first ride that starts behind the car begins with a U-turn on a two-lane street. Only a city with
        // nothing ahead puts it behind, on the car's own road.
        var ahead = spawn is null ? null : points.Select(p => (p, v: ZonePosition(p) - spawn.Position))
            .Select(x => (x.p, along: Vector3.Dot(x.v, CityGenerator.Forward(spawn.Yaw)), side: MathF.Abs(Vector3.Cross(x.v, CityGenerator.Forward(spawn.Yaw)).Y)))
            .Where(x => x.along > 30 || (x.along < -30 && x.side < 4))
            .OrderBy(x => x.along < 0).ThenBy(x => StreetGrid.Distance(ZonePosition(x.p), spawn.Position)).Select(x => x.p).FirstOrDefault();
        var levels = new ZavraLevelManager.ZavraLevel[Wishes.Length];
        for (int i = 0; i < Wishes.Length; i++)
        {
            var at = cursor;
            var free = points.Where(p => !used.Contains(p) && Vector3.Distance(p.Position, at) > 20).ToList();
            if (free.Count < 2) { used.Clear(); free = points.Where(p => Vector3.Distance(p.Position, at) > 20).ToList(); }
            var from = i == 0 && ahead is not null ? ahead : free.OrderBy(p => Vector3.Distance(p.Position, at)).First();
            // The first ride is a short one, round the corner from where the passenger waits.
            float want = i == 0 ? 50 : 120 + 45 * i;
            var to = points.Where(p => p != from && Vector3.Distance(p.Position, from.Position) >= MinTrip).DefaultIfEmpty(points.First(p => p != from)).OrderBy(p => MathF.Abs(Vector3.Distance(p.Position, from.Position) - want)).First();
            used.Add(from);
            cursor = to.Position;
            // The streets are a grid: the time allows for the way along them, not the straight line.
            float trip = StreetGrid.Distance(from.Position, to.Position);
            var template = SceneObject.CreateTemplate($"ZavraLevel{i}");
            var traveler = PassengerFigure.Build(template.Transform, from.Position + new Vector3(0, kh + PassengerFigure.HipHeight, 0), from.Yaw, PassengerTag, i);
            traveler.SetActive(false);
            Zone(template, ZavraLevelManager.PickupName, from, PickupWait, MapColors.RidePickup);
            Zone(template, ZavraLevelManager.DestinationName, to, DestinationWait, MapColors.RideDropOff);
            int seconds = (int)MathF.Ceiling(trip / PlannedSpeed + (i == 0 ? FirstRideSpareSeconds : SpareSeconds));
            var (limit, window, music) = Wishes[i];
            levels[i] = new ZavraLevelManager.ZavraLevel
            {
                PickupTime = new TimeSetting(0, 2, 30),
                DestinationTime = new TimeSetting(0, seconds / 60, seconds % 60),
                SpeedDetection = limit,
                SpeedLimit = limit > 0,
                WindowOpen = window,
                MusicOn = music,
                LevelObject = template,
            };
        }
        return levels;
    }

    /// <summary>A zone covers the near half of the road and 10 m along it, so a car need not stop on a mark.</summary>
    public static readonly Vector3 ZoneSize = new(10f, 3f, 7f);
    private static readonly Mesh ZoneMesh = new MeshBuilder()
        .AddCylinder(1f, 0.12f, 40, true, null, MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(ZoneSize.X / 2, 1, ZoneSize.Z / 2))).ToMesh("RideZone");
    private static readonly Mesh PostMesh = new MeshBuilder().AddCylinder(0.18f, 3.5f, 12, true, 0.05f, MeshBuilder.At(new Vector3(0, 1.75f, 0))).ToMesh("RidePost");

    /// <summary>The middle of a job point's waiting zone: on the near lane, in front of the point.</summary>
    public static Vector3 ZonePosition(CityPlace job) => job.Position + CityGenerator.Forward(job.Yaw) * 4.2f;

    /// <summary>A waiting zone on the near lane in front of a job point: a glowing disc and post, a map dot, the trigger.</summary>
    private static void Zone(SceneObject level, string name, CityPlace at, float wait, Color color)
    {
        var zone = new SceneObject(name, level.Transform);
        zone.Transform.SetPositionAndRotation(ZonePosition(at) + new Vector3(0, 0.02f, 0), MathUtil.Euler(0, at.Yaw, 0));
        var glow = new Material(color.WithAlpha(0.45f), "RideZone") { EmissionColor = color * 0.8f, Transparent = true };
        zone.AddComponent<MeshRenderer>(r => { r.Mesh = ZoneMesh; r.SharedMaterial = glow; r.CastShadows = false; });
        var post = new SceneObject("Post", zone.Transform);
        post.Transform.LocalPosition = new Vector3(0, 0, -ZoneSize.Z / 2 + 0.6f);
        post.AddComponent<MeshRenderer>(r => { r.Mesh = PostMesh; r.SharedMaterial = glow; r.CastShadows = false; });
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = ZoneSize; c.Center = new Vector3(0, ZoneSize.Y / 2, 0); });
        zone.AddComponent<ZavrTrigger>(t => { t.WaitingTime = wait; t.TargetTag = KsData.Data.PlayerCarTag; });
        zone.AddComponent<MinimapMarker>(m => { m.Color = color; m.Size = 22; m.PinToEdge = true; }); // a far zone shows on the map's rim, pointing the way
    }

    private static TravelerDialoge BuildBubble(Canvas parent, RectTransform? notices)
    {
        var bubble = Widgets.NewImage("TravelerBubble", parent, new Color(0.98f, 0.97f, 0.93f, 0.95f), "rounded");
        // Under the notices' zone, clear of the timer above it; when a toast pushes the notices down, the bubble
        // goes down under them, so a notice never hides behind it.
        bubble.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(860, 120), new Vector2(0, 385));
        if (notices is not null) bubble.SceneObject.AddComponent<BelowToasts>(b => b.AlsoUnder = [notices]);
        var badge = Widgets.NewImage("Passenger", bubble, Widgets.Accent, "circle");
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(84, 84), new Vector2(-22, 0));
        Widgets.NewImage("Glyph", badge, Color.White, "hand", ImageType.Simple).RectTransform.Stretch(16);
        var line = Widgets.NewLabel("Line", bubble, "", 40, new Color(0.1f, 0.1f, 0.14f), TextAnchor.MiddleRight);
        line.RectTransform.Stretch(12);
        line.RectTransform.OffsetMax = new Vector2(-124, -12);
        line.AutoSize = true; line.MinSize = 20; line.MaxSize = 40;
        bubble.SceneObject.SetActive(false);
        return parent.SceneObject.AddComponent<TravelerDialoge>(d => { d.DefaultTime = BubbleTime; d.TitleUI = line; d.DialogeObject = bubble.SceneObject; });
    }

    private static ZavraSpeedLimitation BuildSpeedLimit(Canvas parent)
    {
        var bg = Widgets.NewImage("RideSpeedLimit", parent, new Color(0.12f, 0.13f, 0.17f, 0.85f), "rounded");
        // Just above the in-car bars of the bottom centre.
        bg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(420, 120), new Vector2(0, -175));
        var speed = Widgets.NewLabel("Speed", bg, "00", 64, Color.White, TextAnchor.MiddleCenter, bold: true);
        speed.RectTransform.Place(new Vector2(0, 0), new Vector2(170, 80), new Vector2(20, 6));
        var unit = Widgets.NewLabel("Unit", bg, RideTexts.SpeedUnit, 22, Widgets.Muted, TextAnchor.MiddleCenter);
        unit.RectTransform.Place(new Vector2(0, 1), new Vector2(190, 30), new Vector2(10, -6));
        unit.Wrap = false; unit.AutoSize = true; unit.MinSize = 12; unit.MaxSize = 22;
        var sign = Widgets.NewImage("LimitSign", bg, new Color(0.85f, 0.1f, 0.1f), "circle");
        sign.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(100, 100), new Vector2(-20, 0));
        var inner = Widgets.NewImage("Inner", sign, Color.White, "circle");
        inner.RectTransform.Stretch(11);
        var limit = Widgets.NewLabel("Limit", inner, "", 38, Color.Black, TextAnchor.MiddleCenter, bold: true);
        limit.RectTransform.Stretch(4);
        limit.AutoSize = true; limit.MinSize = 14; limit.MaxSize = 38;
        // Without a limit a plate of the background's colour covers the sign and says so.
        var noLimit = Widgets.NewImage("NoLimit", bg, new Color(0.12f, 0.13f, 0.17f, 1f), "rounded");
        noLimit.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(230, 110), new Vector2(-5, 0));
        var noLimitText = Widgets.NewLabel("Text", noLimit, RideTexts.NoLimitText, 30, Widgets.Muted, TextAnchor.MiddleCenter);
        noLimitText.RectTransform.Stretch(6);
        bg.SceneObject.SetActive(false);
        return bg.SceneObject.AddComponent<ZavraSpeedLimitation>(z =>
        {
            z.CurrentSpeedTitle = speed; z.LimitSpeedTitle = limit; z.NoLimitTitle = noLimit.SceneObject; z.Background = bg;
        });
    }

    private static ScreenFader BuildFader()
    {
        var canvas = Widgets.NewCanvas("RideFader", sortOrder: 950);
        var cover = Widgets.NewImage("Cover", canvas, new Color(0, 0, 0, 0));
        cover.RectTransform.Stretch();
        cover.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent<ScreenFader>(f => { f.Fader = cover.SceneObject; f.FadeSpeed = 2.5f; f.FadeTime = 0.3f; });
    }
}

/// <summary>Starts a ride with a key, as the phone's ride-hailing app will; does nothing while one runs.</summary>
public class RideDebugKey : Component
{
    public ZavraLevelManager? Job;
    public Key StartKey = Key.F6;

    protected override void Update()
    {
        if (Job is not null && !Job.SceneObject.ActiveSelf && Context.Input.GetKeyDown(StartKey)) Job.SceneObject.SetActive(true);
    }
}
