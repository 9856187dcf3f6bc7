/*
 * Splits the camera app into two steps: AddCamera puts the working component on the phone's
 * canvas, and Build then makes the page whose shutter calls it. AddCamera has to run first,
 * because Build takes the finished PhoneCamera and binds its TakeScreen to the button. The page
 * holds no state of its own.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>The phone's camera app: a shutter that takes a picture of the game without its UI.</summary>
public static class PhoneCameraApp
{
    public const string ScreenShotName = "CityDrive Shot ";

    /// <summary>The camera itself, on the phone's canvas: it hides <paramref name="ui"/> for the shot.</summary>
    public static PhoneCamera AddCamera(SceneObject canvas, SceneObject ui) =>
        canvas.AddComponent<PhoneCamera>(c => { c.UI = ui; c.ScreenShotName = ScreenShotName; });

    public static SceneObject Build(RectTransform pages, PhoneCamera camera)
    {
        var page = CityPhone.Page("CameraApp", pages, PhoneTexts.CameraName);
        var content = CityPhone.Content(page);
        var shutter = Widgets.NewImage("Shutter", content, Color.White, "circle");
        shutter.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, -40));
        shutter.SceneObject.AddComponent<Button>(b => { b.TargetGraphic = shutter; b.OnClick.AddPersistentListener(camera.TakeScreen); });
        var ring = Widgets.NewImage("Ring", shutter, new Color(0.1f, 0.1f, 0.12f), "ring");
        // Stretch insets each side, so the 190 shutter leaves 170 for the ring here and 86 for the
        // glyph below. Neither takes pointer hits, so presses land on the shutter.
        ring.RectTransform.Stretch(10);
        ring.RaycastTarget = false;
        var icon = Widgets.NewImage("Glyph", shutter, new Color(0.1f, 0.1f, 0.12f), "camera");
        icon.RectTransform.Stretch(52);
        icon.RaycastTarget = false;
        var hint = Widgets.NewLabel("Hint", content, PhoneTexts.ShutterHint, 30, Widgets.Muted, TextAnchor.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 120), new Vector2(0, 150));
        return page.SceneObject;
    }
}
