using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>The car wash: washes the scene's car a frame at a time and turns its brushes about their own Z axes.</summary>
public class CarWash : Component
{
    public CarDirt? CarDirt;
    public float RotationSpeed = 180f;
    public Transform[] Brushes = [];

    public void GetComponent() => CarDirt = SceneObject.FindFirst<CarDirt>();

    public void Clean() => CarDirt?.Clean();

    public void CleanUp()
    {
        if (CarDirt is null) GetComponent();
        CarDirt?.CleanUp();
    }

    public void StartRolling()
    {
        float step = RotationSpeed * Context.Time.DeltaTime;
        foreach (var b in Brushes) b.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathUtil.Deg2Rad);
    }
}

/// <summary>The wash bay's trigger: while a car is inside, each frame washes it and turns the brushes.</summary>
public class CarWashZone : Component
{
    public CarWash? Wash;

    private readonly HashSet<Collider> _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Wash is null || other.GetComponentInParent<CarDirt>() is not { } dirt) return;
        _inside.Add(other);
        Wash.CarDirt = dirt;
    }

    protected override void OnTriggerExit(Collider other) => _inside.Remove(other);

    protected override void Update()
    {
        _inside.RemoveWhere(c => c.IsDestroyed || !c.IsActiveAndEnabled);
        if (Wash is null || _inside.Count == 0) return;
        Wash.Clean();
        Wash.StartRolling();
    }
}
