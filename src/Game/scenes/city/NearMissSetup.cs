using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The player's car as the races and the near-miss bonus see it: tagged "Player Car", with the near-miss rays cast
/// sideways from its flanks (front, middle and back on each side) at the traffic's cars.
/// </summary>
public static class NearMissSetup
{
    // Editor values.
    public const float MaxDistance = 3f;
    /// <summary>km/h, as the vehicle controller reports its speed.</summary>
    public const float MinSpeed = 40f;
    public const float RayHeight = 0.6f;

    public static Slide AddTo(SceneObject car)
    {
        car.Tag = TrackTraceTrigger.PlayerCarTag;
        var body = car.GetComponentsInChildren<BoxCollider>(includeInactive: true).FirstOrDefault(c => !c.IsTrigger);
        var size = body?.Size ?? new Vector3(1.8f, 1.4f, 4.2f);
        var centre = body is null ? Vector3.Zero : body.Center + (body.Transform == car.Transform ? Vector3.Zero : body.Transform.LocalPosition);
        var origins = new List<Transform>();
        var root = new SceneObject("Slide Rays", car.Transform);
        foreach (int side in new[] { -1, 1 })
            foreach (float along in new[] { 0.4f, 0f, -0.4f })
            {
                var o = new SceneObject(side < 0 ? "Left Ray" : "Right Ray", root.Transform);
                // Just outside the body, so a ray never starts inside the car's own collider.
                o.Transform.LocalPosition = new Vector3(centre.X + side * (size.X / 2 + 0.05f), RayHeight, centre.Z + along * size.Z);
                o.Transform.LocalRotation = MathUtil.Euler(0, side * 90, 0);
                origins.Add(o.Transform);
            }
        return car.AddComponent<Slide>(s =>
        {
            s.TargetTag = TrafficSystem.DefaultCarTag;
            s.MaxDistance = MaxDistance;
            s.MinSpeed = MinSpeed;
            s.SlidePos = origins.ToArray();
        });
    }
}
