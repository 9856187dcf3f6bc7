using System.Globalization;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The near-miss bonus on the player's car: sideways rays measure how close a passing target car comes; a pass at
/// speed that ends without a collision pays the first row of the distance table that the closest distance fits.
/// A car the player hits is untagged, so it never pays again.
/// </summary>
public class Slide : Component
{
    public enum State { Idle = 0, OnSliding = 1, OnExit = 2 }

    public struct RewardOfDistance
    {
        public float Distance;
        public int Reward;
        public Color Color;
        public string Statement;
    }

    public const string RemoteKey = "RewardOfDistances";
    public const string Untagged = "Untagged";

    public string TargetTag = "";
    public float MaxDistance = 3f;
    public float MinSpeed = 40f;
    public Transform[] SlidePos = [];
    [NotSerialized] public State state;
    [NotSerialized] public float CurrentDistance;
    [NotSerialized] public bool Hit;
    [NotSerialized] public PointNotice? PointNotice;
    public RewardOfDistance[] RewardOfDistances = [];

    private VehicleController? _vehicle;
    private CarHitEvent? _hits;
    private Rigidbody? _body;

    protected override void Start()
    {
        RewardOfDistances = RemoteConfig.GetJsonArray<RewardOfDistance>(RemoteKey, []);
        PointNotice = SceneObject.FindFirst<PointNotice>(includeInactive: true);
        CurrentDistance = MaxDistance;
        _vehicle = GetComponent<VehicleController>();
        _body = GetComponent<Rigidbody>();
        _hits = GetComponent<CarHitEvent>();
        _hits?.OnHit.AddListener(OnHit);
    }

    protected override void OnDestroy() => _hits?.OnHit.RemoveListener(OnHit);

    private float Speed => _vehicle?.Speed ?? 0f;

    protected override void Update()
    {
        switch (state)
        {
            case State.Idle:
                if (Speed >= MinSpeed && AnyTarget(out _))
                {
                    Hit = false;
                    state = State.OnSliding;
                }
                break;
            case State.OnSliding:
                if (AnyTarget(out float nearest) && nearest < CurrentDistance) CurrentDistance = nearest;
                if (!AnyTarget(out _)) state = State.OnExit;
                break;
            default:
                if (!Hit && Speed >= MinSpeed) Pay();
                state = State.Idle;
                CurrentDistance = MaxDistance;
                break;
        }
    }

    private void Pay()
    {
        foreach (var row in RewardOfDistances)
        {
            if (CurrentDistance > row.Distance) continue;
            PointNotice?.SetText((row.Statement ?? "") + row.Reward.ToString(CultureInfo.InvariantCulture), row.Color);
            KsData.SetMoney(row.Reward);
            return;
        }
    }

    // Any ray that meets a target, and the nearest such hit.
    private bool AnyTarget(out float nearest)
    {
        nearest = float.MaxValue;
        bool any = false;
        var world = PhysicsWorld.Of(Context);
        foreach (var origin in SlidePos)
        {
            if (origin is null) continue;
            if (!world.Raycast(origin.Position, origin.Forward, out var hit, MaxDistance, Physics.DefaultRaycastLayers, _body)) continue;
            if (!hit.SceneObject.CompareTag(TargetTag)) continue;
            any = true;
            if (hit.Distance < nearest) nearest = hit.Distance;
        }
        return any;
    }

    public void OnHit(string tag, float speed, SceneObject other)
    {
        Hit = true;
        if (tag != TargetTag) return;
        // The car never counts again (the traffic gives it its tag back when it moves it elsewhere).
        Untag(other.Transform);
    }

    private static void Untag(Transform t)
    {
        t.SceneObject.Tag = Untagged;
        foreach (var child in t.Children) Untag(child);
    }
}
