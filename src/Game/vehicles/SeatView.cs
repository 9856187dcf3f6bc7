using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// A seat's first-person view: while its object is active the scene's main camera looks from here, so one camera
/// both draws the seat view and places the car's world buttons.
/// </summary>
public class SeatView : Component
{
    public float FieldOfView = 74f;
    public float NearClipPlane = 0.05f;
    /// <summary>Degrees the view looks down from the seat camera, so the door and dashboard buttons come into sight.</summary>
    public float LookDown = 14f;

    private Camera? _main;
    private float _fov, _near;

    protected override void OnEnable()
    {
        // The seat's own camera stays off: the main camera takes its place.
        if (GetComponent<Camera>() is { } own) own.Enabled = false;
        _main = SceneObject.FindFirst<CarInteractionController>(includeInactive: true)?._camera ?? Camera.MainOf(Context);
        if (_main is null) return;
        _fov = _main.FieldOfView;
        _near = _main.NearClipPlane;
        _main.FieldOfView = FieldOfView;
        _main.NearClipPlane = NearClipPlane;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    protected override void OnDisable()
    {
        if (_main is null || _main.IsDestroyed) return;
        _main.FieldOfView = _fov;
        _main.NearClipPlane = _near;
        _main = null;
    }

    private void Follow() => _main?.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation * MathUtil.Euler(LookDown, 0, 0));
}
