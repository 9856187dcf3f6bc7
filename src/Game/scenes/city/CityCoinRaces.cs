using System.Globalization;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's drift and time races: three levels of each (they share one level index), every one a trail of
/// checkpoint gates along the lanes; the coin counter with the exit and restart buttons at the top centre; the
/// result and failure panels. The start gates of <see cref="CityLevelStarts"/> switch the race objects on.
/// </summary>
public static class CityCoinRaces
{
    // Editor values.
    public const int LevelsPerKind = 3;
    public const int CheckpointsPerLevel = 7;
    public const int DriftMaxCoin = 120, DriftScoreBase = 10;
    public const int TimeRaceStartCoins = 150;
    public const string DriftScoreKey = "DriftRaceScore", TimeScoreKey = "TimeRaceScore";
    public const float GateHeight = 4.2f, GateDepth = 1.2f;
    public static readonly Color CurrentGate = new(1f, 0.78f, 0.15f, 0.75f), NextGate = new(1f, 1f, 1f, 0.5f);
    public const string DriftObjectName = "DriftRace", TimeObjectName = "TimeRace";
    /// <summary>The beacon over the next gate: white, so it reads over the roofs by day and by night.</summary>
    public static readonly Color BeaconColor = new(1f, 1f, 1f);
    public const float BeaconHeight = 26f, BeaconRadius = 0.7f;
    /// <summary>The gates after the first that still lie straight ahead, so a new player takes them at speed.</summary>
    public const int StraightGates = 2;

    public static void AddTo(CityLayout city, SceneObject? traffic = null)
    {
        var hud = Widgets.NewCanvas("CoinRaceHud", sortOrder: 5);
        var counter = BuildCounter(hud, out var racePanel, out var exit, out var restart);
        var panels = Widgets.NewCanvas("CoinRacePanels", sortOrder: 800);
        var (won, reward, score, x2) = BuildResult(panels);
        var (failed, _) = ResultPanel.Failed(panels, "CoinRaceFailed", RaceTexts.FailedTitle, RaceTexts.FailedBody);
        var levels = new SceneObject("CoinRaceLevels");
        levels.SetActive(false);

        var drift = new SceneObject(DriftObjectName);
        drift.SetActive(false);
        drift.AddComponent<DriftRaceLevel>(r =>
        {
            Fill(r, Levels(city, levels.Transform, 0), DriftScoreKey, counter, won, reward, score, x2, failed, racePanel, exit, restart);
            r.TrafficObject = traffic;
            r.MaxCoin = DriftMaxCoin; r.ScoreBaseOnRemainCoin = DriftScoreBase;
        });
        var time = new SceneObject(TimeObjectName);
        time.SetActive(false);
        time.AddComponent<TimeRaceLevel>(r =>
        {
            Fill(r, Levels(city, levels.Transform, 1), TimeScoreKey, counter, won, reward, score, x2, failed, racePanel, exit, restart);
            r.TrafficObject = traffic;
            r.TimeRaceReward = TimeRaceStartCoins;
        });
        if (counter.GetComponent<NextGateShower>() is { } gates)
            gates.Races = [drift.GetComponent<DriftRaceLevel>()!, time.GetComponent<TimeRaceLevel>()!];
        new SceneObject("CoinRaceStarts").AddComponent<CoinRaceStarts>(s => { s.Drift = drift; s.Time = time; });
    }

    private static void Fill(CoinRaceLevel r, SceneObject[] levels, string scoreKey, CoinCounterUI counter, SceneObject won, Label reward, Label score,
        Button x2, SceneObject failed, SceneObject racePanel, Button exit, Button restart)
    {
        r.Levels = levels; r.ScoreSaveName = scoreKey; r.CoinCounterUI = counter;
        r.FinishUIobj = won; r.RewardTitle = reward; r.ScoreTitle = score; r.RewardButton = x2; r.Failedobj = failed;
        r.RacePannel = racePanel; r.ExitFromRaceButton = exit; r.RestartRaceButton = restart;
    }

    /// <summary>
    /// The levels of one kind as inactive copies' sources, each a trail over the lanes: the first from the kind's start
    /// marker on, the others from lanes spread over the city. Drift trails take every turn they can, time trails go straight.
    /// </summary>
    public static SceneObject[] Levels(CityLayout city, Transform holder, int kind)
    {
        var result = new SceneObject[LevelsPerKind];
        var starts = city.PlacesOf(PlaceKinds.RaceStart).ToList();
        for (int i = 0; i < LevelsPerKind; i++)
        {
            CityLane first;
            var markerStart = starts.Count > kind + 1 ? starts[kind + 1] : null;
            // The first level starts near its marker, on a lane whose way on runs straight through the next
            // junctions (not before a T-junction at the city's edge).
            if (i == 0 && markerStart is not null)
            {
                var near = city.Lanes.OrderBy(l => Vector3.Distance(l.Start + l.Direction * 8, markerStart.Position)).ToList();
                first = near.Take(16).FirstOrDefault(l => StraightRun(city, l, StraightGates + 1) > StraightGates) ?? near[0];
            }
            else
                first = city.Lanes[(17 + i * 53 + kind * 29) % city.Lanes.Count];
            var trail = Trail(city, first, turns: kind == 0, seed: 31 * i + 7 * kind);
            result[i] = Level(city, holder, $"{(kind == 0 ? "Drift" : "Time")} Level {i}", first, trail);
        }
        return result;
    }

    /// <summary>Checkpoint places with their headings: one near the end of each lane followed, before its junction.</summary>
    public static List<(Vector3 pos, Vector3 dir)> Trail(CityLayout city, CityLane first, bool turns, int seed)
    {
        var rng = new System.Random(seed);
        var trail = new List<(Vector3, Vector3)>();
        var cur = first;
        var visited = new HashSet<int> { cur.Index };
        while (trail.Count < CheckpointsPerLevel)
        {
            trail.Add((cur.End - cur.Direction * 6, cur.Direction));
            var options = cur.Next.Where(n => !visited.Contains(n)).ToList();
            if (options.Count == 0) break;
            var here = cur;
            var straight = options.Where(n => Vector3.Dot(city.Lanes[n].Direction, here.Direction) > 0.9f).ToList();
            var bends = options.Except(straight).ToList();
            bool early = trail.Count <= StraightGates && straight.Count > 0;
            var pick = early ? straight
                : turns ? (bends.Count > 0 && rng.NextSingle() < 0.75f ? bends : options) : (straight.Count > 0 && rng.NextSingle() < 0.8f ? straight : options);
            cur = city.Lanes[pick[rng.Next(pick.Count)]];
            visited.Add(cur.Index);
        }
        return trail;
    }

    /// <summary>How many junctions in a row the way on from a lane runs straight through (at most <paramref name="max"/>).</summary>
    public static int StraightRun(CityLayout city, CityLane lane, int max)
    {
        int n = 0;
        var cur = lane;
        while (n < max)
        {
            var here = cur;
            var on = cur.Next.Select(x => city.Lanes[x]).FirstOrDefault(l => Vector3.Dot(l.Direction, here.Direction) > 0.9f);
            if (on is null) break;
            n++;
            cur = on;
        }
        return n;
    }

    private static SceneObject Level(CityLayout city, Transform holder, string name, CityLane first, List<(Vector3 pos, Vector3 dir)> trail)
    {
        var level = new SceneObject(name, holder);
        var start = new SceneObject(CoinRaceLevel.PlayerPosName, level.Transform);
        var startAt = first.Start + first.Direction * 6;
        start.Transform.SetPositionAndRotation(startAt + new Vector3(0, 0.4f, 0), MathUtil.LookRotation(first.Direction, Vector3.UnitY));
        var track = new SceneObject("Track", level.Transform);
        for (int i = 0; i < trail.Count; i++) Gate(city, track.Transform, i, trail[i].pos, trail[i].dir);
        track.AddComponent<TrackTraceManager>(m => { m.CurrentTrackColor = CurrentGate; m.NextTrackColor = NextGate; m.Helpindex = true; });
        return level;
    }

    private static readonly Mesh GateMesh = BuildGateMesh(11f);

    private static Mesh BuildGateMesh(float width)
    {
        float half = width / 2;
        return new MeshBuilder()
            .AddBox(new Vector3(0.35f, GateHeight, 0.35f), MeshBuilder.At(new Vector3(-half, GateHeight / 2, 0)))
            .AddBox(new Vector3(0.35f, GateHeight, 0.35f), MeshBuilder.At(new Vector3(half, GateHeight / 2, 0)))
            .AddBox(new Vector3(width, 0.6f, 0.2f), MeshBuilder.At(new Vector3(0, GateHeight - 0.3f, 0)))
            .AddBox(new Vector3(width, 0.04f, 1.4f), MeshBuilder.At(new Vector3(0, 0.03f, 0)))
            .ToMesh("RaceGate");
    }

    private static void Gate(CityLayout city, Transform parent, int index, Vector3 at, Vector3 dir)
    {
        var gate = new SceneObject($"Checkpoint {index}", parent) { Layer = CityLayers.Props };
        gate.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(dir, Vector3.UnitY));
        gate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GateMesh;
            r.SharedMaterial = new Material(CurrentGate, "Race Gate") { Unlit = true, Transparent = true, DoubleSided = true };
            r.CastShadows = false;
        });
        gate.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(city.Params.RoadWidth, GateHeight, GateDepth); b.Center = new Vector3(0, GateHeight / 2, 0); });
        gate.AddComponent<TrackTraceTrigger>();
        // Only the gate to take next shows its beacon over the roofs and its dot on the map (held at the rim when far).
        var beacon = new SceneObject(BeaconName, gate.Transform) { Layer = CityLayers.Props };
        beacon.AddComponent<MeshRenderer>(r => { r.Mesh = BeaconMesh; r.SharedMaterial = BeaconMaterial; r.CastShadows = false; });
        beacon.AddComponent<MinimapMarker>(m => { m.Color = MapColors.NextGate; m.Size = 22; m.PinToEdge = true; });
        beacon.SetActive(false);
    }

    public const string BeaconName = "Beacon";
    private static readonly Mesh BeaconMesh = new MeshBuilder()
        .AddCylinder(BeaconRadius, BeaconHeight, 16, false, BeaconRadius * 0.6f, MeshBuilder.At(new Vector3(0, GateHeight + BeaconHeight / 2, 0)), BeaconColor.WithAlpha(0.45f))
        .ToMesh("NextGateBeacon");
    private static readonly Material BeaconMaterial = new(Color.White, "Next Gate Beacon") { Unlit = true, Transparent = true, DoubleSided = true };

    // Top centre, in the timer's zone (no timer runs during a coin race): leave, the coins, start again.
    private static CoinCounterUI BuildCounter(Canvas hud, out SceneObject racePanel, out Button exit, out Button restart)
    {
        var panel = Widgets.NewObject("RacePannel", hud);
        panel.Place(new Vector2(0.5f, 0), new Vector2(700, 130), new Vector2(0, 18));
        exit = Widgets.NewButton("ExitFromRace", panel, SharedTexts.Exit, new Color(0.72f, 0.16f, 0.14f, 0.92f), 32);
        exit.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(170, 90));
        restart = Widgets.NewButton("RestartRace", panel, RaceTexts.RestartText, Widgets.Neutral.WithAlpha(0.92f), 32);
        restart.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(170, 90));
        racePanel = panel.SceneObject;
        racePanel.SetActive(false);

        var box = Widgets.NewImage("CoinCounterUI", hud, Widgets.Panel.WithAlpha(0.85f), "rounded");
        box.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 110), new Vector2(0, 28));
        var coin = Widgets.NewImage("Coin", box, new Color(1f, 0.8f, 0.2f), "coin", ImageType.Simple);
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-24, 0));
        var text = Widgets.NewLabel("Coins", box, "0", 64, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(); text.RectTransform.OffsetMax = new Vector2(-90, 0);
        // Under the coins: which gate is next of how many.
        var count = Widgets.NewLabel("GateCount", box, "", 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 46), new Vector2(0, 50));
        count.Wrap = false;
        box.SceneObject.SetActive(false);
        var counter = new SceneObject("CoinCounter").AddComponent<CoinCounterUI>(c => { c.UI = box.SceneObject; c.Text = text; });
        counter.SceneObject.AddComponent<NextGateShower>(g => g.Count = count);
        return counter;
    }

    private static (SceneObject, Label, Label, Button) BuildResult(Canvas parent)
    {
        var p = new ResultPanel(parent, "CoinRaceResult", RaceTexts.WonTitle);
        var coins = p.Row(SharedTexts.Coins, "coin");
        var score = p.Row(RaceTexts.ScoreLabel, "star");
        p.Buttons(x2: true);
        return (p.Root, coins, score, p.X2!);
    }
}

/// <summary>Binds the start gates of the drift and time races to their race objects once the scene is up.</summary>
public class CoinRaceStarts : Component
{
    public SceneObject? Drift, Time;
    /// <summary>Start a race at once, as its gate would, while none runs (a tester's shortcut).</summary>
    public Key DriftKey = Key.F2, TimeKey = Key.F5;

    protected override void Update()
    {
        if (Drift is null || Time is null) return;
        if (!Context.Input.GetKeyDown(DriftKey) && !Context.Input.GetKeyDown(TimeKey)) return;
        // Never on top of a job or a race (a restarted coin race runs with its object left inactive).
        if (RunningLevels.Any()) return;
        if (Context.Input.GetKeyDown(DriftKey)) Drift.SetActive(true);
        else if (Context.Input.GetKeyDown(TimeKey)) Time.SetActive(true);
    }

    protected override void Start()
    {
        foreach (var (kind, race) in new[] { (CityLevelStarts.Kind.DriftRace, Drift), (CityLevelStarts.Kind.TimeRace, Time) })
        {
            if (race is null) continue;
            string gate = $"{CityLevelStarts.NameOf(kind)} Gate";
            foreach (var c in SceneObject.FindAll<Checker>(includeInactive: true))
                if (c.Name == gate) c.onSuccess.AddListener(() => race.SetActive(true));
        }
        var drift = Drift?.GetComponent<DriftRaceLevel>();
        if (drift is not null) drift.DriftModelUI = SceneObject.FindFirst<DriftMode>(includeInactive: true);
    }
}

/// <summary>
/// Marks the running coin race's next gate: its beacon and map dot on, every other gate's off, and "n of 7"
/// under the coin counter.
/// </summary>
public class NextGateShower : Component
{
    public Label? Count;
    public CoinRaceLevel[] Races = [];

    private TrackTraceManager? _track;
    private int _shownId = -1;

    protected override void LateUpdate()
    {
        var track = RunningTrack();
        if (track != _track) { _track = track; _shownId = -1; }
        if (track is null || track.trackId == _shownId) return;
        _shownId = track.trackId;
        var gates = track.triggers;
        for (int i = 0; i < gates.Length; i++)
            if (gates[i].Transform.Find(CityCoinRaces.BeaconName) is { } beacon) beacon.SceneObject.SetActive(i == _shownId);
        if (Count is not null && _shownId < gates.Length)
            Count.Text = string.Format(CultureInfo.InvariantCulture, RaceTexts.GateCountFormat, _shownId + 1, gates.Length);
    }

    // The race whose level is built; a restarted race runs with its object inactive, so each is asked.
    private TrackTraceManager? RunningTrack()
    {
        foreach (var race in Races)
            if (race.CurrentLevel is { IsDestroyed: false } level)
                return _track is { IsDestroyed: false } t && t.SceneObject.ActiveInHierarchy && t.Transform.IsChildOf(level.Transform)
                    ? t : level.GetComponentInChildren<TrackTraceManager>();
        return null;
    }
}
