using System.Diagnostics;
using System.Globalization;
using System.Text;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Dev;

/// <summary>
/// Measures the frame as the player sees it, in the city with 15 traffic cars (or as many as asked) and the player's car, in phases of
/// equal length: "drive" (a scripted route behind a car), "onfoot" (the walker at the player's car, looking at
/// it), "seat" (the driver's seat, engine running, driving slowly); then "empty" (frames that only clear the
/// screen), the floor of the same window. The interval runs from one frame's start to the next, so it holds the
/// buffer swap, where software GL rasterises; draw calls and triangles are the renderer's own counts.
/// </summary>
public static class CityBench
{
    public const int TrafficCars = 15;
    public static readonly string[] Phases = ["drive", "onfoot", "seat", "empty"];
    /// <summary>Time at the start of a phase that is not counted (uploads, the camera settling)...</summary>
    public const float WarmUpSeconds = 0.5f;
    /// <summary>...and at least this many frames of it, however slowly they come.</summary>
    public const int WarmUpFrames = 30;
    /// <summary>Slow driving in the seat phase, km/h.</summary>
    public const float SeatSpeed = 12f;
    /// <summary>The drive phase's route: long enough for any bench (it stops at its end), the same streets every run.</summary>
    public const float RouteLength = 3000f;
    public const int RouteSeed = 36;

    /// <summary>In-process and unpaced (tests): loads the city, steps it through every phase and returns the lines.</summary>
    public static string Run(EngineContext ctx, float seconds, int trafficCars = TrafficCars)
    {
        var probe = Begin(ctx, seconds, trafficCars: trafficCars);
        int guard = (int)((seconds + EmptySeconds(seconds) + 4 * WarmUpSeconds) * 60) + 900;
        while (!probe.Done && guard-- > 0) ctx.Step(1f / 60f);
        return probe.Result();
    }

    /// <summary>Length of the empty phase: a sixth of the run, 1 to 4 seconds.</summary>
    public static float EmptySeconds(float seconds) => Math.Clamp(seconds / 6f, 1f, 4f);

    /// <summary>
    /// Starts the bench in a running host; <paramref name="finished"/> gets the lines, then the game is asked to
    /// quit. With <paramref name="screenshotBase"/> each phase writes one picture, "BASE-PHASE.png".
    /// </summary>
    public static Probe Begin(EngineContext ctx, float seconds, Action<string>? finished = null, string? screenshotBase = null, int trafficCars = TrafficCars)
    {
        KsData.Data.NumberOfTrafficCars = trafficCars;
        // The player's car at the first spawn place, so every run sees the same street.
        KsData.Data.ChosenCar = 0;
        KsData.Data.CarIsChosen = true;
        ctx.Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        ctx.Prefs.SetInt(CarInstantiate.InstantiatePosIndexKey, 0);
        // No frame cap: the interval then shows what a frame costs, not the wait for the next tick.
        ctx.Screen.TargetFrameRate = 0;
        var probe = new Probe(ctx, seconds, finished, screenshotBase);
        ctx.AddSystem(probe);
        ctx.Scenes.Load(CityScenes.City);
        return probe;
    }

    public sealed class Probe : IEngineSystem
    {
        private sealed class Samples
        {
            // Room for a long run made up front, so growing the lists is not counted as the frames' garbage.
            public readonly List<double> Interval = new(Capacity), Work = new(Capacity), Sim = new(Capacity), Draws = new(Capacity), Triangles = new(Capacity);
            private const int Capacity = 4096;
            public long AllocBytes;
            public int AllocFrames;
            public double CpuMs;
        }

        private readonly EngineContext _ctx;
        private readonly float _seconds;
        private readonly Action<string>? _finished;
        private readonly string? _screenshotBase;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly Samples[] _samples = [new(), new(), new(), new()];
        private readonly SceneDrawList _headlessList = new();
        private readonly List<Camera> _cameras = new();
        private double _frameStart, _simEnd, _prevStart = -1;
        private long _allocStart, _prevAlloc;
        private double _cpuStart, _prevCpu;
        private int _phase = -1, _prevPhase = -1, _phaseFrames;
        private bool _recording, _prevRecording, _shotTaken;
        private double _phaseStart;
        private Action? _innerDraw;
        private bool _wrapped;
        private Camera? _mainCamera;
        private Vector3 _eyePosition;
        private Quaternion _eyeRotation;
        private CarInteractionController? _playerCar;
        // The walker's and the player car's traffic marks, off while the route car leads the traffic.
        private readonly List<TrafficPlayer> _resting = new();
        private SceneObject? _routeCar;

        internal Probe(EngineContext ctx, float seconds, Action<string>? finished, string? screenshotBase)
        {
            _ctx = ctx; _seconds = seconds; _finished = finished; _screenshotBase = screenshotBase;
        }

        public bool Done { get; private set; }
        /// <summary>The phase running now (-1 before the city is ready).</summary>
        public string? Phase => _phase >= 0 && _phase < Phases.Length ? Phases[_phase] : null;

        int IEngineSystem.Order => -1000;

        private float PhaseSeconds(int phase) => (phase == 3 ? EmptySeconds(_seconds) : _seconds / 3f) + WarmUpSeconds;

        void IEngineSystem.BeginFrame()
        {
            _frameStart = _clock.Elapsed.TotalMilliseconds;
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            // Processor time of every thread (software GL rasterises on many): what a frame costs, whoever else
            // shares the machine.
            _cpuStart = Environment.CpuUsage.TotalTime.TotalMilliseconds;
            // The interval of the frame before ends here: its swap, audio and input are in it.
            if (_prevRecording && _prevStart >= 0)
            {
                var s = _samples[_prevPhase];
                s.Interval.Add(_frameStart - _prevStart);
                s.AllocBytes += _allocStart - _prevAlloc;
                s.CpuMs += _cpuStart - _prevCpu;
                s.AllocFrames++;
            }
            _prevStart = _frameStart; _prevAlloc = _allocStart; _prevCpu = _cpuStart;
            if (!_wrapped && _ctx.Draw is not null)
            {
                // The drawing ends the logic's part of the frame.
                _innerDraw = _ctx.Draw;
                _ctx.Draw = () => { _simEnd = _clock.Elapsed.TotalMilliseconds; _innerDraw(); };
                _wrapped = true;
            }
            if (_phase < 0 || Done) { _recording = false; return; }
            double t = _ctx.Time.RealtimeSinceStartup - _phaseStart;
            if (t >= PhaseSeconds(_phase))
            {
                if (_phase + 1 >= Phases.Length) { Finish(); _recording = false; return; }
                StartPhase(_phase + 1);
                t = 0;
            }
            if (++_phaseFrames <= WarmUpFrames && t >= WarmUpSeconds) _phaseStart = _ctx.Time.RealtimeSinceStartup - WarmUpSeconds;
            _recording = t >= WarmUpSeconds && _phaseFrames > WarmUpFrames;
            if (_recording && !_shotTaken && _screenshotBase is not null && t >= WarmUpSeconds + (PhaseSeconds(_phase) - WarmUpSeconds) / 2)
            {
                // The capture's read-back and encoding are not a frame's cost: this frame is left out.
                _shotTaken = true;
                _recording = false;
                ScreenCapture.CaptureScreenshot(_ctx, $"{_screenshotBase}-{Phases[_phase]}.png");
            }
        }

        void IEngineSystem.AfterLateUpdate()
        {
            _simEnd = _clock.Elapsed.TotalMilliseconds;
            if (_phase >= 0 || _ctx.Scenes.Active.Name != CityScenes.City) return;
            if (SceneObject.FindFirst<TrafficSystem>() is not { } traffic || traffic.Cars.Count == 0) return;
            if (SceneObject.FindFirst<CarInstantiate>()?.CarObject is not { } car) return;
            _playerCar = car.GetComponent<CarInteractionController>();
            _mainCamera = Camera.MainOf(_ctx);
            if (_mainCamera is not null) (_eyePosition, _eyeRotation) = (_mainCamera.Transform.LocalPosition, _mainCamera.Transform.LocalRotation);
            SetUpRoute(traffic);
            _phase = 0;
            _phaseStart = _ctx.Time.RealtimeSinceStartup;
        }

        void IEngineSystem.EndFrame()
        {
            _prevPhase = _phase;
            _prevRecording = _recording;
            if (!_recording) return;
            var s = _samples[_phase];
            double now = _clock.Elapsed.TotalMilliseconds;
            s.Work.Add(now - _frameStart);
            s.Sim.Add(Math.Min(_simEnd, now) - _frameStart);
            var stats = RenderStats.Of(_ctx);
            if (stats.HasRenderer) { s.Draws.Add(stats.DrawCalls); s.Triangles.Add(stats.Triangles); }
            else
            {
                var (draws, tris) = _phase == 3 ? (0, 0) : CountHeadless();
                s.Draws.Add(draws); s.Triangles.Add(tris);
            }
        }

        private void StartPhase(int phase)
        {
            _phase = phase;
            _phaseStart = _ctx.Time.RealtimeSinceStartup;
            _phaseFrames = 0;
            _shotTaken = false;
            switch (Phases[phase])
            {
                case "onfoot":
                    // The traffic gathers round the walker and the parked car again.
                    if (_routeCar is not null) SceneObject.Destroy(_routeCar);
                    foreach (var p in _resting) p.Enabled = true;
                    // Back to the walker's eyes, which the spawner turned to the car.
                    if (_mainCamera?.GetComponent<FollowBehind>() is { } follow) { follow.Enabled = false; SceneObject.Destroy(follow); }
                    if (_mainCamera is not null)
                    {
                        _mainCamera.Transform.LocalPosition = _eyePosition;
                        _mainCamera.Transform.LocalRotation = _eyeRotation;
                    }
                    break;
                case "seat":
                    if (_playerCar is null) break;
                    var seat = _playerCar.DoorButtonPositions.FindIndex(s => s.MainDoor);
                    _playerCar.GetIn(Math.Max(0, seat));
                    if (_playerCar.GetComponent<VehicleController>() is { } vehicle)
                    {
                        vehicle.StartEngine();
                        _playerCar.SceneObject.AddComponent<CruiseSlowly>(c => c.Vehicle = vehicle);
                    }
                    break;
                case "empty":
                    RenderStats.Of(_ctx).ClearOnly = true;
                    break;
            }
        }

        private void Finish()
        {
            Done = true;
            RenderStats.Of(_ctx).ClearOnly = false;
            var text = Result();
            foreach (var line in text.Split('\n')) Log.Info(line);
            _finished?.Invoke(text);
            if (_finished is not null) _ctx.RequestQuit();
        }

        /// <summary>One line per phase.</summary>
        public string Result()
        {
            var sb = new StringBuilder();
            for (int p = 0; p < Phases.Length; p++)
            {
                var s = _samples[p];
                double interval = Percentile(s.Interval, 0.5);
                if (p > 0) sb.Append('\n');
                sb.Append(string.Format(CultureInfo.InvariantCulture,
                    "bench phase={0} frames={1} interval_ms_p50={2:F2} interval_ms_p95={3:F2} fps_p50={4:F1} work_ms_p50={5:F2} sim_ms_p50={6:F2} draw_calls_p50={7} triangles_p50={8} alloc_bytes_per_frame={9} cpu_ms_per_frame={12:F2} screen={10}x{11}",
                    Phases[p], s.Interval.Count, interval, Percentile(s.Interval, 0.95), interval > 0 ? 1000.0 / interval : 0,
                    Percentile(s.Work, 0.5), Percentile(s.Sim, 0.5), (long)Percentile(s.Draws, 0.5), (long)Percentile(s.Triangles, 0.5),
                    s.AllocFrames > 0 ? s.AllocBytes / s.AllocFrames : 0, _ctx.Screen.Width, _ctx.Screen.Height,
                    s.AllocFrames > 0 ? s.CpuMs / s.AllocFrames : 0));
            }
            return sb.ToString();
        }

        private static double Percentile(List<double> v, double q)
        {
            if (v.Count == 0) return 0;
            var s = v.ToArray();
            Array.Sort(s);
            return s[Math.Clamp((int)Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
        }

        /// <summary>With no window, the draws the renderer would issue: the same list, built for the same cameras.</summary>
        private (int draws, int triangles) CountHeadless()
        {
            SceneDrawList.Cameras(_ctx, _cameras);
            int first = _cameras.FindLastIndex(c => c.ClearFlags != CameraClearFlags.DepthOnly);
            int draws = 0, tris = 0;
            for (int i = Math.Max(0, first); i < _cameras.Count; i++)
            {
                _headlessList.Build(_ctx, _cameras[i]);
                draws += _headlessList.DrawCount;
                tris += _headlessList.Triangles;
            }
            return (draws, tris);
        }

        /// <summary>
        /// The route car, a traffic car's body the camera rides behind, drives a fixed path along the lanes at the
        /// traffic's speed: the same streets whatever the number of cars, never held up. Traffic gives way to it as
        /// to the player.
        /// </summary>
        private void SetUpRoute(TrafficSystem traffic)
        {
            if (SceneObject.FindFirst<CityMap>()?.Layout is not { } city) return;
            // Where the traffic was put at the start, round the player, on a lane heading away from the parked car:
            // what the camera sees does not depend on how far the route car has gone when a frame is sampled.
            var near = _playerCar?.Transform.Position ?? Vector3.Zero;
            var first = city.Lanes.Where(l => l.Length > 30 && Vector3.Dot(l.Direction, Vector3.Normalize(l.Start - near)) > 0.7f)
                .MinBy(l => MathF.Abs(Vector3.Distance(l.Start, near) - 50)) ?? city.Lanes[0];
            var (points, _) = CityRaces.Route(city, first, first.Start + first.Direction * 5, RouteLength, RouteSeed);
            var car = traffic.CarTemplates.Count > 0 ? SceneObject.Instantiate(traffic.CarTemplates[0]) : new SceneObject("BenchCar");
            car.Name = "BenchCar";
            car.Layer = traffic.CarLayer;
            // The traffic keeps round the first player it finds: the route car alone leads it while it drives, as
            // the player's car does in play.
            foreach (var p in TrafficPlayers.Of(_ctx).All) _resting.Add(p);
            foreach (var p in _resting) p.Enabled = false;
            car.AddComponent<TrafficPlayer>();
            car.AddComponent<FollowPath>(f => { f.Points = points; f.Speed = traffic.MaxSpeed; });
            _routeCar = car;
            _mainCamera?.SceneObject.AddComponent<FollowBehind>(f => f.Target = car.Transform);
        }
    }
}

/// <summary>Keeps a camera behind and above a moving target, looking ahead of it.</summary>
public class FollowBehind : Component
{
    public Transform? Target;
    public float Distance = 9f;
    public float Height = 3.6f;
    public float Smooth = 6f;

    protected override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        var fwd = Target.Forward;
        var want = Target.Position - fwd * Distance + Vector3.UnitY * Height;
        float k = 1 - MathF.Exp(-Smooth * Context.Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(Target.Position + fwd * 6 + Vector3.UnitY * 1.2f);
    }
}

/// <summary>Moves its object along a path at a steady speed, facing the way it goes (the bench's route car).</summary>
public class FollowPath : Component
{
    public List<Vector3> Points = new();
    public float Speed = 11f;
    private int _next = 1;

    protected override void Start()
    {
        if (Points.Count > 1) Transform.SetPositionAndRotation(Points[0], MathUtil.LookRotation(Points[1] - Points[0]));
    }

    protected override void Update()
    {
        float step = Speed * Context.Time.DeltaTime;
        var at = Transform.Position;
        while (_next < Points.Count && step > 0)
        {
            var to = Points[_next] - at;
            float d = to.Length();
            if (d > step) { at += to / d * step; break; }
            at = Points[_next++];
            step -= d;
        }
        if (_next >= Points.Count) { Transform.Position = at; return; }
        var dir = Points[_next] - at;
        dir.Y = 0;
        Transform.SetPositionAndRotation(at, dir.LengthSquared() > 1e-6f ? MathUtil.LookRotation(dir) : Transform.Rotation);
    }
}

/// <summary>Drives a car straight ahead at a walking pace (the bench's seat phase).</summary>
public class CruiseSlowly : Component
{
    public VehicleController? Vehicle;

    protected override void FixedUpdate()
    {
        if (Vehicle is null) return;
        Vehicle.SetInputs(Vehicle.Speed < CityBench.SeatSpeed ? 0.35f : 0f, 0f, 0f);
    }
}
