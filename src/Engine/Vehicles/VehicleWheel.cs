using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Vehicles;

/// <summary>The vehicle package's wheel beside a <see cref="WheelCollider"/>: camber and the wheel model that follows the physics wheel.</summary>
public sealed class VehicleWheel : Component
{
    /// <summary>Tilt of the wheel in degrees; positive leans the top outwards.</summary>
    public float Camber;
    /// <summary>The visible wheel, placed and turned each frame (not a child of the wheel collider's object).</summary>
    public Transform? WheelModel;

    private WheelCollider? _collider;
    public WheelCollider WheelCollider => _collider ??= GetComponent<WheelCollider>() ?? SceneObject.AddComponent<WheelCollider>();

    /// <summary>Left wheels sit at negative local X of the car.</summary>
    public bool IsLeft => Transform.LocalPosition.X < 0;

    /// <summary>Rotation of the model: the car's, then steer, camber and spin.</summary>
    public Quaternion ModelRotation(out Vector3 position)
    {
        var wc = WheelCollider;
        wc.GetWorldPose(out position, out _);
        float camber = (IsLeft ? 1f : -1f) * Camber * MathUtil.Deg2Rad;
        return Transform.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wc.SteerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, camber)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wc.SpinAngle * MathUtil.Deg2Rad);
    }

    protected override void LateUpdate()
    {
        if (WheelModel is null) return;
        var rot = ModelRotation(out var pos);
        WheelModel.SetPositionAndRotation(pos, rot);
    }
}
