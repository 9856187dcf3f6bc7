using System.Numerics;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Text;
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

/// <summary>A steady frame of the engine's own layers makes no garbage: UI, pointers, routines, searches, triggers.</summary>
public class FrameAllocationTests
{
    private sealed class Busy : Component
    {
        public int Seen;

        protected override void Start() => StartRoutine(EveryFrame());

        private IEnumerator<object?> EveryFrame()
        {
            while (true) { Seen++; yield return null; }
        }

        protected override void Update()
        {
            // What game code does every frame: a scene search, walks over children and components.
            if (SceneObject.FindFirst<Canvas>() is null) Seen--;
            foreach (var child in Transform.Children) foreach (var c in child.SceneObject.Components) Seen += c.Enabled ? 0 : 1;
        }
    }

    private sealed class Stays : Component
    {
        public int Count;
        protected override void OnTriggerStay(Collider other) => Count++;
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        using var t = new TestEngine();
        t.Ctx.SetService<ITextLayouter>(new BoxTextLayouter());
        var canvas = Widgets.NewCanvas("HUD");
        var button = Widgets.NewButton("Button", canvas, "دکمه");
        button.GetComponent<RectTransform>()!.Place(new Vector2(100, 100), new Vector2(320, 100));
        Widgets.NewLabel("Speed", canvas, "۴۲");
        var busy = new SceneObject("Busy").AddComponent<Busy>();
        for (int i = 0; i < 5; i++) new SceneObject($"Child {i}", busy.Transform).AddComponent<Stays>();
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        var stays = zone.AddComponent<Stays>();
        new SceneObject("Walker").AddComponent<CharacterController>();

        t.Step();
        var over = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        void Frame(int i)
        {
            // The mouse rests over the button, moving a little: hover and routing run every frame.
            t.Ctx.Input.NextFrame();
            t.Ctx.Input.MousePosition = over + new Vector2(i % 7, 0);
            t.Step();
        }
        for (int i = 0; i < 60; i++) Frame(i);
        int seen = busy.Seen, inside = stays.Count;
        // The least of a few windows: a one-off allocation by the runtime (a pool trimmed after another test's
        // collection, a first use) lands in one window; garbage made every frame shows in all of them.
        long least = long.MaxValue;
        for (int w = 0; w < 4; w++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) Frame(i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }

        Assert.True(busy.Seen >= seen + 240 && stays.Count > inside, "the routine, updates and trigger stays ran");
        Assert.True(UISystem.Of(t.Ctx).IsPointerOverUI(), "the mouse is over the button");
        // The smallest object made once a frame would be 1440 bytes a window.
        Assert.True(least < 512, $"{least} bytes over 60 frames");
    }
}
