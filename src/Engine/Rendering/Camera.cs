namespace CityDrive.Engine.Rendering;

public enum CameraClearFlags { Sky, SolidColor, DepthOnly }

/// <summary>
/// A perspective view from its object along +Z. Screen points are window pixels with y down;
/// their z is the distance in front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Sky;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Higher draws later and wins <see cref="Main"/>.</summary>
    public float Depth;
    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask = -1;
    /// <summary>Per-layer draw distances (0 = the far plane), as the view-distance setting scales them.</summary>
    public float[] LayerCullDistances = new float[32];

    /// <summary>The highest-depth enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => MainOf(EngineContext.Current);

    public static Camera? MainOf(EngineContext ctx)
    {
        var cams = RenderRegistry.Of(ctx).Cameras;
        Camera? best = null;
        foreach (var c in cams)
            if (c.SceneObject.CompareTag(MainCameraTag) && (best is null || c.Depth > best.Depth)) best = c;
        return best ?? (cams.Count > 0 ? cams[0] : null);
    }

    /// <summary>Every enabled camera, lowest depth first.</summary>
    public static Camera[] AllCameras(EngineContext ctx) => RenderRegistry.Of(ctx).Cameras.OrderBy(c => c.Depth).ToArray();

    public int PixelWidth => Math.Max(1, Context.Screen.Width);
    public int PixelHeight => Math.Max(1, Context.Screen.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space: +X right, +Y up, +Z ahead (row vectors, like System.Numerics).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space with depth -1..1 from near to far.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Window pixel (y down) and distance ahead of the camera; a negative z means the point is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * PixelWidth, (0.5f - ny * 0.5f) * PixelHeight, clip.W);
    }

    /// <summary>0..1 across the view, y up like the screen's bottom-left origin; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, 1f - s.Y / PixelHeight, s.Z);
    }

    /// <summary>The ray from the near plane through a window pixel (y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float nx = screen.X / PixelWidth * 2f - 1f, ny = 1f - screen.Y / PixelHeight * 2f;
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position + Transform.TransformDirection(local) * NearClipPlane, dir);
    }

    /// <summary>The world point at a window pixel and a distance ahead (z) of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float nx = screen.X / PixelWidth * 2f - 1f, ny = 1f - screen.Y / PixelHeight * 2f;
        return Transform.Position + Transform.TransformDirection(new Vector3(nx * t * Aspect, ny * t, 1f) * screen.Z);
    }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(Context).Cameras, this);
    protected override void OnDisable() => RenderRegistry.Of(Context).Cameras.Remove(this);
}
