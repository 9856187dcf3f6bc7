namespace CityDrive.Engine.Services;

/// <summary>The lanes traffic drives on: straight pieces between stop lines, joined through the junctions they end at.</summary>
public sealed class TrafficLaneGraph
{
    public sealed class Lane
    {
        public int Index;
        public Vector3 Start, End;
        /// <summary>The junction the lane ends at; one car at a time crosses a junction.</summary>
        public int Junction;
        public int[] Next = Array.Empty<int>();
        public Vector3 Direction => MathUtil.SafeNormalize(End - Start);
        public float Length => Vector3.Distance(Start, End);
    }

    public List<Lane> Lanes { get; } = new();
    public int JunctionCount { get; set; }

    public Lane Add(Vector3 start, Vector3 end, int junction, params int[] next)
    {
        var l = new Lane { Index = Lanes.Count, Start = start, End = end, Junction = junction, Next = next };
        Lanes.Add(l);
        JunctionCount = Math.Max(JunctionCount, junction + 1);
        return l;
    }

    /// <summary>The curve from the end of one lane to the start of the next, through the junction.</summary>
    public sealed class Connector
    {
        private readonly Vector3 _p0, _p1, _p2;
        private readonly float[] _arc;
        private const int Samples = 12;

        public Connector(Lane from, Lane to)
        {
            _p0 = from.End; _p2 = to.Start;
            var d0 = from.Direction; var d2 = to.Direction;
            float cross = d0.X * d2.Z - d0.Z * d2.X;
            if (MathF.Abs(cross) < 0.2f) _p1 = (_p0 + _p2) / 2;
            else
            {
                // Where the two lane lines meet is the corner the turn bends around.
                var w = _p2 - _p0;
                float t = (w.X * d2.Z - w.Z * d2.X) / cross;
                _p1 = _p0 + d0 * t;
            }
            _arc = new float[Samples + 1];
            var prev = _p0;
            for (int i = 1; i <= Samples; i++)
            {
                var p = Point((float)i / Samples);
                _arc[i] = _arc[i - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
            IsTurn = MathF.Abs(cross) >= 0.2f;
        }

        public float Length => _arc[Samples];
        public bool IsTurn { get; }

        private Vector3 Point(float t) => (1 - t) * (1 - t) * _p0 + 2 * (1 - t) * t * _p1 + t * t * _p2;
        private Vector3 Tangent(float t) => 2 * (1 - t) * (_p1 - _p0) + 2 * t * (_p2 - _p1);

        /// <summary>Position and heading a distance along the curve.</summary>
        public (Vector3 pos, Vector3 dir) At(float s)
        {
            s = Math.Clamp(s, 0, Length);
            int i = 1;
            while (i < Samples && _arc[i] < s) i++;
            float seg = _arc[i] - _arc[i - 1];
            float t = (i - 1 + (seg > 0 ? (s - _arc[i - 1]) / seg : 0)) / Samples;
            return (Point(t), MathUtil.SafeNormalize(Tangent(t)));
        }
    }
}
