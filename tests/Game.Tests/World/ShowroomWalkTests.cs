using CityDrive.Engine.Services;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.World;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;
using Xunit.Abstractions;

namespace CityDrive.Game.Tests.World;

public class ShowroomWalkTests(ITestOutputHelper output)
{
    // A slow window's long frames and a fast one's short ones walk the same way.
    [Theory]
    [InlineData(60)]
    [InlineData(12)]
    [InlineData(144)]
    public void AFreshPlayerHoldingWFromTheFirstSpawnWalksIntoTheShowroom(int fps) => Walk(fps, 1);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Probe(int seed) => Walk(60, seed);
    public static IEnumerable<object[]> Seeds => Enumerable.Range(2, 40).Select(i => new object[] { i });

    private void Walk(int fps, int seed)
    {
        float dt = 1f / fps;
        using var t = new TestEngine(seed);
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(30);
        Click(t, CityTutorial.NextText);
        Click(t, CityTutorial.GoText);

        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!;
        var zone = SceneObject.Find("ShowroomMarkerZone")!.GetComponent<BoxCollider>()!;
        output.WriteLine($"zone centre {zone.Transform.Position} size {zone.Size}");
        var input = t.Ctx.Input;
        for (int frame = 0; frame < 15 * fps && t.Ctx.Scenes.Active.Name == CityScenes.City; frame++)
        {
            if (frame % fps == 0 && !walker.IsDestroyed)
                output.WriteLine($"{frame / fps,2} s walker {walker.Transform.Position} cars {string.Join(" ", SceneObject.FindAllWithTag(TrafficSystem.DefaultCarTag).Select(c => c.Transform.Position).Where(p => Vector3.Distance(p, walker.Transform.Position) < 12).Select(p => $"{p.X:0.0},{p.Z:0.0}"))}");
            input.NextFrame();
            input.SetKey(Key.W, true);
            t.Step(1, dt);
        }
        input.NextFrame();
        input.SetKey(Key.W, false);
        t.Step();
        Assert.Equal(CityScenes.Showroom, t.Ctx.Scenes.Active.Name);
    }

    // Presses the visible button with this text the way a mouse click would: down a frame, up the next.
    private static void Click(TestEngine t, string text)
    {
        var button = SceneObject.FindAll<Button>().First(b => b.SceneObject.ActiveInHierarchy && Widgets.LabelOf(b)?.Text == text);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = t.Ctx.Input;
        input.NextFrame();
        input.MousePosition = at;
        input.MouseButtons[0] = true;
        t.Step();
        input.NextFrame();
        input.MouseButtons[0] = false;
        t.Step(10);
    }
}
