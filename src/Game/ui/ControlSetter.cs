namespace CityDrive.Game;

/// <summary>Shows the driving-controls layout of the saved control type (at scene start only).</summary>
public class ControlSetter : Component
{
    /// <summary>One layout per control type: 0 the steering wheel, 1 the buttons.</summary>
    public SceneObject?[] ControlTypes = [];
    /// <summary>The layout shown for a saved type outside the list (the buttons).</summary>
    public int FallbackIndex = 1;

    protected override void Start() => Set(KsData.Data.ContorlrType);

    public void Set(int i)
    {
        foreach (var o in ControlTypes) o?.SetActive(false);
        // A type outside the list means buttons: shown so, the saved value untouched.
        int shown = i >= 0 && i < ControlTypes.Length ? i : Math.Clamp(FallbackIndex, 0, Math.Max(0, ControlTypes.Length - 1));
        if (ControlTypes.Length > 0) ControlTypes[shown]?.SetActive(true);
    }
}
