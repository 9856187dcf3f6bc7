/*
 * Visits the player's city and checks where HUD controls lie and when the score milestones show.
 * One test seats the player in either of two ways, brings the layout up to date and compares the
 * screen rectangles of the seat-view buttons with each other and with the HUD's. The other
 * switches one race's object on and off and follows the milestones and the height of JobHud.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

/// <summary>What the HUD shows stays in its zone and off the other controls, however the player got there.</summary>
public class HudZoneTests
{
    private static bool Shown(Component c) => c.IsActiveAndEnabled && c.SceneObject.GetComponent<RectTransform>() is not null;

    [Theory]
    [InlineData(true)]   // seated the frame the car appears, as the start-at-the-wheel flag does
    [InlineData(false)]  // got in by hand
    public void SeatViewButtonsLieOffTheHudButtonsAndOffEachOther(bool seatedAtSpawn)
    {
        using var t = new TestEngine();
        // Must come before the visit, because the seating has to be in place when the car appears.
        if (seatedAtSpawn) AtTheWheel.Install(t.Ctx);
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        if (!seatedAtSpawn) car.GetIn(car.DoorButtonPositions.FindIndex(s => s.MainDoor));
        t.Step(30);
        Assert.True(car.InCar);
        UISystem.Of(t.Ctx).LayoutNow();

        var layer = SceneObject.FindFirst<WorldButtonArbiter>()!.Transform;
        var world = layer.Children.Select(c => c.SceneObject).Where(o => o.ActiveInHierarchy)
            .Select(o => (o.Name, rect: o.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        // Guards against an empty pass: with no buttons showing there would be no pairs to overlap
        // and the checks below would succeed.
        Assert.True(world.Count >= 8, $"only {world.Count} seat-view buttons show");
        var hud = new List<(string, UIRect)>();
        void Add(Component c)
        {
            // Buttons under the arbiter are already in the world list; adding them here too would
            // report each as lying on itself.
            if (Shown(c) && !c.Transform.IsChildOf(layer)) hud.Add((c.SceneObject.Name, c.GetComponent<RectTransform>()!.ScreenRect));
        }
        foreach (var b in SceneObject.FindAll<Button>()) Add(b);
        foreach (var b in SceneObject.FindAll<MB_Button>()) Add(b);
        foreach (var b in SceneObject.FindAll<DrivingControlButton>()) Add(b);
        foreach (var b in SceneObject.FindAll<EngineStateShower>()) Add(b);

        var faults = new List<string>();
        for (int i = 0; i < world.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no button with itself: three buttons
            // give 0-1, 0-2 and 1-2.
            for (int j = i + 1; j < world.Count; j++)
                if (world[i].rect.Overlaps(world[j].rect)) faults.Add($"{world[i].Name} on {world[j].Name}");
            foreach (var (name, rect) in hud)
                if (world[i].rect.Overlaps(rect)) faults.Add($"{world[i].Name} {world[i].rect} on the HUD's {name} {rect}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void TheRaceScoreMilestonesShowOnlyWhileTheScoringRaceRuns()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var milestones = SceneObject.FindFirst<RewardBasedOnScore>(includeInactive: true)!.SceneObject;
        var standing = SceneObject.Find("JobHud")!.GetComponent<RectTransform>()!;
        Assert.False(milestones.ActiveInHierarchy, "the milestones show in the city outside a race");
        Assert.Equal(CityJobHud.StandingHeightWithoutMilestones, standing.SizeDelta.Y);

        // Single throws unless exactly one race uses this key, so the test cannot pick the wrong
        // race.
        var race = SceneObject.FindAll<RaceLevel>(includeInactive: true).Single(r => r.ScoreSaveName == CityJobHud.MilestoneScoreKey);
        race.DebugLevel = true;
        race.SceneObject.SetActive(true);
        t.Step(70);
        Assert.True(milestones.ActiveInHierarchy, "the milestones hide during the position race");
        Assert.Equal(CityJobHud.StandingHeight, standing.SizeDelta.Y);

        race.SceneObject.SetActive(false);
        t.Step(5);
        Assert.False(milestones.ActiveInHierarchy, "the milestones stay after the race");
    }
}
