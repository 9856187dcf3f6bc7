using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.World.City;

namespace CityDrive.Game.World;

/// <summary>
/// Drives a scripted route through the city with 15 traffic cars and measures each frame: the whole frame with
/// drawing, the logic part of it (traffic, physics, components) and the draws the camera would issue.
/// </summary>
public static class CityBench
{
    public const int TrafficCars = 15;

    /// <summary>Headless: loads the city, steps it for <paramref name="seconds"/> of game time and returns the result line.</summary>
    public static string Run(EngineContext ctx, float seconds)
    {
        var probe = Begin(ctx, seconds);
        int guard = (int)(seconds * 60) + 600;
        while (!probe.Done && guard-- > 0) ctx.Step(1f / 60f);
        return probe.Result();
    }

    /// <summary>Starts the bench in a running host; <paramref name="finished"/> gets the line, then the game is asked to quit.</summary>
    public static Probe Begin(EngineContext ctx, float seconds, Action<string>? finished = null)
    {
        KsData.Data.NumberOfTrafficCars = TrafficCars;
        var probe = new Probe(ctx, seconds, finished);
        ctx.AddSystem(probe);
        ctx.Scenes.Load(CityScenes.City);
        return probe;
    }

    public sealed class Probe : IEngineSystem
    {
        private readonly EngineContext _ctx;
        private readonly float _seconds;
        private readonly Action<string>? _finished;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<double> _frame = new(), _sim = new();
        private readonly List<int> _draws = new();
        private double _frameStart, _simEnd;
        private bool _running;
        private double _startTime;
        private Action? _innerDraw;
        private bool _wrapped;

        internal Probe(EngineContext ctx, float seconds, Action<string>? finished)
        {
            _ctx = ctx; _seconds = seconds; _finished = finished;
        }

        public bool Done { get; private set; }

        int IEngineSystem.Order => -1000;

        void IEngineSystem.BeginFrame()
        {
            _frameStart = _clock.Elapsed.TotalMilliseconds;
            if (!_wrapped && _ctx.Draw is not null)
            {
                // Time the logic apart from the drawing: the drawing ends the logic's part of the frame.
                _innerDraw = _ctx.Draw;
                _ctx.Draw = () => { _simEnd = _clock.Elapsed.TotalMilliseconds; _innerDraw(); };
                _wrapped = true;
            }
        }

        void IEngineSystem.AfterLateUpdate()
        {
            _simEnd = _clock.Elapsed.TotalMilliseconds;
            if (!_running && _ctx.Scenes.Active.Name == CityScenes.City && SceneObject.FindFirst<TrafficSystem>() is { } traffic && traffic.Cars.Count > 0)
            {
                SetUpRoute(traffic);
                _running = true;
                _startTime = _ctx.Time.Time;
            }
        }

        void IEngineSystem.EndFrame()
        {
            if (!_running || Done) return;
            double now = _clock.Elapsed.TotalMilliseconds;
            _frame.Add(now - _frameStart);
            _sim.Add(_simEnd - _frameStart);
            _draws.Add(CountDraws());
            if (_ctx.Time.Time - _startTime >= _seconds)
            {
                Done = true;
                var line = Result();
                Log.Info(line);
                _finished?.Invoke(line);
                if (_finished is not null) _ctx.RequestQuit();
            }
        }

        public string Result()
        {
            return string.Format(CultureInfo.InvariantCulture, "bench frames={0} frame_ms_p50={1:F2} frame_ms_p95={2:F2} sim_ms_p50={3:F2} draw_calls_p50={4}",
                _frame.Count, Percentile(_frame, 0.5), Percentile(_frame, 0.95), Percentile(_sim, 0.5), (int)Percentile(_draws.Select(d => (double)d).ToList(), 0.5));
        }

        private static double Percentile(List<double> v, double q)
        {
            if (v.Count == 0) return 0;
            var s = v.OrderBy(x => x).ToList();
            return s[Math.Clamp((int)Math.Round(q * (s.Count - 1)), 0, s.Count - 1)];
        }

        /// <summary>Sub-meshes of the renderers in the main camera's view and within their layer's distance.</summary>
        private int CountDraws()
        {
            var cam = Camera.MainOf(_ctx);
            if (cam is null) return 0;
            var frustum = new Frustum(cam.ViewProjection);
            int n = 0;
            foreach (var r in SceneObject.FindAll<MeshRenderer>())
            {
                if (r.Mesh is null || CullingDistances.Culls(cam, r) || !frustum.Intersects(r.WorldBounds)) continue;
                n += r.Mesh.SubMeshCount;
            }
            return n;
        }

        /// <summary>The route car is one more traffic car the camera rides behind; traffic treats it as the player.</summary>
        private static void SetUpRoute(TrafficSystem traffic)
        {
            int lane = traffic.Graph!.Lanes.Count / 2;
            var car = traffic.AddCarAt(lane, 5);
            car.SceneObject.Name = "BenchCar";
            car.SceneObject.AddComponent<TrafficPlayer>();
            var cam = Camera.MainOf(traffic.Context);
            if (cam is not null) cam.SceneObject.AddComponent<FollowBehind>(f => f.Target = car.Transform);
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
