using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's position races: three race levels from the street-race start (a start grid, computer cars with their
/// waypoint drivers, a route along the lanes, a finish gate), the <see cref="RaceLevel"/> with its in-race and result
/// panels, the start area (<see cref="RaceStart"/> with its camera and panel), and the time race's result panel.
/// </summary>
public static class CityRaces
{
    // Editor values.
    public const float RacerStrenght = 0.1f;
    public const string ScoreSaveName = "RaceScore";
    public static readonly int[] RacersPerLevel = [3, 3, 4];
    /// <summary>Beyond this many metres a computer car draws its plain stand-in.</summary>
    public const float RacerFarDistance = 40f;
    public static readonly float[] RouteLengths = [620f, 760f, 900f];
    public const int CanvasSortOrder = 30;
    public const int TimeRaceBasePay = 100, TimeRacePayPerSecond = 10;
    private static readonly Color RouteColor = MapColors.RaceRoute;

    /// <summary>The computer cars of the level the next street race plays (the saved index, the first past the end).</summary>
    public static int RacersAhead()
    {
        int i = KsData.Data.RacingCurrentLevel;
        return RacersPerLevel[i >= 0 && i < RacersPerLevel.Length ? i : 0];
    }

    /// <summary>A small count in Persian words, as the texts say it.</summary>
    public static string RacerWord(int n) => n >= 0 && n < RaceTexts.NumberWords.Length ? RaceTexts.NumberWords[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string StartBodyText() => string.Format(System.Globalization.CultureInfo.InvariantCulture, RaceTexts.StartBody, RacerWord(RacersAhead()));

    public static RaceLevel? AddTo(CityLayout city, CityLevelStarts.Built starts, SceneObject? traffic, SceneObject? hud)
    {
        if (!starts.Starts.TryGetValue(CityLevelStarts.Kind.PositionRace, out var entry)) return null;
        var start = city.PlacesOf(PlaceKinds.RaceStart).FirstOrDefault();
        if (start is null) return null;
        var canvas = Widgets.NewCanvas("RaceUI", CanvasSortOrder);

        var levels = Levels(city);
        foreach (var racerBody in levels.bodies) racerBody.Tag = KsData.Data.RacerCarTag;

        var (panel, exit, restart) = InRacePanel(canvas);
        var (result, rate, score, pay, x2) = RaceResult(canvas);
        var timer = hud?.GetComponentInChildren<Timer>(includeInactive: true);
        var raceObject = new SceneObject("RaceLevel");
        raceObject.SetActive(false);
        var race = raceObject.AddComponent<RaceLevel>(r =>
        {
            r.TrafficObject = traffic; r.Levels = levels.levels; r.ScoreSaveName = ScoreSaveName;
            r.Playertag = KsData.Data.PlayerCarTag; r.RacerTag = KsData.Data.RacerCarTag;
            r.Timer = timer; r.RacerStrenght = RacerStrenght;
            r.RewardButton = x2; r.RaceFinish_UI_obj = result; r.Rate_Text = rate; r.Score_Title = score; r.Race_Pay_Text = pay;
            r.RacePannel = panel; r.ExitFromRaceButton = exit; r.RestartRaceButton = restart;
        });

        BuildStartArea(canvas, start, hud, raceObject, entry.gate, entry.start, traffic);
        TimeRaceResult(canvas);
        return race;
    }

    /// <summary>The lane the start place stands on.</summary>
    public static CityLane StartLane(CityLayout city, CityPlace start)
    {
        var dir = CityGenerator.Forward(start.Yaw);
        return city.Lanes.OrderBy(l => Vector3.Distance(l.Start + l.Direction * 8, start.Position) - Vector3.Dot(l.Direction, dir)).First();
    }

    /// <summary>
    /// A route along the lanes from the start, mostly straight on with turns now and then, never back onto a crossing
    /// it has passed; corners are rounded through the crossing. Returns the points and the finish's index and heading.
    /// </summary>
    public static (List<Vector3> points, int finish) Route(CityLayout city, CityLane first, Vector3 from, float length, int seed)
    {
        var rng = new System.Random(seed);
        var pts = new List<Vector3> { from };
        var seen = new HashSet<int> { first.FromIntersection };
        var lane = first;
        float run = 0;
        int finish = -1;
        while (true)
        {
            seen.Add(lane.ToIntersection);
            var a = pts[^1];
            // Points every ~15 m so the driver sees the road ahead.
            int n = Math.Max(1, (int)(Vector3.Distance(a, lane.End) / 15f));
            for (int i = 1; i <= n; i++) pts.Add(Vector3.Lerp(a, lane.End, i / (float)n));
            run += Vector3.Distance(a, lane.End);
            if (run >= length && finish < 0)
            {
                finish = pts.Count - 1;
                break;
            }
            var options = lane.Next.Where(x => !seen.Contains(city.Lanes[x].ToIntersection) && Vector3.Dot(city.Lanes[x].Direction, lane.Direction) > -0.5f).ToList();
            if (options.Count == 0) { finish = pts.Count - 1; break; }
            int straight = options.FirstOrDefault(x => Vector3.Dot(city.Lanes[x].Direction, lane.Direction) > 0.9f, -1);
            int next = straight >= 0 && rng.NextSingle() < 0.55f ? straight : options[rng.Next(options.Count)];
            var nl = city.Lanes[next];
            Corner(pts, lane, nl);
            run += Vector3.Distance(lane.End, nl.Start);
            lane = nl;
        }
        // The path runs on past the line so the cars cross it at speed, then pull up.
        var last = pts[^1];
        var on = lane.Direction;
        var nextLane = lane.Next.Select(x => city.Lanes[x]).OrderByDescending(l => Vector3.Dot(l.Direction, on)).FirstOrDefault();
        if (nextLane is not null && Vector3.Dot(nextLane.Direction, on) > 0.9f)
        {
            pts.Add(nextLane.Start);
            pts.Add(nextLane.Start + on * 25f);
        }
        else pts.Add(last + on * 8f);
        return (pts, finish);
    }

    private static void Corner(List<Vector3> pts, CityLane from, CityLane to)
    {
        var a = from.End;
        var b = to.Start;
        float turn = Vector3.Dot(from.Direction, to.Direction);
        if (turn > 0.9f) { pts.Add(b); return; }
        var c = a + from.Direction * Vector3.Dot(b - a, from.Direction);
        foreach (var t in new[] { 0.25f, 0.5f, 0.75f })
        {
            float u = 1 - t;
            pts.Add(u * u * a + 2 * u * t * c + t * t * b);
        }
        pts.Add(b);
    }

    /// <summary>The path shifted sideways (positive to the left), each point along the local heading.</summary>
    public static Vector3[] Offset(List<Vector3> pts, float left)
    {
        var r = new Vector3[pts.Count];
        for (int i = 0; i < pts.Count; i++)
        {
            var d = pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)];
            d.Y = 0;
            d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
            r[i] = pts[i] + new Vector3(-d.Z, 0, d.X) * left;
        }
        return r;
    }

    // The grid: the player front right in the start lane, computer cars beside and behind, the strongest last.
    private static readonly (float left, float back)[] Grid = [(3.5f, 0), (0, 8), (3.5f, 8), (0, 16), (3.5f, 16)];

    // The levels are templates outside every scene, so one making serves every visit of the run.
    private sealed class Made
    {
        public readonly Dictionary<object, (SceneObject[] levels, List<SceneObject> bodies, AheadWork.Job job)> ByCity = new();
    }

    /// <summary>
    /// Queues the making of a city's race levels while the boot and loading screens wait (they read no saved
    /// data), so the city's build finds them made.
    /// </summary>
    public static void MakeLevelsAhead(EngineContext ctx, CityParams p) => Entry(ctx, p, null);

    /// <summary>The city's race levels and their racers' bodies; what is not made yet is made now.</summary>
    public static (SceneObject[] levels, List<SceneObject> bodies) Levels(CityLayout city)
    {
        var entry = Entry(EngineContext.Current, city.Params, city);
        entry.job.Finish();
        // A level whose making failed (logged) is left out rather than handed on empty.
        return (Array.FindAll(entry.levels, l => l is not null), entry.bodies);
    }

    /// <summary>Whether the city's race levels are made (without making them).</summary>
    internal static bool LevelsMade(EngineContext ctx, CityParams p) =>
        ctx.GetService(() => new Made()).ByCity.TryGetValue(CityMeshes.Key(p), out var entry) && entry.job.Done;

    private static (SceneObject[] levels, List<SceneObject> bodies, AheadWork.Job job) Entry(EngineContext ctx, CityParams p, CityLayout? city)
    {
        var made = ctx.GetService(() => new Made());
        var key = CityMeshes.Key(p);
        if (made.ByCity.TryGetValue(key, out var entry)) return entry;
        var levels = new SceneObject[RacersPerLevel.Length];
        var bodies = new List<SceneObject>();
        entry = (levels, bodies, AheadWork.Of(ctx).Add(MakeLevels(p, city, levels, bodies)));
        made.ByCity[key] = entry;
        return entry;
    }

    // A step per racer car (about 9 ms each), so a waiting screen's frames stay short.
    private static IEnumerator<object?> MakeLevels(CityParams p, CityLayout? given, SceneObject[] levels, List<SceneObject> bodies)
    {
        var city = given;
        if (city is null)
        {
            city = CityGenerator.Generate(p);
            yield return null;
        }
        var start = city.PlacesOf(PlaceKinds.RaceStart).FirstOrDefault();
        if (start is null) yield break;
        var lane = StartLane(city, start);
        for (int k = 0; k < levels.Length; k++)
        {
            var steps = BuildLevel(city, lane, start, k, levels, bodies);
            while (steps.MoveNext()) yield return null;
        }
    }

    private static IEnumerator<object?> BuildLevel(CityLayout city, CityLane lane, CityPlace start, int k, SceneObject[] levels, List<SceneObject> bodies)
    {
        var level = SceneObject.CreateTemplate($"Race Level {k + 1}");
        levels[k] = level;
        var dir = lane.Direction;
        var left = new Vector3(-dir.Z, 0, dir.X);
        var from = start.Position;
        var (route, finish) = Route(city, lane, from, RouteLengths[k], 3100 + k * 17);
        var rot = MathUtil.Euler(0, CityGenerator.YawOf(dir), 0);

        var playerPos = new SceneObject(RaceLevel.PlayerPosName, level.Transform);
        playerPos.Transform.SetPositionAndRotation(from + new Vector3(0, 0.1f, 0), rot);

        for (int j = 0; j < RacersPerLevel[k]; j++)
        {
            var (l, back) = Grid[j + 1];
            var spec = CarRegistry.Cars[(j * 2 + k + 1) % CarRegistry.Count];
            var at = from + left * l - dir * back + new Vector3(0, 0.1f, 0);
            var car = CarBuilder.Build(spec, at, rot, level.Transform);
            car.Name = $"Racer {j + 1}";
            // A computer car keeps no setup and is no car the garage or the jobs should find.
            if (car.GetComponent<CarSetter>() is { } setter) { setter.FirstSpawn = false; setter.Enabled = false; }
            var body = car.GetComponentsInChildren<BoxCollider>(includeInactive: true).FirstOrDefault(c => !c.IsTrigger && c.Name is "BodyCollider" or "Body");
            if (body is not null) bodies.Add(body.SceneObject);
            var path = Offset(route, l);
            path[0] = at;
            car.AddComponent<WaypointDriver>(d => { d.Path = path; });
            car.AddComponent<MinimapMarker>(m => { m.Color = MapColors.RaceRival; m.Size = 10; });
            PlainCar.AddStandIn(car, spec, RacerFarDistance);
            yield return null;
        }

        // The route on the minimap, a dot every few points, and the finish gate.
        var trail = new SceneObject("Route", level.Transform);
        for (int i = 2; i < finish; i += 2)
        {
            var dot = new SceneObject($"Dot{i}", trail.Transform);
            dot.Transform.Position = route[i];
            dot.AddComponent<MinimapMarker>(m => { m.Color = RouteColor; m.Size = 6; });
        }
        var fDir = route[finish] - route[finish - 1];
        fDir.Y = 0;
        var gate = new SceneObject("Finish", level.Transform) { Layer = CityLayers.Props };
        gate.Transform.SetPositionAndRotation(route[finish], MathUtil.Euler(0, CityGenerator.YawOf(Vector3.Normalize(fDir)), 0));
        // Across the whole street, like the coin races' gates: what passes between the posts finishes.
        float w = CityCoinRaces.GateSpan(city);
        float cx = CityCoinRaces.RoadMiddle(city).X;
        gate.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(w, 4, 2.5f); b.Center = new Vector3(cx, 2, 0); });
        gate.AddComponent<SimpleTrigger2>();
        gate.AddComponent<MinimapMarker>(m => { m.Color = MapColors.NextGate; m.Size = 16; });
        var gateMesh = new MeshBuilder();
        gateMesh.AddBox(new Vector3(0.35f, 5.4f, 0.35f), MeshBuilder.At(new Vector3(cx - w / 2, 2.7f, 0)), new Color(0.15f, 0.15f, 0.17f));
        gateMesh.AddBox(new Vector3(0.35f, 5.4f, 0.35f), MeshBuilder.At(new Vector3(cx + w / 2, 2.7f, 0)), new Color(0.15f, 0.15f, 0.17f));
        int squares = 12;
        for (int s = 0; s < squares; s++)
            for (int row = 0; row < 2; row++)
                gateMesh.AddBox(new Vector3(w / squares, 0.45f, 0.12f), MeshBuilder.At(new Vector3(cx - w / 2 + (s + 0.5f) * w / squares, 4.75f + row * 0.45f, 0)),
                    (s + row) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f));
        var gateMat = new Material(Color.White, "Finish Gate") { Unlit = true };
        gate.AddComponent<MeshRenderer>(r => { r.Mesh = gateMesh.ToMesh("FinishGate"); r.SharedMaterial = gateMat; });
    }

    private static (SceneObject panel, Button exit, Button restart) InRacePanel(Canvas canvas)
    {
        // Top centre, between the pause button and the countdown.
        var panel = Widgets.NewObject("RacePannel", canvas);
        panel.Place(new Vector2(0.5f, 0), new Vector2(230, 90), new Vector2(-305, 34));
        var exit = Widgets.NewButton("ExitFromRaceButton", panel, SharedTexts.Exit, Widgets.Neutral, 30);
        exit.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(110, 80));
        var restart = Widgets.NewButton("RestartRaceButton", panel, RaceTexts.RestartText, Widgets.Neutral, 30);
        restart.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(110, 80));
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, exit, restart);
    }

    private static (SceneObject root, Label rate, Label score, Label pay, Button x2) RaceResult(Canvas canvas)
    {
        var p = new ResultPanel(canvas, "RaceFinish_UI", RaceTexts.ResultTitle);
        var rate = p.Row(RaceTexts.PlaceText, value: "1");
        var score = p.Row(RaceTexts.ScoreText, "star");
        var pay = p.Row(SharedTexts.Coins, "coin");
        p.Buttons(x2: true, closeName: "CloseButton", x2Name: "RewardButton");
        return (p.Root, rate, score, pay, p.X2!);
    }

    private static void BuildStartArea(Canvas canvas, CityPlace start, SceneObject? hud, SceneObject raceObject, Checker gate, Button promptStart, SceneObject? traffic)
    {
        var dir = CityGenerator.Forward(start.Yaw);
        var left = new Vector3(-dir.Z, 0, dir.X);
        var area = new SceneObject("RaceStart");
        var pos = new SceneObject("PlayerPos", area.Transform);
        pos.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 0.1f, 0), start.Rotation);

        // The start camera looks back at the car from ahead and to its left, low like a photographer on the road.
        var camObj = new SceneObject("RaceStartCamera", area.Transform);
        var eye = start.Position + dir * 8.5f + left * 3.2f + new Vector3(0, 1.5f, 0);
        camObj.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(start.Position + new Vector3(0, 0.8f, 0) - eye, Vector3.UnitY));
        camObj.AddComponent<Camera>(c => { c.FarClipPlane = 1200; c.FieldOfView = 55; });
        camObj.AddComponent<CullingDistances>(c => { c.LayerDistances = CityLayers.BaseDistances(); c.Multiplier = KsData.Data.ShowDistance; });
        var rigCam = camObj.AddComponent<CameraRigCamera>(c => c.Priority = 0);
        rigCam.Enabled = false;

        var (dim, panel) = Widgets.NewModalPanel("RaceStartUI", canvas, 0f, 900, 14, 32);
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 10), new Vector2(0, -40));
        dim.RaycastTarget = false;
        var title = Widgets.NewLabel("Title", panel, RaceTexts.StartTitle, 50, Color.White, TextAnchor.MiddleRight, bold: true);
        Widgets.SetLayout(title, preferredHeight: 66);
        var body = Widgets.NewLabel("Body", panel, StartBodyText(), 32, Widgets.Muted, TextAnchor.UpperRight);
        Widgets.SetLayout(body, preferredHeight: 90);
        var buttons = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(buttons, preferredHeight: 100);
        var go = Widgets.NewButton("Go", buttons, RaceTexts.GoText, MarkerColor(), 40);
        go.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(300, 96));
        var back = Widgets.NewButton("Back", buttons, SharedTexts.Back, Widgets.Neutral, 38);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(260, 96));
        dim.SceneObject.SetActive(false);

        var raceStart = area.AddComponent<RaceStart>(r =>
        {
            r.Camera = rigCam; r.UI = hud; r.RaceStartUIobject = dim.SceneObject; r.PlayerPos = pos.Transform;
        });
        var escape = EscapeCloses.On(dim.SceneObject);
        // Traffic keeps off the start while the player looks at it; the race itself keeps it off the route.
        void Leave()
        {
            raceStart.SetUI(false);
            if (!raceObject.ActiveSelf) traffic?.SetActive(true);
        }
        escape.OnBack.AddPersistentListener(Leave);
        back.OnClick.AddPersistentListener(Leave);

        // The street-race prompt opens the start area; its go button asks the gate, whose success starts the race.
        promptStart.OnClick.RemoveListener(gate.Check);
        promptStart.OnClick.AddPersistentListener(() => { body.Text = StartBodyText(); traffic?.SetActive(false); raceStart.SetUI(true); });
        go.OnClick.AddPersistentListener(gate.Check);
        gate.onSuccess.AddPersistentListener(() => raceStart.SetUI(false));
        gate.onSuccess.AddPersistentListener(() => raceObject.SetActive(true));
    }

    private static Color MarkerColor() => CityLevelStarts.MarkerColors[(int)CityLevelStarts.Kind.PositionRace] * 0.85f;

    /// <summary>The time race's result panel; the time race's finish calls it with the seconds it had left.</summary>
    private static void TimeRaceResult(Canvas canvas)
    {
        var p = new ResultPanel(canvas, "TimeRace_UI", RaceTexts.TimeResultTitle);
        var badge = p.Note("NewRecord", RaceTexts.NewRecordText);
        var time = p.Row(RaceTexts.TimeLeftText);
        var record = p.Row(RaceTexts.RecordText);
        var pay = p.Row(SharedTexts.Coins, "coin");
        p.Buttons(x2: false, closeName: "CloseButton");
        var root = p.Root;
        new SceneObject("TimeRaceResult").AddComponent<LevelFinish>(f =>
        {
            f.TimeRace_UI_obj = root; f.NewRecordText_obj = badge.SceneObject;
            f.ElistimatedTime_Text = time; f.ElistimatedTime_Record_Text = record; f.RaceTime_Payment_text = pay;
            f.RewardOTimeRace = TimeRaceBasePay; f.Reward_Elistimated_Time = TimeRacePayPerSecond;
        });
    }
}
