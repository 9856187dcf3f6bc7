using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Sets the 3D image's render scale alone.</summary>
public class RenderScaleSetter : Component
{
    public static void SetRenderScale(float v) => PostProcessing.Current.RenderScale = float.IsFinite(v) ? v : 1f;
}
