namespace CityDrive.Engine.Services;

/// <summary>One computer-driven car: where it is on the lanes and how fast it goes.</summary>
public class TrafficCar : Component
{
    public int Lane;
    /// <summary>The lane it turns into at the junction ahead; while crossing, the lane it is heading for.</summary>
    public int NextLane = -1;
    public bool Crossing;
    /// <summary>Distance along the lane, or along the junction curve while crossing.</summary>
    public float Distance;
    public float Speed;
    internal TrafficLaneGraph.Connector? connector;
    internal float stoppedFor;
    /// <summary>The junction this car holds until its tail has left it; -1 for none.</summary>
    internal int heldJunction = -1;
    /// <summary>The tags of the car's objects as it was made, given back when it is moved elsewhere.</summary>
    internal (SceneObject obj, string tag)[] tags = [];

    internal void RememberTags()
    {
        var list = new List<(SceneObject, string)>();
        void Walk(Transform t) { list.Add((t.SceneObject, t.SceneObject.Tag)); foreach (var c in t.Children) Walk(c); }
        Walk(Transform);
        tags = list.ToArray();
    }

    internal void RestoreTags()
    {
        foreach (var (obj, tag) in tags) if (!obj.IsDestroyed) obj.Tag = tag;
    }
}

/// <summary>
/// Computer-driven cars on a lane graph. They follow their lanes, keep their distance, stop for the players ahead,
/// cross a junction one at a time and move somewhere out of sight when the players leave them behind.
/// All cars are children of this object, so hiding it hides the traffic.
/// </summary>
public class TrafficSystem : Component
{
    public const string DefaultCarTag = "TrafficCar";

    public TrafficLaneGraph? Graph;
    /// <summary>Body of a traffic car; null gives bare objects (headless runs).</summary>
    public SceneObject? CarTemplate;
    /// <summary>More bodies to pick from by car index; CarTemplate when empty.</summary>
    public List<SceneObject> CarTemplates = new();
    public int NumberOfCars = 15;
    public string CarTag = DefaultCarTag;
    public int CarLayer;
    public float MaxSpeed = 11f;
    public float TurnSpeed = 5f;
    public float Acceleration = 3f;
    public float Braking = 7f;
    public float CarLength = 4.6f;
    public float CarWidth = 2f;
    /// <summary>Bumper-to-bumper room kept to the car or obstacle ahead.</summary>
    public float MinGap = 2.5f;
    /// <summary>How far ahead a car looks for players in its way.</summary>
    public float LookAhead = 18f;
    /// <summary>Cars further than this from every player are moved.</summary>
    public float DespawnRadius = 260f;
    public float SpawnMinDistance = 70f;
    public float SpawnMaxDistance = 200f;
    /// <summary>When set, new places must lie behind this view or beyond <see cref="SightDistance"/>.</summary>
    public Transform? Viewer;
    public float SightDistance = 140f;
    public int Seed = 7;

    private readonly List<TrafficCar> _cars = new();
    private TrafficCar?[] _reservedBy = Array.Empty<TrafficCar?>();
    private readonly Dictionary<(int, int), TrafficLaneGraph.Connector> _connectors = new();
    private List<TrafficCar>[] _onLane = Array.Empty<List<TrafficCar>>();
    private System.Random _rng = new(7);
    private float _respawnTimer;
    private int _made;

    public ListView<TrafficCar> Cars => new(_cars);

    protected override void Start()
    {
        _rng = new System.Random(Seed);
        if (Graph is null) { Log.Warning("[Traffic] no lane graph; traffic stays empty"); return; }
        _reservedBy = new TrafficCar?[Graph.JunctionCount];
        _onLane = Graph.Lanes.Select(_ => new List<TrafficCar>()).ToArray();
        SetCarCount(NumberOfCars, outOfSight: false);
    }

    /// <summary>Changes the number of cars while the game runs: new ones appear out of sight, the furthest go first.</summary>
    public void SetCarCount(int count) => SetCarCount(count, outOfSight: true);

    private void SetCarCount(int count, bool outOfSight)
    {
        NumberOfCars = Math.Max(0, count);
        if (Graph is null || _onLane.Length == 0) return;
        var focus = Focus();
        while (_cars.Count > NumberOfCars)
        {
            var far = _cars.OrderByDescending(c => focus is { } f ? Vector3.DistanceSquared(c.Transform.Position, f) : 0).First();
            RemoveCar(far);
        }
        int tries = 0;
        while (_cars.Count < NumberOfCars && tries++ < NumberOfCars * 40)
        {
            if (FindSpawn(focus, outOfSight) is not { } spot) continue;
            _ = AddCar(spot.lane, spot.distance);
        }
    }

    /// <summary>Puts one more car on a lane at a distance from its start (scripted scenes, tests).</summary>
    public TrafficCar AddCarAt(int lane, float distance) => AddCar(lane, distance);

    private TrafficCar AddCar(int lane, float distance)
    {
        var templates = CarTemplates.Count > 0 ? CarTemplates : CarTemplate is not null ? new List<SceneObject> { CarTemplate } : null;
        var obj = templates is not null ? SceneObject.Instantiate(templates[_made % templates.Count], Transform) : new SceneObject("TrafficCar", Transform);
        obj.Name = $"TrafficCar{_made++}";
        obj.Tag = CarTag;
        obj.Layer = CarLayer;
        var car = obj.GetComponent<TrafficCar>() ?? obj.AddComponent<TrafficCar>();
        car.Lane = lane;
        car.Distance = distance;
        car.Speed = 0;
        car.NextLane = -1;
        car.Crossing = false;
        car.RememberTags();
        _cars.Add(car);
        _onLane[lane].Add(car);
        Place(car);
        return car;
    }

    private void RemoveCar(TrafficCar car)
    {
        Release(car);
        _cars.Remove(car);
        _onLane[car.Lane].Remove(car);
        SceneObject.Destroy(car.SceneObject);
    }

    private Vector3? Focus()
    {
        var players = TrafficPlayers.Of(Context).All;
        for (int i = 0; i < players.Count; i++)
            if (players[i].IsActiveAndEnabled) return players[i].Transform.Position;
        return Viewer?.Position;
    }

    protected override void Update()
    {
        if (Graph is null || _onLane.Length == 0) return;
        float dt = Context.Time.DeltaTime;
        if (dt <= 0) return;
        foreach (var list in _onLane) list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var car in _cars) Drive(car, dt);
        _respawnTimer -= dt;
        if (_respawnTimer <= 0) { _respawnTimer = 0.5f; RespawnFarCars(); }
    }

    private void Drive(TrafficCar car, float dt)
    {
        var g = Graph!;
        var lane = g.Lanes[car.Lane];
        if (car.NextLane < 0) car.NextLane = lane.Next.Length > 0 ? lane.Next[_rng.Next(lane.Next.Length)] : -1;

        float gap = float.MaxValue;
        float limit = MaxSpeed;
        if (!car.Crossing)
        {
            float toEnd = lane.Length - car.Distance;
            var ahead = Ahead(car);
            if (ahead is not null) gap = ahead.Distance - car.Distance - CarLength;
            else if (car.NextLane >= 0)
            {
                var conn = ConnectorOf(car.Lane, car.NextLane);
                bool mine = _reservedBy[lane.Junction] == car;
                if (!mine && toEnd < BrakingDistance(car.Speed) + 6f) mine = TryReserve(car, lane.Junction);
                if (mine) gap = toEnd + conn.Length + FirstOn(car.NextLane) - CarLength;
                else gap = toEnd - CarLength / 2 + MinGap; // front bumper stops at the line
                if (conn.IsTurn && toEnd < 15f) limit = MathF.Min(limit, TurnSpeed + toEnd * 0.5f);
            }
            else gap = toEnd - CarLength / 2 + MinGap;
        }
        else
        {
            var conn = car.connector!;
            gap = conn.Length - car.Distance + FirstOn(car.NextLane) - CarLength;
            if (conn.IsTurn) limit = TurnSpeed;
        }
        gap = MathF.Min(gap, PlayerGap(car));

        float room = MathF.Max(0, gap - MinGap);
        float safe = MathF.Sqrt(2 * Braking * room);
        float target = MathF.Min(limit, safe);
        car.Speed = target < car.Speed ? MathF.Max(target, car.Speed - Braking * 2 * dt) : MathF.Min(target, car.Speed + Acceleration * dt);
        if (target <= 0.01f) car.Speed = 0;
        // Never step past the room ahead, whatever the speed says.
        float step = MathF.Min(car.Speed * dt, room);
        car.stoppedFor = step <= 0.0001f ? car.stoppedFor + dt : 0;
        car.Distance += step;

        if (!car.Crossing && car.Distance >= lane.Length && car.NextLane >= 0)
        {
            car.Distance -= lane.Length;
            car.Crossing = true;
            car.connector = ConnectorOf(car.Lane, car.NextLane);
        }
        if (car.Crossing && car.Distance >= car.connector!.Length)
        {
            car.Distance -= car.connector.Length;
            _onLane[car.Lane].Remove(car);
            car.Lane = car.NextLane;
            _onLane[car.Lane].Add(car);
            car.Crossing = false;
            car.connector = null;
            car.NextLane = -1;
        }
        // The junction is free again once the tail is out of it.
        if (!car.Crossing && car.heldJunction >= 0 && car.heldJunction != Graph!.Lanes[car.Lane].Junction && car.Distance > CarLength / 2 + 0.3f) Release(car);
        Place(car);
    }

    private float BrakingDistance(float v) => v * v / (2 * Braking);

    /// <summary>The car in front on the same lane (crossing cars are not on a lane).</summary>
    private TrafficCar? Ahead(TrafficCar car)
    {
        TrafficCar? best = null;
        foreach (var o in _onLane[car.Lane])
            if (o != car && !o.Crossing && o.Distance > car.Distance && (best is null || o.Distance < best.Distance)) best = o;
        return best;
    }

    /// <summary>Distance to the tail-most car on a lane, counting from its start; large when the lane is empty.</summary>
    private float FirstOn(int lane)
    {
        float best = Graph!.Lanes[lane].Length + 50f;
        foreach (var o in _onLane[lane]) if (!o.Crossing && o.Distance < best) best = o.Distance;
        return best;
    }

    /// <summary>Takes the junction when it is free and the lane beyond has room for one more car.</summary>
    private bool TryReserve(TrafficCar car, int junction)
    {
        if (_reservedBy[junction] is not null || car.heldJunction >= 0) return false;
        // Room for the whole car beyond the junction, so it never stops with its tail inside.
        if (FirstOn(car.NextLane) < CarLength * 1.5f + MinGap + 1f) return false;
        _reservedBy[junction] = car;
        car.heldJunction = junction;
        return true;
    }

    private void Release(TrafficCar car)
    {
        if (car.heldJunction >= 0 && _reservedBy[car.heldJunction] == car) _reservedBy[car.heldJunction] = null;
        car.heldJunction = -1;
    }

    private float PlayerGap(TrafficCar car)
    {
        float gap = float.MaxValue;
        var pos = car.Transform.Position;
        var fwd = car.Transform.Forward;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        foreach (var p in TrafficPlayers.Of(Context).All)
        {
            if (!p.IsActiveAndEnabled || p.SceneObject == car.SceneObject) continue;
            var d = p.Transform.Position - pos;
            float along = Vector3.Dot(d, fwd);
            float side = MathF.Abs(Vector3.Dot(d, right));
            if (along > 0 && along < LookAhead + CarLength && side < CarWidth / 2 + p.Radius + 0.3f)
                gap = MathF.Min(gap, along - CarLength / 2 - p.Radius);
        }
        return gap;
    }

    private TrafficLaneGraph.Connector ConnectorOf(int from, int to)
    {
        if (!_connectors.TryGetValue((from, to), out var c))
            _connectors[(from, to)] = c = new TrafficLaneGraph.Connector(Graph!.Lanes[from], Graph.Lanes[to]);
        return c;
    }

    private void Place(TrafficCar car)
    {
        Vector3 pos, dir;
        if (car.Crossing) (pos, dir) = car.connector!.At(car.Distance);
        else
        {
            var lane = Graph!.Lanes[car.Lane];
            dir = lane.Direction;
            pos = lane.Start + dir * car.Distance;
        }
        car.Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(dir));
    }

    private void RespawnFarCars()
    {
        if (Focus() is not { } focus) return;
        // Moving a car leaves the list as it is, so no copy is needed.
        foreach (var car in _cars)
        {
            bool far = Vector3.Distance(car.Transform.Position, focus) > DespawnRadius;
            // A car stuck for long (blocked by a parked player) is moved too, when nobody sees it.
            bool stuck = car.stoppedFor > 30f && !InSight(car.Transform.Position);
            if (!far && !stuck) continue;
            if (FindSpawn(focus, outOfSight: true) is not { } spot) continue;
            Release(car);
            _onLane[car.Lane].Remove(car);
            car.Lane = spot.lane; car.Distance = spot.distance; car.Speed = 0; car.Crossing = false; car.connector = null; car.NextLane = -1; car.stoppedFor = 0;
            // Whatever marked it on its last round (a near miss's untagging) is forgotten: it comes back as a new car.
            car.RestoreTags();
            _onLane[car.Lane].Add(car);
            Place(car);
        }
    }

    private bool InSight(Vector3 p)
    {
        if (Viewer is null) return false;
        var d = p - Viewer.Position;
        float dist = d.Length();
        if (dist > SightDistance) return false;
        return Vector3.Dot(d / MathF.Max(dist, 0.01f), Viewer.Forward) > 0.2f;
    }

    /// <summary>A free place on a lane within the spawn ring around the focus, out of sight when asked.</summary>
    private (int lane, float distance)? FindSpawn(Vector3? focus, bool outOfSight)
    {
        var g = Graph!;
        for (int attempt = 0; attempt < 30; attempt++)
        {
            int li = _rng.Next(g.Lanes.Count);
            var lane = g.Lanes[li];
            if (lane.Length < CarLength + 8) continue;
            float s = 3 + (float)_rng.NextDouble() * (lane.Length - CarLength - 8);
            var pos = lane.Start + lane.Direction * s;
            if (focus is { } f)
            {
                float d = Vector3.Distance(pos, f);
                float min = outOfSight ? SpawnMinDistance : 8f;
                if (d < min || d > SpawnMaxDistance) continue;
            }
            if (outOfSight && InSight(pos)) continue;
            bool clear = true;
            foreach (var o in _onLane[li]) if (!o.Crossing && MathF.Abs(o.Distance - s) < CarLength + MinGap * 2) { clear = false; break; }
            // Cars crossing into this lane may come out right there.
            if (clear && s < CarLength + MinGap * 2)
                foreach (var o in _cars) if (o.Crossing && o.NextLane == li) { clear = false; break; }
            if (!clear) continue;
            foreach (var p in TrafficPlayers.Of(Context).All)
                if (p.IsActiveAndEnabled && Vector3.Distance(p.Transform.Position, pos) < CarLength + p.Radius + 2) { clear = false; break; }
            if (clear) return (li, s);
        }
        return null;
    }
}
