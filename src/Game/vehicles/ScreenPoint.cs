using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Taps on the world: the frame the first pointer goes down, a short ray from the camera finds a <see cref="Point"/>.</summary>
public class ScreenPoint : Component
{
    public const float Reach = 10f;

    public Camera? Camera;
    public int LayerMask = Engine.Physics.Physics.DefaultRaycastLayers;

    // Once per frame, not once per physics step: a frame with several steps would execute the point several times.
    protected override void Update()
    {
        if (!Context.Input.GetMouseButtonDown(0)) return;
        var cam = Camera is { IsDestroyed: false } c ? c : Camera.MainOf(Context);
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Context.Input.MousePosition);
        if (!Engine.Physics.PhysicsWorld.Of(Context).Raycast(ray.Origin, ray.Direction, out var hit, Reach, LayerMask)) return;
        hit.Collider.GetComponentInParent<Point>()?.Execute();
    }
}
