/*
 * Plays the city scene through simulated keys and mouse to check who gets a key press: a focused
 * text field, the phone, the pause menu or the walker. Both tests enter the city through
 * PlayerCity.Visit and send input through Frame, which Hold uses to press and release a key. State
 * is read only after frames have run, because the game reacts to input during a step.
 */
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

/// <summary>Keys in the city as a desktop player meets them: typing into a field, Esc.</summary>
public class CityKeysTests
{
    /// <summary>
    /// NextFrame comes before the change, so the new input belongs to the frame that Step then
    /// runs.
    /// </summary>
    private static void Frame(TestEngine t, Action<InputState>? input = null)
    {
        t.Ctx.Input.NextFrame();
        input?.Invoke(t.Ctx.Input);
        t.Step();
    }

    /// <summary>
    /// The key is down for the pressing frame plus the given number, and goes up in a frame of its
    /// own. With 0 it is a one-frame tap.
    /// </summary>
    private static void Hold(TestEngine t, Key k, int frames)
    {
        Frame(t, s => s.SetKey(k, true));
        for (int i = 0; i < frames; i++) Frame(t);
        Frame(t, s => s.SetKey(k, false));
    }

    [Fact]
    public void WithATextFieldFocusedNoKeyTheGameBindsMovesTheWalkerOrPressesAnything()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var walker = SceneObject.FindFirst<FPS_Controller>()!;
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        var canvas = Widgets.NewCanvas("Form", 900);
        var field = Widgets.NewInput("Plate", canvas, "...");
        Frame(t);
        // Brings the layout up to date before the field's centre is read; the click has to land on
        // its final place.
        UISystem.Of(t.Ctx).LayoutNow();
        var at = field.GetComponent<RectTransform>()!.ScreenRect.Center;
        Frame(t, s => { s.MousePosition = at; s.MouseButtons[0] = true; });
        Frame(t, s => s.MouseButtons[0] = false);
        Assert.True(field.IsFocused);
        var start = walker.Transform.Position;
        var doors = SceneObject.FindAll<DoorBehavior>().Select(d => d.Open).ToArray();

        // Every key the game might bind, each held as long as a walk: the field keeps them all.
        foreach (var k in Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Escape and not Key.Enter))
            Hold(t, k, 20);
        // Key states alone put no text in the field. Only TypedText does, which is why the field
        // holds exactly "wasde" at the end.
        Frame(t, s => s.TypedText.Append("wasde"));

        var moved = walker.Transform.Position - start;
        // Height is ignored; only movement across the ground counts.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"the walker moved {moved}");
        Assert.False(car.InCar);
        Assert.Equal(doors, SceneObject.FindAll<DoorBehavior>().Select(d => d.Open).ToArray());
        Assert.False(SceneObject.FindFirst<Phone>(includeInactive: true)!.IsOpen);
        Assert.False(SceneObject.FindFirst<PauseMenu>()!.IsOpen);
        Assert.False(t.Ctx.Input.MouseCaptured);
        Assert.Equal("wasde", field.Text);

        // Let go (Esc stays the field's), the same W walks.
        Hold(t, Key.Escape, 1);
        Assert.False(field.IsFocused);
        Assert.False(SceneObject.FindFirst<PauseMenu>()!.IsOpen);
        walker.Y_Look += 180; // away from the car
        t.Step(30);
        // Measured again after the turn and 30 frames, so only the walk with W is counted.
        start = walker.Transform.Position;
        Hold(t, Key.W, 30);
        Assert.True(Vector3.Distance(walker.Transform.Position, start) > 1f);
    }

    [Fact]
    public void EscClosesThePhoneFirstThenPausesTheCityAndResumesIt()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var phone = SceneObject.FindFirst<Phone>(includeInactive: true)!;
        var pause = SceneObject.FindFirst<PauseMenu>()!;
        phone.Open();
        // Gives the phone a second to open before Esc is pressed.
        t.Step(60);
        Hold(t, Key.Escape, 0);
        t.Step(60);
        Assert.False(phone.IsOpen);
        // The phone used up this press, so it must not pause the city as well.
        Assert.False(pause.IsOpen);
        Hold(t, Key.Escape, 0);
        Assert.True(pause.IsOpen);
        // Pausing stops game time, yet the next Esc must still be noticed and set it back to 1.
        Assert.Equal(0f, t.Ctx.Time.TimeScale);
        Hold(t, Key.Escape, 0);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, t.Ctx.Time.TimeScale);
    }
}
