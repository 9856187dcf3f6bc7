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
    /// <summary>Sideways distance from the lane's line, to the right, while going round something standing in the way.</summary>
    internal float offset;
    internal float offsetTarget;
    internal float sideSpeed;
    /// <summary>What the car is going round; null when it keeps (or returns to) its lane.</summary>
    internal Transform? rounding;
    public float Offset => offset;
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

/// <summary>A place on the ground no traffic car stops on (a race start's pad): a rectangle with its heading.</summary>
public readonly record struct TrafficKeepClear(Vector3 Center, Vector3 Forward, float HalfLength, float HalfWidth);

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
    /// <summary>A car held this long by something standing in its way goes round it.</summary>
    public float RoundAfter = 3f;
    public float RoundSpeed = 3f;
    /// <summary>Sideways speed while stepping out of the lane or back.</summary>
    public float SideStepSpeed = 1.2f;
    /// <summary>How far right (kerb side) and left (over the middle line) of its lane's line a car may go round.</summary>
    public float RoomRight = 2.75f;
    public float RoomLeft = 4.5f;
    /// <summary>Places no car stops or goes round on (race start pads), with the room kept around them.</summary>
    public List<TrafficKeepClear> KeepClear = new();
    public float KeepClearMargin = 1f;
    /// <summary>Metres round the player kept free of the cars that come back after the traffic was hidden (a race).</summary>
    public float ClearOnReturn = 35f;

    private readonly List<TrafficCar> _cars = new();
    private TrafficCar?[] _reservedBy = Array.Empty<TrafficCar?>();
    private readonly Dictionary<(int, int), TrafficLaneGraph.Connector> _connectors = new();
    private List<TrafficCar>[] _onLane = Array.Empty<List<TrafficCar>>();
    private System.Random _rng = new(7);
    private float _respawnTimer;
    private int _made;
    private bool _started;
    /// <summary>Per lane, the stretches (from, to along the lane) a car's centre keeps out of when it stops.</summary>
    private (float from, float to)[][] _clearOf = Array.Empty<(float, float)[]>();

    public ListView<TrafficCar> Cars => new(_cars);

    protected override void Start()
    {
        _rng = new System.Random(Seed);
        if (Graph is null) { Log.Warning("[Traffic] no lane graph; traffic stays empty"); return; }
        _reservedBy = new TrafficCar?[Graph.JunctionCount];
        _onLane = Graph.Lanes.Select(_ => new List<TrafficCar>()).ToArray();
        _clearOf = Graph.Lanes.Select(KeepClearStretches).ToArray();
        SetCarCount(NumberOfCars, outOfSight: false);
        _started = true;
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
        bool atLine = false;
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
                else { gap = toEnd - CarLength / 2 + MinGap; atLine = true; } // front bumper stops at the line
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
        var (pos, fwd) = LinePose(car);
        var (obstacleGap, obstacle, obstacleAt) = ObstacleGap(car, pos, fwd);
        float laneGap = gap;
        gap = MathF.Min(gap, obstacleGap);
        if (!car.Crossing) gap = KeepClearGap(car, gap);
        // Held by what stands in the way, or by the line itself (not by a keep-clear place or a queue).
        bool held = obstacleGap < laneGap && obstacleGap <= gap;
        atLine &= laneGap <= gap;
        GoRound(car, held ? obstacle : null, obstacleAt, pos, fwd, dt);
        if (car.offset != 0 || car.rounding is not null) limit = MathF.Min(limit, RoundSpeed);

        float room = MathF.Max(0, gap - MinGap);
        float safe = MathF.Sqrt(2 * Braking * room);
        float target = MathF.Min(limit, safe);
        car.Speed = target < car.Speed ? MathF.Max(target, car.Speed - Braking * 2 * dt) : MathF.Min(target, car.Speed + Acceleration * dt);
        if (target <= 0.01f) car.Speed = 0;
        // Never step past the room ahead, whatever the speed says.
        float step = MathF.Min(car.Speed * dt, room);
        car.stoppedFor = step <= 0.0001f ? car.stoppedFor + dt : 0;
        car.Distance += step;

        // Waiting long at a line for a lane beyond that stays full: another way out of the junction.
        if (atLine && car.stoppedFor > RoundAfter && _reservedBy[lane.Junction] is null && lane.Next.Length > 1)
        {
            int other = lane.Next[_rng.Next(lane.Next.Length - 1)];
            car.NextLane = other == car.NextLane ? lane.Next[^1] : other;
            car.stoppedFor = 0;
        }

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

    private static Vector3 RightOf(Vector3 fwd) => new(fwd.Z, 0, -fwd.X);

    /// <summary>Where the car's lane line puts it, before any step aside.</summary>
    private (Vector3 pos, Vector3 dir) LinePose(TrafficCar car)
    {
        if (car.Crossing) return car.connector!.At(car.Distance);
        var lane = Graph!.Lanes[car.Lane];
        var dir = lane.Direction;
        return (lane.Start + dir * car.Distance, dir);
    }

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
        float need = CarLength * 1.5f + MinGap + 1f;
        // Nor on a keep-clear place just past it.
        foreach (var (from, to) in _clearOf[car.NextLane]) if (from < need) need = MathF.Max(need, to + CarLength + MinGap);
        if (FirstOn(car.NextLane) < need) return false;
        _reservedBy[junction] = car;
        car.heldJunction = junction;
        return true;
    }

    private void Release(TrafficCar car)
    {
        if (car.heldJunction >= 0 && _reservedBy[car.heldJunction] == car) _reservedBy[car.heldJunction] = null;
        car.heldJunction = -1;
    }

    /// <summary>
    /// Room to the nearest thing standing in the car's path: the players, and traffic cars out of their lanes (a car
    /// going round something sees all traffic). Also gives what it is and how far to the side of the lane line it is.
    /// </summary>
    private (float gap, Transform? what, float side) ObstacleGap(TrafficCar car, Vector3 pos, Vector3 fwd)
    {
        float gap = float.MaxValue, side = 0;
        Transform? what = null;
        var right = RightOf(fwd);
        void Consider(Transform t, float radius)
        {
            var d = t.Position - pos;
            float along = Vector3.Dot(d, fwd);
            float s = Vector3.Dot(d, right);
            if (along > 0 && along < LookAhead + CarLength && MathF.Abs(s - car.offset) < CarWidth / 2 + radius + 0.3f)
            {
                float g = along - CarLength / 2 - radius;
                if (g < gap) { gap = g; what = t; side = s; }
            }
        }
        foreach (var p in TrafficPlayers.Of(Context).All)
            if (p.IsActiveAndEnabled && p.SceneObject != car.SceneObject) Consider(p.Transform, p.Radius);
        bool aside = OutOfLane(car);
        foreach (var o in _cars)
            if (o != car && (aside || OutOfLane(o)) && !(o.Lane == car.Lane && !o.Crossing && !car.Crossing)) Consider(o.Transform, CarWidth / 2);
        return (gap, what, side);
    }

    private static bool OutOfLane(TrafficCar c) => c.offset != 0 || c.rounding is not null;

    /// <summary>
    /// A car held a while by something standing in its way steps aside, by the nearer side that has room and is clear,
    /// drives past it slowly and steps back into its lane once it is behind.
    /// </summary>
    private void GoRound(TrafficCar car, Transform? obstacle, float obstacleSide, Vector3 pos, Vector3 fwd, float dt)
    {
        if (obstacle is not null && car.stoppedFor > RoundAfter && car.rounding != obstacle)
        {
            float radius = obstacle.SceneObject.GetComponent<TrafficPlayer>()?.Radius ?? CarWidth / 2;
            float need = CarWidth / 2 + radius + 0.4f;
            float past = Vector3.Dot(obstacle.Position - pos, fwd) + CarLength + radius;
            float r = obstacleSide + need, l = obstacleSide - need;
            // The nearer side first; right (the kerb side) on a tie.
            bool rightFirst = MathF.Abs(r) <= MathF.Abs(l);
            float? best = null;
            if (Fits(rightFirst ? r : l)) best = rightFirst ? r : l;
            else if (Fits(rightFirst ? l : r)) best = rightFirst ? l : r;
            if (best is { } b) { car.offsetTarget = b; car.rounding = obstacle; car.stoppedFor = 0; }

            bool Fits(float o) => o <= RoomRight && o >= -RoomLeft && PathClear(car, pos, fwd, o, past, obstacle);
        }
        if (car.rounding is { } t)
        {
            float along = Vector3.Dot(t.Position - pos, fwd);
            // Past it, gone, or it drove off: back to the lane.
            bool off = Vector3.DistanceSquared(t.Position, pos) > (LookAhead + CarLength) * (LookAhead + CarLength);
            if (!t.SceneObject.ActiveInHierarchy || off || along < -(CarLength / 2 + 2.5f)) { car.rounding = null; car.offsetTarget = 0; }
        }
        float stepAside = Math.Clamp(car.offsetTarget - car.offset, -SideStepSpeed * dt, SideStepSpeed * dt);
        // Back into the lane only where it is free beside the car.
        if (car.rounding is null && stepAside != 0 && !PathClear(car, pos, fwd, 0, CarLength, null)) stepAside = 0;
        car.offset = MathF.Abs(car.offset + stepAside - car.offsetTarget) < 0.001f ? car.offsetTarget : car.offset + stepAside;
        car.sideSpeed = stepAside / dt;
    }

    /// <summary>Whether the car at a side offset has its path clear of players, other cars and keep-clear places up to a distance ahead.</summary>
    private bool PathClear(TrafficCar car, Vector3 pos, Vector3 fwd, float offset, float ahead, Transform? passing)
    {
        var right = RightOf(fwd);
        foreach (var p in TrafficPlayers.Of(Context).All)
        {
            if (!p.IsActiveAndEnabled || p.Transform == passing) continue;
            var d = p.Transform.Position - pos;
            float along = Vector3.Dot(d, fwd);
            if (along > -(CarLength / 2 + p.Radius) && along < ahead && MathF.Abs(Vector3.Dot(d, right) - offset) < CarWidth / 2 + p.Radius + 0.3f) return false;
        }
        foreach (var o in _cars)
        {
            // Cars on its own lane keep their order there.
            if (o == car || o.Transform == passing || (o.Lane == car.Lane && !o.Crossing && !car.Crossing)) continue;
            var d = o.Transform.Position - pos;
            float along = Vector3.Dot(d, fwd);
            if (along > -CarLength && along < ahead + 12f && MathF.Abs(Vector3.Dot(d, right) - offset) < CarWidth + 0.3f) return false;
        }
        for (float a = 0; a <= ahead; a += 1f)
            if (OnKeepClear(pos + fwd * a + right * offset, fwd)) return false;
        return true;
    }

    /// <summary>Whether a car standing there with that heading would touch a keep-clear place or the room around it.</summary>
    private bool OnKeepClear(Vector3 at, Vector3 fwd)
    {
        foreach (var k in KeepClear)
            if (RectsOverlap(at, fwd, CarLength / 2, CarWidth / 2, k.Center, k.Forward, k.HalfLength + KeepClearMargin, k.HalfWidth + KeepClearMargin)) return true;
        return false;
    }

    private static bool RectsOverlap(Vector3 ca, Vector3 fa, float la, float wa, Vector3 cb, Vector3 fb, float lb, float wb)
    {
        fa = MathUtil.SafeNormalize(new Vector3(fa.X, 0, fa.Z)); fb = MathUtil.SafeNormalize(new Vector3(fb.X, 0, fb.Z));
        Vector3 ra = RightOf(fa), rb = RightOf(fb), d = new(cb.X - ca.X, 0, cb.Z - ca.Z);
        return !Apart(fa) && !Apart(ra) && !Apart(fb) && !Apart(rb);

        bool Apart(Vector3 n)
        {
            float ea = MathF.Abs(Vector3.Dot(fa, n)) * la + MathF.Abs(Vector3.Dot(ra, n)) * wa;
            float eb = MathF.Abs(Vector3.Dot(fb, n)) * lb + MathF.Abs(Vector3.Dot(rb, n)) * wb;
            return MathF.Abs(Vector3.Dot(d, n)) >= ea + eb;
        }
    }

    /// <summary>The stretches of a lane where a car's centre would put it on a keep-clear place.</summary>
    private (float from, float to)[] KeepClearStretches(TrafficLaneGraph.Lane lane)
    {
        if (KeepClear.Count == 0) return [];
        var list = new List<(float, float)>();
        float? from = null;
        const float step = 0.5f;
        for (float a = 0; a <= lane.Length + step; a += step)
        {
            bool on = a <= lane.Length && OnKeepClear(lane.Start + lane.Direction * a, lane.Direction);
            if (on && from is null) from = a;
            if (!on && from is { } f) { list.Add((f - step, a)); from = null; } // stops a step short of it
        }
        return list.ToArray();
    }

    /// <summary>Like a keep-clear box: a car that would have to stop on the place stops before it.</summary>
    private float KeepClearGap(TrafficCar car, float gap)
    {
        float stop = car.Distance + MathF.Max(0, gap - MinGap);
        foreach (var (from, to) in _clearOf[car.Lane])
            if (car.Distance <= from && stop > from && stop < to) gap = MathF.Min(gap, from - car.Distance + MinGap);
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
        var (pos, dir) = LinePose(car);
        if (car.offset != 0 || car.sideSpeed != 0)
        {
            var right = RightOf(dir);
            pos += right * car.offset;
            // Stepping aside, the nose points where it goes.
            dir = MathUtil.SafeNormalize(dir * MathF.Max(car.Speed, 1.5f) + right * car.sideSpeed);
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
            if (FindSpawn(focus, outOfSight: true) is { } spot) MoveTo(car, spot);
        }
    }

    private void MoveTo(TrafficCar car, (int lane, float distance) spot)
    {
        Release(car);
        _onLane[car.Lane].Remove(car);
        car.Lane = spot.lane; car.Distance = spot.distance; car.Speed = 0; car.Crossing = false; car.connector = null; car.NextLane = -1; car.stoppedFor = 0;
        car.offset = car.offsetTarget = car.sideSpeed = 0; car.rounding = null;
        // Whatever marked it on its last round (a near miss's untagging) is forgotten: it comes back as a new car.
        car.RestoreTags();
        _onLane[car.Lane].Add(car);
        Place(car);
    }

    protected override void OnEnable()
    {
        // Hidden for a race, the cars kept the places they had then; the player may now stand among them.
        if (!_started || Focus() is not { } focus) return;
        foreach (var car in _cars)
            if (Vector3.Distance(car.Transform.Position, focus) < ClearOnReturn && FindSpawn(focus, outOfSight: true) is { } spot) MoveTo(car, spot);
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
            foreach (var (from, to) in _clearOf[li]) if (s > from - CarLength && s < to + CarLength) clear = false;
            if (!clear) continue;
            foreach (var p in TrafficPlayers.Of(Context).All)
                if (p.IsActiveAndEnabled && Vector3.Distance(p.Transform.Position, pos) < CarLength + p.Radius + 2) { clear = false; break; }
            if (clear) return (li, s);
        }
        return null;
    }
}
