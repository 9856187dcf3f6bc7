/*
 * Plays the city tutorial on a test engine, from the first visit on foot through the showroom
 * purchase to the car phase, and covers reload, restart and the ways it ends. A test registers the
 * scenes, writes the saved keys that choose the phase, loads the city and then steps frames, so
 * the keys must be in place before the load. Results are read back from the active page, from
 * Prefs and the JSON save, and from the components on the loaded car. The promo test stands apart:
 * it runs in bare scenes and needs only the tutorial's end key.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Showroom;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

public class ToturialTests
{
    /// <summary>
    /// Registers the scenes but loads none, so a test can still write saves that the first load
    /// will read. The caller owns the engine and disposes it.
    /// </summary>
    private static TestEngine NewGame()
    {
        var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        return t;
    }

    private static ToturialUI VisitCity(TestEngine t)
    {
        t.Ctx.Scenes.Load(CityScenes.City);
        // The steps let the load and the scene's setup run before the lookup. A missing tutorial
        // is not asserted here, so it would surface as a null reference in the caller.
        t.Step(6);
        return SceneObject.FindFirst<ToturialUI>()!;
    }

    private static int ShownPage(ToturialUI u)
    {
        // Stays -1 when no page is active. The assertion in the loop also rejects two pages at
        // once: with pages 1 and 3 active, shown is already 1 when page 3 is reached, and the test
        // fails.
        int shown = -1;
        for (int i = 0; i < u.ToturialPages.Length; i++)
            if (u.ToturialPages[i]!.ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    private static Button PageButton(ToturialUI u, int page, string name) =>
        u.ToturialPages[page]!.FindChild(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Reads the dirt of the first three zones in order. The arrays are compared without tolerance,
    /// so an expected value must be the very float that the car holds.
    /// </summary>
    private static float[] Dirt(CarDirt d) => d.data.infos.Take(3).Select(z => z.Dirt).ToArray();

    /// <summary>A city visit in the car phase: the car has loaded and the setup has run.</summary>
    private static (ToturialUI u, SceneObject car) CarPhase(TestEngine t)
    {
        // Both values go in before the visit, because the load acts on them: the saved page makes
        // the tutorial resume with the car, and the chosen index gives the loader a car to create.
        Prefs.SetInt(ToturialUI.ContinueSaveName, CityTutorial.CarIsdirtyPage);
        KsData.Data.ChosenCar = 0;
        var u = VisitCity(t);
        return (u, u.CarInstantiate!.CarObject!);
    }

    [Fact]
    public void AFreshInstallGoesThroughTheShowroomIntoTheCarPhase()
    {
        using var t = NewGame();
        var u = VisitCity(t);
        Assert.Equal(0, ShownPage(u));
        // The loader being inactive is not enough by itself, so the two checks after it make sure
        // that no car exists anywhere in the scene.
        Assert.False(u.CarInstantiate!.SceneObject.ActiveSelf);
        Assert.Null(u.CarInstantiate.CarObject);
        Assert.Null(SceneObject.FindFirst<CarHealthControl>());
        // A player with no car starts across the street from the showroom, its door ahead.
        var eyes = SceneObject.FindFirst<FPS_Controller>()!.camera!;
        var toDoor = SceneObject.Find("ShowroomDoorMarker")!.Transform.Position - eyes.Position;
        Assert.InRange(toDoor.Length(), 8f, 25f);
        // A dot product above 0.9 puts the door within about 26 degrees of the view direction. The
        // height difference counts too, since neither vector is flattened.
        Assert.True(Vector3.Dot(Vector3.Normalize(toDoor), eyes.Forward) > 0.9f);

        // The first phase cannot end without a car.
        PageButton(u, 0, "Next").Press();
        Assert.Equal(1, ShownPage(u));
        PageButton(u, 1, "Bought").Press();
        t.Step();
        // A refused "Bought" must leave no saved page behind, because that key is what makes a
        // later city visit resume in the car phase.
        Assert.False(Prefs.HasKey(ToturialUI.ContinueSaveName));
        Assert.Equal(TutorialTexts.NoCarText, SceneObject.FindFirst<Qel_Notification>()!.Notifications[1].TitleText!.Text);
        PageButton(u, 1, "Go").Press();
        Assert.Equal(-1, ShownPage(u));

        // On foot into the showroom's door.
        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!;
        // The walker is set down inside the zone instead of being walked there. The steps that
        // follow let the zone react and the showroom become the active scene.
        walker.Transform.Position = SceneObject.Find("ShowroomMarkerZone")!.Transform.Position + new Vector3(0, 0.3f, 0);
        t.Step(5);
        Assert.Equal(CityScenes.Showroom, t.Ctx.Scenes.Active.Name);
        t.Step(4);
        var gallery = SceneObject.FindFirst<CarGallary>()!;
        Assert.Equal(0, gallery.CurrentCar);
        gallery.BuyButton!.GetComponent<Button>()!.Press();
        t.Step(3);
        Assert.Equal(0, KsData.Data.ChosenCar);
        Assert.True(KsData.Data.Money >= 0);
        ShowroomExit.BackToCity();
        t.Step(6);

        // Back from the showroom the tutorial goes on with the car, beside the showroom's door.
        u = SceneObject.FindFirst<ToturialUI>()!;
        // The tutorial has to be looked up again, because the second load built a new city and the
        // earlier reference belongs to the scene that was left.
        Assert.Equal(CityTutorial.CarIsdirtyPage, ShownPage(u));
        Assert.Equal(CityTutorial.CarIsdirtyPage, Prefs.GetInt(ToturialUI.ContinueSaveName, -1));
        var car = u.CarInstantiate!.CarObject!;
        Assert.True(Vector3.Distance(car.Transform.Position, SceneObject.Find("ShowroomMarkerZone")!.Transform.Position) < 15f);
        // The car phase stages its own condition: full dirt in three zones and no health, so that
        // there is something to clean and mend even on a car just bought.
        Assert.Equal(new[] { 1f, 1f, 1f }, Dirt(car.GetComponent<CarDirt>()!));
        Assert.Equal(0f, car.GetComponent<CarHealthControl>()!.CurrentHealth);
        Assert.NotNull(car.GetComponent<CarInteractionToturial>());
        // While the lesson component is on the car, the normal controller is switched off, so the
        // two do not both decide which buttons show.
        Assert.False(car.GetComponent<CarInteractionController>()!.Enabled);
    }

    [Fact]
    public void TheCarPhaseStepsThroughItsPagesAndTheEngineStartPutsTheRealConditionBack()
    {
        using var t = NewGame();
        // The save keys are the car's name followed by CarDirt, CarHealth or CarFuel. They are
        // written before the car loads, and the three zones differ so that the test can tell which
        // value is kept.
        JsonSaveSystem.SaveData("Peykan HatchCarDirt", new CarDirt.Data
        {
            name = "Peykan HatchCarDirt",
            infos = [new() { Dirt = 0.3f }, new() { Dirt = 0.5f }, new() { Dirt = 0.7f }],
        });
        Prefs.SetFloat("Peykan HatchCarHealth", 0.8f);
        Prefs.SetFloat("Peykan HatchCarFuel", 30f);
        var (u, car) = CarPhase(t);
        var dirt = car.GetComponent<CarDirt>()!;
        var health = car.GetComponent<CarHealthControl>()!;
        var controller = car.GetComponent<CarInteractionController>()!;
        var lesson = car.GetComponent<CarInteractionToturial>()!;
        // The kept dirt is a single number: zones of 0.3, 0.5 and 0.7 give 0.3, not their average
        // of 0.5. The staged dirt and health are already on the car, so these keys now carry the
        // real condition.
        Assert.Equal(0.3f, Prefs.GetFloat(ToturialUI.CurrentCarDirtSaveName), 4);
        Assert.Equal(0.8f, Prefs.GetFloat(ToturialUI.CurrentCarHealthSaveName), 4);
        Assert.True(lesson.CleaningButton);

        // The click event is invoked directly and inactive children are searched, so the step does
        // not depend on the button being visible from where the player stands.
        controller.CleaningButton!.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.Invoke();
        Assert.Equal(CityTutorial.CleaningPage, ShownPage(u));
        u.BackFromCleaningbutton!.OnClick.Invoke();
        Assert.Equal(CityTutorial.InfoPage, ShownPage(u));
        Assert.True(lesson.HoodButton);

        // Mending goes on until the event has fired, so the test does not rely on how much one
        // call restores.
        while (!health.CriticalFixEventInvoked) { health.FixTheEngine(); t.Step(); }
        Assert.Equal(CityTutorial.GetInsidePage, ShownPage(u));
        Assert.True(lesson.Maindoor);

        controller.GetIn(0);
        Assert.Equal(CityTutorial.StartPage, ShownPage(u));
        Assert.False(u.SecondaryDashboard!.ActiveSelf);
        controller.GetOut(); // leaving shows the start page again
        // With all pages closed, raising the event with false brings the start page back, which
        // shows that the tutorial's listener does it and not GetOut itself.
        u.CloseAll();
        controller.OnEnterCar.Invoke(false);
        Assert.Equal(CityTutorial.StartPage, ShownPage(u));

        // One start attempt may not catch, so up to ten are made with 120 steps after each, and
        // the loop stops at the first that leaves the engine running.
        for (int tries = 0; tries < 10 && !health.EngineRunning; tries++) { health.StartEngine(); t.Step(120); }
        Assert.True(health.EngineRunning);
        Assert.Equal(CityTutorial.MapPage, ShownPage(u));
        // The one kept number goes back into all three zones, so the saved 0.5 and 0.7 also become
        // 0.3. The next check reads the JSON save, to prove that the restored value was stored and
        // not just applied to the car.
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f }, Dirt(dirt));
        Assert.Equal(0.3f, JsonSaveSystem.LoadData<CarDirt.Data>("Peykan HatchCarDirt").infos[2].Dirt, 4);
        Assert.Equal(0.8f, health.CurrentHealth, 4);
        Assert.False(lesson.Enabled);
        Assert.True(controller.Enabled);
        // These keys must go once the condition is restored: a value still present is kept at the
        // next car phase in place of the car's own save.
        Assert.False(Prefs.HasKey(ToturialUI.CurrentCarDirtSaveName));
        Assert.False(Prefs.HasKey(ToturialUI.CurrentCarHealthSaveName));

        PageButton(u, CityTutorial.MapPage, "End").Press();
        Assert.True(ToturialUI.ToturialHasEnded());
        Assert.True(u.SecondaryDashboard.ActiveSelf);
        Assert.Equal(-1, ShownPage(u));
        controller.OnEnterCar.Invoke(true); // unbound now
        Assert.Equal(-1, ShownPage(u));
    }

    [Fact]
    public void BeyondTheUsualReachOneInteractGetsInWhereTheTutorialShowsTheGetInButton()
    {
        using var t = NewGame();
        var (u, car) = CarPhase(t);
        var controller = car.GetComponent<CarInteractionController>()!;
        var lesson = car.GetComponent<CarInteractionToturial>()!;
        lesson.Maindoor = true;
        var driver = controller.DoorButtonPositions[0];

        // Out from the driver's door, farther than the buttons outside the tutorial reach, looking at it.
        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!.GetComponent<FPS_Controller>()!;
        var seat = driver.SeatButtonPos!.Position;
        // Horizontal unit vector from the car's centre out through the driver's door. Height is
        // dropped so that the walker is moved sideways only.
        var side = Vector3.Normalize(new Vector3(driver.Out_DoorButtonPos!.Position.X - car.Transform.Position.X, 0,
            driver.Out_DoorButtonPos.Position.Z - car.Transform.Position.Z));
        // One unit past the normal reach, measured from the seat button, so the usual distance
        // rule alone would not offer this door.
        var at = seat + side * (controller.OutDoorButtonsShowingDistance + 1f);
        walker.Transform.SetPositionAndRotation(new Vector3(at.X, walker.Transform.Position.Y, at.Z), Quaternion.Identity);
        // Turns the walker to face back along the side vector. With side (-1, 0, 0), Atan2(1, 0)
        // gives 90 degrees, which looks along +X towards the car.
        walker.Y_Look = MathF.Atan2(-side.X, -side.Z) * MathUtil.Rad2Deg;
        walker.X_Look = 0;
        t.Step(2);

        bool opened = false;
        // The door is shut again by the time of the checks, so its final state cannot show that it
        // ever opened; the listener records it.
        driver.DoorBehavior!.OpenEvent.AddListener(() => opened = true);
        t.Tap(controller.InteractKey, 40);
        Assert.True(opened, "E opens the door first");
        Assert.True(controller.InCar, "then gets in, as the get-in button the tutorial shows would");
        Assert.False(driver.DoorBehavior.Open);
    }

    [Fact]
    public void AReloadDuringTheCarPhaseKeepsTheCarsRealDirtAndHealth()
    {
        using var t = NewGame();
        JsonSaveSystem.SaveData("Peykan HatchCarDirt", new CarDirt.Data
        {
            name = "Peykan HatchCarDirt",
            infos = [new() { Dirt = 0.4f }, new() { Dirt = 0.4f }, new() { Dirt = 0.4f }],
        });
        Prefs.SetFloat("Peykan HatchCarHealth", 0.9f);
        var (_, car) = CarPhase(t);
        car.GetComponent<CarHealthControl>()!.Save(); // the tutorial's 0 reaches the car's own key
        // The car's own save now holds the staged dirt, so the second load can find the real
        // condition only in the tutorial's keys.
        Assert.Equal(1f, JsonSaveSystem.LoadData<CarDirt.Data>("Peykan HatchCarDirt").infos[0].Dirt);

        var (u, again) = CarPhase(t);
        // Values kept by the first visit survive the second. Copying again from the car's own save
        // would have replaced 0.4 and 0.9 with the staged 1 and 0.
        Assert.Equal(0.4f, Prefs.GetFloat(ToturialUI.CurrentCarDirtSaveName), 4);
        Assert.Equal(0.9f, Prefs.GetFloat(ToturialUI.CurrentCarHealthSaveName), 4);
        // Raising the event directly goes straight to the restoring step, without mending the
        // engine or trying to start it.
        again.GetComponent<CarHealthControl>()!.OnStartEngine.Invoke();
        Assert.Equal(new[] { 0.4f, 0.4f, 0.4f }, Dirt(again.GetComponent<CarDirt>()!));
        Assert.Equal(0.9f, again.GetComponent<CarHealthControl>()!.CurrentHealth, 4);
        Assert.Equal(CityTutorial.MapPage, ShownPage(u));
    }

    [Fact]
    public void TheCarPhaseEndsWithTheBonnetDownAndTheDriversDoorShut()
    {
        using var t = NewGame();
        var (u, car) = CarPhase(t);
        var c = car.GetComponent<CarInteractionController>()!;
        var door = c.DoorButtonPositions[0].DoorBehavior!;
        c.HoodBehavior!.Kick(true);
        door.Kick(true);
        t.Step(40);
        c.GetIn(0);
        car.GetComponent<CarHealthControl>()!.OnStartEngine.Invoke();
        // Gives the bonnet and the door time to swing shut; the player has to stay seated while
        // they do.
        t.Step(60);
        Assert.Equal(CityTutorial.MapPage, ShownPage(u));
        Assert.False(c.HoodBehavior.Open);
        Assert.False(door.Open);
        Assert.True(c.InCar);
    }

    [Fact]
    public void RestartDeletesTheKeysAndReloadsTheCityIntoTheFirstPhase()
    {
        using var t = NewGame();
        var (u, _) = CarPhase(t);
        // The tutorial has not ended here. The end key is set by hand so that Restart has all four
        // keys to delete.
        Prefs.SetInt(ToturialUI.EndToturialSaveName, 1);
        u.ShowIndex(CityTutorial.MapPage);
        PageButton(u, CityTutorial.MapPage, "Restart").Press();
        foreach (var key in new[] { ToturialUI.ContinueSaveName, ToturialUI.EndToturialSaveName, ToturialUI.CurrentCarDirtSaveName, ToturialUI.CurrentCarHealthSaveName })
            Assert.False(Prefs.HasKey(key), key);
        // The keys were checked before this point, so nothing the reloaded city writes can affect
        // that result. Afterwards no car may exist, although the car phase had chosen car 0.
        t.Step(6);
        u = SceneObject.FindFirst<ToturialUI>()!;
        Assert.Equal(0, ShownPage(u));
        Assert.False(u.CarInstantiate!.SceneObject.ActiveSelf);
        Assert.Null(SceneObject.FindFirst<CarHealthControl>());
    }

    [Fact]
    public void EndingWithoutACarPhaseShowsTheDashboardAndTouchesNoOtherListener()
    {
        using var t = NewGame();
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        KsData.Data.ChosenCar = 0;
        var u = VisitCity(t);
        Assert.Equal(-1, ShownPage(u));
        var controller = u.CarInstantiate!.CarObject!.GetComponent<CarInteractionController>()!;
        // No car phase ran on this visit, so the tutorial has nothing of its own to unbind. The
        // counts taken before ending show whether it removes listeners that belong to others.
        int enter = controller.OnEnterCar.ListenerCount;
        int back = u.BackFromCleaningbutton!.OnClick.ListenerCount;
        // Hidden by hand first, so that finding it active afterwards proves that ending the
        // tutorial shows it.
        u.SecondaryDashboard!.SetActive(false);
        u.SetEndOfToturial();
        Assert.True(u.SecondaryDashboard.ActiveSelf);
        Assert.Equal(enter, controller.OnEnterCar.ListenerCount);
        Assert.Equal(back, u.BackFromCleaningbutton.OnClick.ListenerCount);
    }

    [Fact]
    public void TheTutorialRunsOnlyInTheCityNamedForIt()
    {
        using var t = NewGame();
        var u = VisitCity(t);
        u.CitySceneName = "Town";
        u.CloseAll();
        u.CarInstantiate!.SceneObject.SetActive(true);
        // The late component shares the pages and the loader. If it ran in a city that does not
        // match its name, a page would appear or the loader would be switched off, and the checks
        // below would see it.
        var late = new SceneObject("Late").AddComponent<ToturialUI>(x => { x.ToturialPages = u.ToturialPages; x.CitySceneName = "Town"; x.CarInstantiate = u.CarInstantiate; });
        t.Step();
        Assert.Equal(-1, ShownPage(late));
        Assert.True(u.CarInstantiate.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ThePromoShowsOnceARun40SecondsIntoASceneAfterTheTutorial()
    {
        using var t = new TestEngine();
        OtherGamesMessage? m = null;
        // A fresh name per call makes each load a new scene, and m is replaced by that scene's
        // message. The panel starts inactive, so only the message can show it.
        void Scene() => t.LoadScene("S" + Guid.NewGuid().ToString("N"), _ =>
        {
            var panel = new SceneObject("Promo");
            panel.SetActive(false);
            m = new SceneObject("Message").AddComponent<OtherGamesMessage>(x => x.message = panel);
        });

        Scene(); // tutorial not ended: the wait passes without a panel
        // 450 steps of 0.1 seconds make 45 seconds, past the 40 second mark. This silent wait must
        // not use up the one showing, or the next scene would fail.
        t.Step(45 * 10, 0.1f);
        Assert.False(m!.message!.ActiveSelf);

        Prefs.SetInt(ToturialUI.EndToturialSaveName, 1);
        Scene();
        // 39 seconds and then 2 more put one check on each side of the 40 second mark without
        // depending on the exact frame.
        t.Step(39 * 10, 0.1f);
        Assert.False(m!.message!.ActiveSelf);
        t.Step(2 * 10, 0.1f);
        Assert.True(m.message.ActiveSelf);

        Scene(); // another scene in the same run
        t.Step(45 * 10, 0.1f);
        Assert.False(m.message!.ActiveSelf);
        Assert.True(OtherGamesMessage.showed);
    }

    [Fact]
    public void InTheTutorialsSeatViewEveryWorldButtonLiesWhollyOnScreen()
    {
        using var t = NewGame();
        t.Ctx.Screen.Width = 1280; t.Ctx.Screen.Height = 720;
        var (u, car) = CarPhase(t);
        var controller = car.GetComponent<CarInteractionController>()!;
        var health = car.GetComponent<CarHealthControl>()!;
        // Works through cleaning and mending first, so that the buttons on screen are those the
        // tutorial allows once the player gets in.
        controller.CleaningButton!.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.Invoke();
        u.BackFromCleaningbutton!.OnClick.Invoke();
        while (!health.CriticalFixEventInvoked) { health.FixTheEngine(); t.Step(); }
        u.CloseAll();
        controller.GetIn(0);
        // Getting in opens the start page, so the pages are closed a second time.
        u.CloseAll();
        t.Step(5);

        var shown = SceneObject.FindWithTag(VirtualButton.ParentTag)!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        // Without this check an empty list would let the loop pass with nothing tested.
        Assert.NotEmpty(shown);
        foreach (var b in shown)
        {
            var r = b.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // Half a pixel of tolerance on every side absorbs rounding at the edges.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 1280.5f && r.YMax <= 720.5f, $"{b.SceneObject.Name} at {r} leaves the screen");
        }
    }
}
