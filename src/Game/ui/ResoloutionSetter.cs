using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// Applies the resolution factor. On the desktop both the render scale and the screen size it scales are the 3D
/// image's target: the window and full screen are left as the player set them.
/// </summary>
public class ResoloutionSetter : Component
{
    protected override void Start() => SetResoloution(KsData.Data.Resoloution);

    public static void SetResoloution(float value)
    {
        PostProcessing.Current.RenderScale = Applied(value, KsData.Data.ScreenWidth, KsData.Data.ScreenHeight);
    }

    /// <summary>The factor applied: held so the scaled screen keeps at least one pixel each way; the saved value stays as it is.</summary>
    public static float Applied(float value, int screenWidth, int screenHeight)
    {
        if (!float.IsFinite(value)) return 1f;
        int w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float least = 1f / Math.Min(w, h);
        return Math.Max(value, least);
    }
}
