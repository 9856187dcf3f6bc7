namespace CityDrive.Game;

/// <summary>Records the screen size in the global record at scene start; the resolution setting scales from it.</summary>
public class ScreenCatcher : Component
{
    protected override void Start()
    {
        // The native size, never the window's scaled one, so a lowered resolution cannot shrink again on every load.
        var s = Context.Screen;
        KsData.Data.ScreenHeight = s.NativeHeight > 0 ? s.NativeHeight : s.Height;
        KsData.Data.ScreenWidth = s.NativeWidth > 0 ? s.NativeWidth : s.Width;
    }
}
