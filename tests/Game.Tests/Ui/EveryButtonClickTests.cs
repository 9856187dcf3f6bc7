using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.City.Rides;
using CityDrive.Game.Scenes.Workshop;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

/// <summary>
/// In each place a player meets, every button that shows is pressed with the mouse at its centre through the UI's
/// routing, and the button itself must take the press: a button a player sees is a button he can press.
/// </summary>
public class EveryButtonClickTests
{
    public static TheoryData<string> States => new()
    {
        "on foot", "beside the car", "driver's seat", "third person", "phone open", "ride running", "race running",
        "garage", "showroom", "workshop", "workshop panel", "garage panel",
    };

    /// <summary>Sees what the routing hands to the object it sits on.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs, Clicks;
        public void OnPointerDown(PointerEventData e) => Downs++;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void EveryShownButtonTakesAClickAtItsCentre(string state)
    {
        using var t = new TestEngine();
        Enter(t, state);
        var ui = UISystem.Of(t.Ctx);
        var pressed = new List<string>();
        var failures = new List<string>();
        foreach (var target in ShownButtons())
        {
            ui.LayoutNow();
            var rect = target.GetComponent<RectTransform>()!.ScreenRect;
            // A backdrop over the whole screen (a tap outside the phone closes it) is pressed by its edge.
            bool backdrop = rect.Width >= t.Ctx.Screen.Width * 0.9f && rect.Height >= t.Ctx.Screen.Height * 0.9f;
            var at = backdrop ? new Vector2(rect.X + rect.Width * 0.03f, rect.Y + rect.Height * 0.5f) : rect.Center;
            if (!OnScreen(t, at) || Clipped(target, at)) continue;
            var hit = ui.Raycast(at);
            // Behind an open modal thing (the phone, a dialog) a button is dimmed, not meant to be pressed.
            if (ModalOf(hit) is { } modal && !target.Transform.IsChildOf(modal.Transform)) continue;
            bool byClick = target.GetComponent<Button>() is not null || target.GetComponent<Toggle>() is not null;
            var probe = target.AddComponent<Probe>();
            using (Muted(target)) t.Click(at);
            bool took = byClick ? probe.Clicks == 1 : probe.Downs == 1;
            SceneObject.Destroy(probe);
            t.Step();
            if (took) pressed.Add(target.Name);
            else failures.Add($"{Path(target)} at {at} went to {(hit is null ? "nothing" : Path(hit))}");
        }
        Assert.True(failures.Count == 0, $"{state}: {string.Join("; ", failures)} (pressed: {string.Join(", ", pressed)})");
        Assert.NotEmpty(pressed);

    }

    private static void Enter(TestEngine t, string state)
    {
        switch (state)
        {
            case "garage" or "showroom" or "workshop" or "workshop panel" or "garage panel":
                GameSetup.RegisterScenes(t.Ctx);
                KsData.Data.ChosenCar = 0;
                KsData.Data.CarIsChosen = true;
                t.Ctx.Scenes.Load(state switch { "garage" or "garage panel" => CityScenes.Garage, "showroom" => CityScenes.Showroom, _ => WorkshopScene.Name });
                t.Step(90); // the garage's first group of buttons comes after a second
                if (state == "workshop panel") { SceneObject.Find("OpenWorkshop")!.GetComponent<Button>()!.Press(); t.Step(30); }
                if (state == "garage panel") { SceneObject.FindAll<Button>().First(b => b.Name.StartsWith("GarageButton", StringComparison.Ordinal)).Press(); t.Step(60); }
                return;
        }
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var walker = SceneObject.FindFirst<FPS_Controller>()!;
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        switch (state)
        {
            case "on foot":
                walker.Y_Look += 180; // down the street, the car behind him
                t.Step(40);
                break;
            case "phone open":
                SceneObject.FindFirst<Phone>(includeInactive: true)!.Open();
                t.Step(90);
                break;
            case "driver's seat" or "third person" or "ride running" or "race running":
                car.GetIn(0);
                t.Step(20);
                if (state == "third person") { car.ChangeCameraButton(); t.Step(20); }
                if (state == "ride running") { t.Tap(CityRides.DebugStartKey, 60); }
                if (state == "race running")
                {
                    var race = SceneObject.FindFirst<RaceLevel>(includeInactive: true)!;
                    race.DebugLevel = true;
                    race.SceneObject.SetActive(true);
                    t.Step(60 * 6); // past the countdown
                }
                break;
        }
    }

    /// <summary>Buttons of every kind a player presses: UI buttons and toggles, the touch buttons and pedals.</summary>
    private static List<SceneObject> ShownButtons()
    {
        var all = new List<SceneObject>();
        void Add(Component c)
        {
            if (!c.IsActiveAndEnabled || all.Contains(c.SceneObject)) return;
            if (c is Selectable s && !s.IsInteractable()) return;
            if (Alpha(c.SceneObject) < 0.05f) return;
            all.Add(c.SceneObject);
        }
        foreach (var b in SceneObject.FindAll<Button>()) Add(b);
        foreach (var b in SceneObject.FindAll<Toggle>()) Add(b);
        foreach (var b in SceneObject.FindAll<MB_Button>()) Add(b);
        foreach (var b in SceneObject.FindAll<MB_Axis>()) Add(b);
        foreach (var b in SceneObject.FindAll<DrivingControlButton>()) Add(b);
        return all;
    }

    private static float Alpha(SceneObject o)
    {
        float a = 1;
        for (var x = o.Transform; x is not null; x = x.Parent)
            if (x.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        return a;
    }

    private static bool OnScreen(TestEngine t, Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < t.Ctx.Screen.Width && p.Y < t.Ctx.Screen.Height;

    // A point a mask cuts away (a list scrolled past it) does not show.
    private static bool Clipped(SceneObject o, Vector2 p)
    {
        for (var x = o.Transform.Parent; x is not null; x = x.Parent)
            if (x.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && x.SceneObject.GetComponent<RectTransform>() is { } rt && !rt.ScreenRect.Contains(p))
                return true;
        return false;
    }

    private static SceneObject? ModalOf(SceneObject? o)
    {
        for (var x = o?.Transform; x is not null; x = x.Parent)
            if (x.SceneObject.GetComponent<EscapeCloses>() is { IsActiveAndEnabled: true }) return x.SceneObject;
        return null;
    }

    /// <summary>Takes the button's own listeners away for one press, so pressing it leaves the place as it was.</summary>
    private static IDisposable Muted(SceneObject o)
    {
        var undo = new List<Action>();
        if (o.GetComponent<Button>() is { } b) { var e = b.OnClick; b.OnClick = new(); undo.Add(() => b.OnClick = e); }
        if (o.GetComponent<Toggle>() is { } tg)
        {
            var e = tg.OnValueChanged; bool on = tg.IsOn; tg.OnValueChanged = new();
            undo.Add(() => { tg.SetIsOnWithoutNotify(on); tg.OnValueChanged = e; });
        }
        if (o.GetComponent<MB_Button>() is { } mb)
        {
            var (c, h, r) = (mb.OnClick, mb.OnHold, mb.OnRelease);
            (mb.OnClick, mb.OnHold, mb.OnRelease) = (new(), new(), new());
            undo.Add(() => (mb.OnClick, mb.OnHold, mb.OnRelease) = (c, h, r));
        }
        return new Undo(undo);
    }

    private sealed class Undo(List<Action> steps) : IDisposable
    {
        public void Dispose() { foreach (var s in steps) s(); }
    }

    private static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var x = o.Transform; x is not null && names.Count < 4; x = x.Parent) names.Add(x.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
