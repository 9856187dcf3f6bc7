using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;
using Xunit.Abstractions;

namespace CityDrive.Game.Tests.World;

public class ShowroomWalkTests(ITestOutputHelper output)
{
    // A fresh player closes the tutorial's two pages and holds W: the first spawn's view leads into the showroom's
    // ring. Long frames of a slow window and short ones of a fast one walk the same line.
    [Theory]
    [InlineData(60)]
    [InlineData(12)]
    [InlineData(144)]
    public void AFreshPlayerHoldingWFromTheFirstSpawnWalksIntoTheShowroom(int fps)
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(30);
        Click(t, SharedTexts.Next);
        Click(t, TutorialTexts.GoText);

        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!;
        var zone = SceneObject.Find("ShowroomMarkerZone")!.GetComponent<BoxCollider>()!;
        output.WriteLine($"ring zone centre {zone.Transform.Position} size {zone.Size}");
        var input = t.Ctx.Input;
        for (int frame = 0; frame < 15 * fps && t.Ctx.Scenes.Active.Name == CityScenes.City; frame++)
        {
            if (frame % fps == 0) output.WriteLine($"{frame / fps,2} s walker {walker.Transform.Position}");
            input.NextFrame();
            input.SetKey(Key.W, true);
            t.Step(1, 1f / fps);
        }
        input.NextFrame();
        input.SetKey(Key.W, false);
        t.Step();
        Assert.Equal(CityScenes.Showroom, t.Ctx.Scenes.Active.Name);
    }

    private static void Click(TestEngine t, string text)
    {
        var button = SceneObject.FindAll<Button>().First(b => b.SceneObject.ActiveInHierarchy && Widgets.LabelOf(b)?.Text == text);
        t.Click(button.GetComponent<RectTransform>()!.ScreenRect.Center, framesAfter: 10);
    }
}
