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

    /// <summary>Forgets what was previewed (the previewed car was swapped or reset).</summary>
    public void ClearPending()
    {
        PendingColor = null;
        PendingSmoothness = null;
    }

    public void SetSmoothness(float v)
    {
        if (Spawner is not { } s) return;
        PendingSmoothness = v;
        s.SetbodySmoothness(v);
    }

    public void Buy() => Buy(null);

    private bool Pending => place == ColorChangePlace.BodyReflection ? PendingSmoothness.HasValue : PendingColor.HasValue || PendingSmoothness.HasValue;

    /// <summary>
    /// One press of a page's buy button: this changer's pending value and <paramref name="with"/>'s (the gloss
    /// beside a colour) are bought together for the one price the button shows.
    /// </summary>
    public void Buy(ColorChanger? with)
    {
        if (Spawner is not { } s) return;
        if (with == this) with = null;
        if (!Pending && with is not { Pending: true }) return;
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
        if (with?.PendingSmoothness is { } gloss) d.BodySmoothness = gloss;
        ClearPending();
        with?.ClearPending();
        s.Save();
        UIMassageController.PopMessage(1);
    }
}
