/*
 * Previews go straight to the scene's spawner while the chosen value waits in a pending field, so
 * the saved data stays untouched until Buy. Set and SetSmoothness fill those fields, and a later
 * call overwrites the earlier value. Buy takes the price first, then copies what is pending into
 * the spawner's data, clears it and saves.
 */
namespace CityDrive.Game;

/// <summary>
/// A colour (or the body's reflection) for one place of the car-definition car: the pending value previews on
/// the car; Buy pays, records it in the matching field and saves. With nothing pending Buy charges nothing.
/// </summary>
public sealed class ColorChanger : Component
{
    public enum ColorChangePlace { Window, Body, Wheel, Spoiler, Light, BodyReflection }

    public ColorChangePlace place;
    public int Price;

    [NotSerialized] public Color? PendingColor;
    [NotSerialized] public float? PendingSmoothness;

    /// <summary>
    /// Searches the scene on every read, so each method captures the result once and works with
    /// that one instance; without a spawner it returns before changing or charging anything.
    /// </summary>
    private static Spawner? Spawner => SceneObject.FindFirst<Spawner>();

    public void Set(Color colour)
    {
        if (place == ColorChangePlace.BodyReflection || Spawner is not { } s) return;
        PendingColor = colour;
        switch (place)
        {
            case ColorChangePlace.Window: s.SetWindowColor(colour); break;
            case ColorChangePlace.Body: s.SetBodyColor(colour); break;
            case ColorChangePlace.Wheel: s.SetWheelColor(colour); break;
            case ColorChangePlace.Spoiler: s.SetSpoilerColor(colour); break;
            case ColorChangePlace.Light: s.SetHeadlightColor(colour); break;
        }
    }

    public void SetSmoothness(float v)
    {
        if (Spawner is not { } s) return;
        PendingSmoothness = v;
        s.SetbodySmoothness(v);
    }

    public void Buy()
    {
        if (Spawner is not { } s) return;
        // For the reflection only a pending smoothness counts; for the other places a colour or a
        // smoothness is enough, and both together cost one Price.
        bool pending = place == ColorChangePlace.BodyReflection ? PendingSmoothness.HasValue : PendingColor.HasValue || PendingSmoothness.HasValue;
        if (!pending) return;
        // A refused payment leaves the pending values in place, so Buy can be tried again without
        // choosing anew.
        if (!KsData.SetPurchase(Price))
        {
            UIMassageController.PopMessage(0);
            return;
        }
        var d = s.Data;
        if (PendingColor is { } c)
        {
            var record = new CarData.Color(c);
            switch (place)
            {
                case ColorChangePlace.Window: d.Windowolor = record; break;
                case ColorChangePlace.Body: d.BodyColor = record; break;
                case ColorChangePlace.Wheel: d.WheelColor = record; break;
                case ColorChangePlace.Spoiler: d.SpoilerColor = record; break;
                case ColorChangePlace.Light: d.HeadLightColor = record; break;
            }
        }
        if (PendingSmoothness is { } v) d.BodySmoothness = v;
        // Clearing both makes a second Buy return at the pending check instead of charging again
        // for the same choice.
        PendingColor = null;
        PendingSmoothness = null;
        s.Save();
        UIMassageController.PopMessage(1);
    }
}
