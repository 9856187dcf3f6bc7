using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>A tappable sign in the world: shows while its target is near and raises its event when tapped from close by.</summary>
public class Point : Component
{
    public bool Rotatable = true;
    public Transform? Target;
    public float Distance = 10f;
    public MeshRenderer? Renderer;
    public GameEvent Event = new();

    protected override void Start() => Target ??= Camera.MainOf(Context)?.Transform;

    protected override void Update()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        var toTarget = Target.Position - Transform.Position;
        if (Rotatable && toTarget.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(toTarget, Vector3.UnitY);
        if (Renderer is not null) Renderer.Enabled = toTarget.Length() < Distance;
    }

    public void Execute()
    {
        if (Target is not null && Vector3.Distance(Target.Position, Transform.Position) <= Distance) Event.Invoke();
    }
}
