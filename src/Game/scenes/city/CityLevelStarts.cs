using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's level starts: at each race start a glowing marker (also on the minimap) with a zone on the road's
/// parking strip, where a prompt offers the race; its start button asks the race's gate, whose success the race
/// issues hook (<see cref="GateOf"/>). One <see cref="MarkerSetter"/> lists every start marker.
/// </summary>
public static class CityLevelStarts
{
    public enum Kind { PositionRace, DriftRace, TimeRace }

    public sealed record StartText(string Title, string Description);

    /// <summary>What the city's starts are made of, for the race builders that hook them while the scene is built.</summary>
    public sealed class Built
    {
        public required MarkerSetter Markers;
        public readonly Dictionary<Kind, (Checker gate, Button start)> Starts = new();
    }

    // Editor values.
    public const int PromptSortOrder = 20;
    public const float PromptWidth = 720f;
    /// <summary>
    /// The zone over the parking strip: from just inside the lane's edge to a little onto the pavement, so a car pulled
    /// over anywhere on it is inside, while traffic keeping to its lane passes clear. The pad on the ground shows it.
    /// </summary>
    public static readonly Vector3 ZoneSize = new(3f, 3f, 9f);
    public const float PillarRadius = 1.1f, PillarHeight = 14f;
    /// <summary>Above the kerb, so the pad's pavement side shows too.</summary>
    public const float PadY = 0.2f;
    public static readonly Color[] MarkerColors = MapColors.RaceStarts;

    /// <summary>The gate of each kind: what it checks and the popup's text around the number.</summary>
    public static readonly (Checker.CheckType type, int min, string key, string prefix, string suffix)[] Gates =
    [
        (Checker.CheckType.CarIsChosen, 0, "", RaceTexts.ChooseCarFirst, ""),
        (Checker.CheckType.RaceRate, 30, "RaceScore", RaceTexts.DriftGatePrefix, RaceTexts.DriftGateSuffix),
        (Checker.CheckType.ZavraJobCount, 3, "", RaceTexts.TimeGatePrefix, RaceTexts.TimeGateSuffix),
    ];

    public static string NameOf(Kind kind) => kind.ToString();

    /// <summary>A start's description; the street race's names how many cars its next level races.</summary>
    public static string DescriptionOf(Kind kind) => kind == Kind.PositionRace
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, RaceTexts.Texts[0].Description, CityRaces.RacerWord(CityRaces.RacersAhead()))
        : RaceTexts.Texts[(int)kind].Description;

    /// <summary>The scene's gate of a kind of race; its <see cref="Checker.onSuccess"/> starts the race.</summary>
    public static Checker? GateOf(Kind kind)
    {
        string name = $"{NameOf(kind)} Gate";
        return SceneObject.FindAll<Checker>(includeInactive: true).FirstOrDefault(c => c.Name == name);
    }

    /// <summary>The scene's start marker of a kind of race (its zone and pillar).</summary>
    public static SceneObject? MarkerOf(Kind kind)
    {
        string name = $"{NameOf(kind)} Marker";
        return SceneObject.FindAll<MinimapMarker>(includeInactive: true).FirstOrDefault(m => m.Name == name)?.SceneObject;
    }

    public static Built AddTo(CityLayout city)
    {
        var starts = city.PlacesOf(PlaceKinds.RaceStart).ToList();
        var built = new Built { Markers = null! };
        var root = new SceneObject("LevelStarts");
        var canvas = Widgets.NewCanvas("LevelPrompts", PromptSortOrder);
        var markers = new List<SceneObject>();
        for (int i = 0; i < starts.Count; i++)
        {
            var kind = (Kind)(i % 3);
            var (pos, yaw) = ParkingSpot(city, starts[i]);
            var (prompt, gate, start) = Prompt(canvas, kind);
            built.Starts.TryAdd(kind, (gate, start));
            markers.Add(Marker(root, kind, pos, yaw, prompt.SceneObject));
        }
        built.Markers = new SceneObject("MarkerSetter").AddComponent<MarkerSetter>(m => m.Markers = markers.ToArray());
        return built;
    }

    /// <summary>
    /// The start's zone stands on the parking strip beside the start lane, on the kerb side: traffic keeps to its lane
    /// and never passes through it, while a player who pulls over does.
    /// </summary>
    public static (Vector3 pos, float yaw) ParkingSpot(CityLayout city, CityPlace start)
    {
        var dir = CityGenerator.Forward(start.Yaw);
        var side = new Vector3(dir.Z, 0, -dir.X);
        float half = city.Params.LaneWidth / 2 + city.ShoulderWidth / 2;
        float KerbDistance(Vector3 s)
        {
            for (float d = 0; d < city.Params.RoadWidth; d += 0.25f)
                if (city.SurfaceAt(start.Position + s * d) != Surface.Road) return d;
            return float.MaxValue;
        }
        var toKerb = KerbDistance(side) <= KerbDistance(-side) ? side : -side;
        return (start.Position + toKerb * half, start.Yaw);
    }

    /// <summary>The race starts' pads as places traffic keeps clear of.</summary>
    public static IEnumerable<TrafficKeepClear> Pads(CityLayout city)
    {
        foreach (var start in city.PlacesOf(PlaceKinds.RaceStart))
        {
            var (pos, yaw) = ParkingSpot(city, start);
            yield return new TrafficKeepClear(pos, CityGenerator.Forward(yaw), ZoneSize.Z / 2, ZoneSize.X / 2);
        }
    }

    private static SceneObject Marker(SceneObject root, Kind kind, Vector3 pos, float yaw, SceneObject prompt)
    {
        var color = MarkerColors[(int)kind];
        var marker = new SceneObject($"{NameOf(kind)} Marker", root.Transform) { Layer = CityLayers.Props };
        marker.Transform.SetPositionAndRotation(pos, MathUtil.Euler(0, yaw, 0));
        var beam = new MeshBuilder()
            .AddCylinder(PillarRadius, PillarHeight, 20, false, PillarRadius * 0.7f, MeshBuilder.At(new Vector3(0, PillarHeight / 2, 0)), color.WithAlpha(0.32f))
            .ToMesh("LevelMarkerBeam");
        // The pad is the zone's own footprint: where it shows, a car stopping starts the prompt.
        var pad = new MeshBuilder()
            .AddBox(new Vector3(ZoneSize.X, 0.04f, ZoneSize.Z), MeshBuilder.At(new Vector3(0, PadY, 0)), color.WithAlpha(0.5f))
            .ToMesh("LevelMarkerPad");
        var glow = new Material(Color.White, $"{NameOf(kind)} Marker") { Unlit = true, Transparent = true, DoubleSided = true };
        new SceneObject("Beam", marker.Transform) { Layer = CityLayers.Props }
            .AddComponent<MeshRenderer>(r => { r.Mesh = beam; r.SharedMaterial = glow; r.CastShadows = false; });
        new SceneObject("Pad", marker.Transform) { Layer = CityLayers.Props }
            .AddComponent<MeshRenderer>(r => { r.Mesh = pad; r.SharedMaterial = glow; r.CastShadows = false; });
        // Held on the map's rim however far: a new player has no other way to find a race (hidden during a job).
        marker.AddComponent<MinimapMarker>(m => { m.Color = color; m.PinToEdge = true; });

        var zone = new SceneObject("Zone", marker.Transform);
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = ZoneSize; b.Center = new Vector3(0, ZoneSize.Y / 2, 0); });
        zone.AddComponent<LevelTrigger>(t => t.gameObject = prompt);
        // A level starting hides the marker and its zone; its prompt goes with it.
        marker.AddComponent<HideWithMarker>(h => h.Prompt = prompt);
        return marker;
    }

    private static (Image prompt, Checker gate, Button start) Prompt(Canvas canvas, Kind kind)
    {
        var text = RaceTexts.Texts[(int)kind];
        var gate = Gates[(int)kind];
        // Upper centre, under the timer's zone and narrow enough to clear the coins panel at the top right;
        // a toast pushes it down while it shows.
        var panel = Widgets.NewImage($"{NameOf(kind)} Prompt", canvas, Widgets.Panel.WithAlpha(0.92f), "rounded");
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(PromptWidth, 190), new Vector2(0, 176));
        panel.SceneObject.AddComponent<BelowToasts>();
        var stripe = Widgets.NewImage("Stripe", panel, MarkerColors[(int)kind], "rounded_small");
        stripe.RectTransform.AnchorMin = new Vector2(1, 0); stripe.RectTransform.AnchorMax = new Vector2(1, 1);
        stripe.RectTransform.Pivot = new Vector2(1, 0.5f); stripe.RectTransform.SizeDelta = new Vector2(14, -30);
        stripe.RectTransform.AnchoredPosition = new Vector2(-8, 0);
        // The texts take the width right of the start button.
        const float textWidth = PromptWidth - 40 - 30 - 250 - 20;
        var title = Widgets.NewLabel("Title", panel, text.Title, 46, Color.White, TextAnchor.MiddleRight, bold: true);
        title.RectTransform.Place(new Vector2(1, 0), new Vector2(textWidth, 64), new Vector2(-40, 22));
        title.AutoSize = true; title.Wrap = false; title.MinSize = 28; title.MaxSize = 46;
        var desc = Widgets.NewLabel("Description", panel, DescriptionOf(kind), 28, Widgets.Muted, TextAnchor.UpperRight);
        desc.RectTransform.Place(new Vector2(1, 0), new Vector2(textWidth, 84), new Vector2(-40, 92));
        desc.AutoSize = true; desc.MinSize = 20; desc.MaxSize = 28;
        var start = Widgets.NewButton("StartButton", panel, RaceTexts.StartButtonText, MarkerColors[(int)kind].WithAlpha(1) * 0.85f, 34);
        start.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(250, 96), new Vector2(30, 0));

        var checker = new SceneObject($"{NameOf(kind)} Gate", panel.Transform).AddComponent<Checker>(c =>
        {
            c.checkType = gate.type; c.minRequiredValue = gate.min; c.raceScoreSaveKey = gate.key;
            c.messagePrefix = gate.prefix; c.messageSuffix = gate.suffix;
            c.notificationId = (int)NotificationType.Failure; c.notificationDelay = 2f;
        });
        // Each time the prompt shows, it says whether the race is open, and if not what opens it.
        panel.SceneObject.AddComponent<LevelPromptText>(p =>
        {
            p.Gate = checker; p.Description = desc; p.StartLabel = Widgets.LabelOf(start); p.Kind = kind;
        });
        var promptObject = panel.SceneObject;
        checker.onSuccess.AddPersistentListener(() => promptObject.SetActive(false));
        start.OnClick.AddPersistentListener(checker.Check);
        promptObject.SetActive(false);
        return (panel, checker, start);
    }
}

/// <summary>
/// A start prompt's words, set each time it shows: the race's description (the street race with the number of
/// cars its next level has) and "start", or, while the gate is shut, that it is locked and what opens it.
/// </summary>
public class LevelPromptText : Component
{
    public Checker? Gate;
    public Label? Description, StartLabel;
    public CityLevelStarts.Kind Kind;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var missing = Gate?.Missing();
        if (Description is not null)
            Description.Text = missing is { } m ? RaceTexts.LockedPrefix + Gate!.MessageFor(m) : CityLevelStarts.DescriptionOf(Kind);
        if (StartLabel is not null) StartLabel.Text = missing is null ? RaceTexts.StartButtonText : RaceTexts.LockedButtonText;
    }
}

/// <summary>Hides a start's prompt when its marker is hidden (a level started), even with a car still in the zone.</summary>
public class HideWithMarker : Component
{
    public SceneObject? Prompt;

    protected override void OnDisable() => Prompt?.SetActive(false);
}

