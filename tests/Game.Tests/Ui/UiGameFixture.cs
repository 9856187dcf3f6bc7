/*
 * Drives a headless engine frame by frame for UI tests. The constructor fixes the screen size and
 * layouter before a test builds widgets; clicks are then composed from frames, and disposing the
 * fixture disposes the engine.
 */
using System.Numerics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Text;
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

/// <summary>A fresh engine with a 1920x1080 screen and the box layouter; frames feed input like the backend.</summary>
public sealed class UiGameFixture : IDisposable
{
    public UiGameFixture(int seed = 1)
    {
        Engine = new TestEngine(seed);
        Ctx.Screen.Width = 1920; Ctx.Screen.Height = 1080;
        Ctx.SetService<ITextLayouter>(new BoxTextLayouter());
    }

    public TestEngine Engine { get; }
    public EngineContext Ctx => Engine.Ctx;

    public void Frame(Action<InputState>? input = null)
    {
        // Input rolls over before the callback runs, so what the callback sets is what this
        // frame's step sees.
        Ctx.Input.NextFrame();
        input?.Invoke(Ctx.Input);
        Ctx.Step(TestEngine.Frame);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Click(Vector2 at)
    {
        Frame(s => { s.MousePosition = at; s.MouseButtons[0] = true; });
        Frame(s => s.MouseButtons[0] = false);
    }

    public void Click(Component c)
    {
        // Layout runs first because ScreenRect may be stale for a button moved since the last
        // frame.
        UISystem.Of(Ctx).LayoutNow();
        Click(c.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    public void Dispose() => Engine.Dispose();
}
