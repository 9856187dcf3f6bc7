using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The first-person walker: a character-controller body whose camera pitches and yaws with the "View" pad,
/// moved by the "Walk" joystick, carrying at most one load in front of the camera.
/// </summary>
public class FPS_Controller : Component
{
    public const string WalkJoystick = "Walk";
    public const string ViewPad = "View";

    public Transform? camera;
    public CharacterController? characterController;
    public MB_InputManager? inputManager;
    public Vector2 XRotationClamp = new(-75, 80);
    public SceneObject? DeleteBarButton;
    public float Gravity = 1f;
    public float SmoothRotation = 14f;
    public float RotationSpeed = 1.5f;
    public float WalkSpeed = 3.5f;
    public Transform? HolderPlace;
    public SceneObject? Bar;
    public GameEvent<string> OnDestroyingBar = new();
    public float X_Look;
    public float Y_Look;
    public float Vertical;
    public float Horizontal;

    public bool IsHoldingBar => Bar is { IsDestroyed: false };

    /// <summary>Room kept between the camera's picture plane and a wall the body stands against, in metres.</summary>
    private const float WallMargin = 0.05f;
    private Camera? _eyes;
    private float _near = -1f;

    protected override void Start()
    {
        characterController ??= GetComponent<CharacterController>();
        if (DeleteBarButton is not null)
        {
            DeleteBarButton.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(DeleteBar);
            DeleteBarButton.SetActive(IsHoldingBar);
        }
    }

    protected override void Update()
    {
        float dt = Context.Time.DeltaTime;
        var look = inputManager?.GetTouchPad(ViewPad) ?? Vector2.Zero;
        X_Look = Math.Clamp(X_Look - RotationSpeed * look.Y, XRotationClamp.X, XRotationClamp.Y);
        Y_Look += RotationSpeed * look.X;
        var walk = inputManager?.GetJoystick(WalkJoystick) ?? Vector2.Zero;
        Horizontal = walk.X;
        Vertical = walk.Y;

        if (camera is not null)
            camera.LocalRotation = Quaternion.Lerp(camera.LocalRotation, MathUtil.Euler(X_Look, Y_Look, 0), Math.Clamp(SmoothRotation * dt, 0f, 1f));

        KeepEyesOutOfWalls();

        float yaw = camera is not null ? MathUtil.ToEuler(camera.Rotation).Y : MathUtil.ToEuler(Transform.Rotation).Y;
        var move = Vector3.Transform(new Vector3(Horizontal, -Gravity, Vertical), MathUtil.Euler(0, yaw, 0));
        characterController?.Move(move * WalkSpeed * dt);
    }

    // No wall enters the body, so a picture plane that stays inside the body never shows a wall from inside:
    // its corners, the points farthest from the eye, are kept within the body's radius.
    private void KeepEyesOutOfWalls()
    {
        if (camera is null || characterController is null) return;
        _eyes ??= camera.SceneObject.GetComponent<Camera>();
        if (_eyes is null) return;
        if (_near < 0) _near = _eyes.NearClipPlane;
        float t = MathF.Tan(_eyes.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float reach = MathF.Sqrt(1f + t * t * (1f + _eyes.Aspect * _eyes.Aspect));
        var scale = Transform.LossyScale;
        var off = camera.Position - Transform.Position;
        float room = characterController.Radius * MathF.Max(scale.X, scale.Z) - MathF.Sqrt(off.X * off.X + off.Z * off.Z) - WallMargin;
        _eyes.NearClipPlane = MathF.Min(_near, MathF.Max(0.02f, room / reach));
    }

    /// <summary>Takes a load into the hands; it keeps its world scale.</summary>
    public void GetBar(SceneObject bar)
    {
        DeleteBarButton?.SetActive(true);
        Bar = bar;
        var t = bar.Transform;
        t.SetParent(HolderPlace ?? Transform, keepWorld: true);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Hands the carried load to a holding place, at its origin with scale 1.</summary>
    public SceneObject? PutBar(Transform holder)
    {
        DeleteBarButton?.SetActive(false);
        var bar = Bar;
        Bar = null;
        if (bar is null) return null;
        bar.Transform.SetParent(holder, keepWorld: false);
        bar.Transform.LocalPosition = Vector3.Zero;
        bar.Transform.LocalRotation = Quaternion.Identity;
        bar.Transform.LocalScale = Vector3.One;
        return bar;
    }

    /// <summary>Drops the carried load: it is destroyed, and its name reported first.</summary>
    public void DeleteBar()
    {
        DeleteBarButton?.SetActive(false);
        var bar = Bar;
        Bar = null;
        if (bar is null) return;
        OnDestroyingBar.Invoke(bar.Name);
        SceneObject.Destroy(bar);
    }
}
