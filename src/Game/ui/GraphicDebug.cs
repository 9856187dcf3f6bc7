namespace CityDrive.Game;

/// <summary>The debug graphics panel: render size and view distance straight from its sliders.</summary>
public class GraphicDebug : Component
{
    public float ResWidth, ResHeight;

    protected override void Start()
    {
        ResWidth = Context.Screen.Width;
        ResHeight = Context.Screen.Height;
    }

    /// <summary>On the desktop the size asked for is the 3D image's, never the window's.</summary>
    public void SetRes(float v)
    {
        int w = Math.Max(1, (int)(ResWidth * v)), h = Math.Max(1, (int)(ResHeight * v));
        RenderScaleSetter.SetRenderScale(ResWidth > 0 ? w / ResWidth : 1f);
        Log.Info($"[GraphicDebug] 3D image {w}x{h}");
    }

    public void SetTraffic(float v) { }

    public void SetShowDistance(float v) => SceneObject.FindFirst<ManualCameraClipping>()?.SetShowDistance(v);
}
