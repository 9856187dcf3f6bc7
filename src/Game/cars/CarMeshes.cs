using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// Mesh pieces for car bodies: a side silhouette extruded across the car with rounded edges, so panels read
/// as pressed metal rather than boxes, plus small helpers for wheels and trim.
/// </summary>
public static class CarMeshes
{
    /// <summary>A rounded box with two corner segments unless asked: enough at a car part's size.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 2) => MeshBuilder.RoundedBox(size, radius, segments);

    /// <summary>Rounds a closed outline by cutting its corners (Chaikin), <paramref name="passes"/> times.</summary>
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> outline, int passes = 2)
    {
        var pts = outline.ToList();
        for (int p = 0; p < passes; p++)
        {
            var next = new List<Vector2>(pts.Count * 2);
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                next.Add(Vector2.Lerp(a, b, 0.25f));
                next.Add(Vector2.Lerp(a, b, 0.75f));
            }
            pts = next;
        }
        return pts;
    }

    /// <summary>Points of an arc around a centre, from one angle to another (radians, 0 = +z, π/2 = +y).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float from, float to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            yield return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// Extrudes a closed side outline (points as (z, y)) across x, <paramref name="halfWidth"/> each side, with its
    /// side edges rounded by <paramref name="radius"/>. <paramref name="taper"/> narrows the piece by that many
    /// metres per metre of height above <paramref name="taperFrom"/> (a cabin's sloping sides).
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float halfWidth, float radius,
        float taper = 0f, float taperFrom = 0f, int bevelSteps = 3)
    {
        var mb = new Builder();
        int n = outline.Count;
        var pts = outline.ToArray();
        float area = 0;
        for (int i = 0; i < n; i++) { var a = pts[i]; var b = pts[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float turn = area >= 0 ? 1f : -1f;
        var normals = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i - 1 + n) % n]; var cur = pts[i]; var next = pts[(i + 1) % n];
            var e0 = Vector2.Normalize(cur - prev); var e1 = Vector2.Normalize(next - cur);
            var n0 = new Vector2(e0.Y, -e0.X) * turn; var n1 = new Vector2(e1.Y, -e1.X) * turn;
            var nn = n0 + n1;
            normals[i] = nn.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(nn);
        }
        float zMin = pts.Min(p => p.X), zMax = pts.Max(p => p.X), yMin = pts.Min(p => p.Y), yMax = pts.Max(p => p.Y);
        float len = MathF.Max(zMax - zMin, 0.01f), hgt = MathF.Max(yMax - yMin, 0.01f);
        float HalfAt(float y) => MathF.Max(radius + 0.02f, halfWidth - MathF.Max(0, y - taperFrom) * taper);
        Vector3 P(float x, Vector2 zy) => new(x, zy.Y, zy.X);

        int ringSize = 2 * (bevelSteps + 1);
        int start = mb.VertexCount;
        for (int i = 0; i < n; i++)
        {
            float hw = HalfAt(pts[i].Y);
            var nrm = normals[i];
            var centre = pts[i] - nrm * radius;
            float u = (pts[i].X - zMin) / len;
            for (int side = -1; side <= 1; side += 2)
                for (int k = 0; k <= bevelSteps; k++)
                {
                    // Left side runs from the side face to the top; right side from the top to the side face.
                    float phi = MathF.PI / 2 * (side < 0 ? 1f - (float)k / bevelSteps : (float)k / bevelSteps);
                    float x = side * (hw - radius + radius * MathF.Sin(phi));
                    var zy = centre + nrm * (radius * MathF.Cos(phi));
                    var normal = Vector3.Normalize(new Vector3(side * MathF.Sin(phi), nrm.Y * MathF.Cos(phi), nrm.X * MathF.Cos(phi)));
                    // Across the car on the wrapped surface (racing stripes run down the middle), by height on the flat sides.
                    float v = 0.5f + x / (2f * halfWidth);
                    mb.AddVertex(P(x, zy), normal, new Vector2(u, v));
                }
        }
        for (int i = 0; i < n; i++)
        {
            int r0 = start + i * ringSize, r1 = start + ((i + 1) % n) * ringSize;
            for (int k = 0; k + 1 < ringSize; k++) { mb.Facing(r0 + k, r1 + k, r1 + k + 1); mb.Facing(r0 + k, r1 + k + 1, r0 + k + 1); }
        }
        // Flat sides over the outline pulled in by the rounding; triangulated on the outline itself, since pulling a
        // tight inner corner in can fold the pulled-in copy over itself.
        var tris = EarClip(pts);
        for (int side = -1; side <= 1; side += 2)
        {
            var inner = new Vector2[n];
            int first = mb.VertexCount;
            for (int i = 0; i < n; i++)
            {
                inner[i] = pts[i] - normals[i] * radius;
                float hw = HalfAt(pts[i].Y);
                mb.AddVertex(P(side * hw, inner[i]), new Vector3(side, 0, 0), new Vector2((inner[i].X - zMin) / len, 1f - (inner[i].Y - yMin) / hgt));
            }
            foreach (var (a, b, c) in tris) mb.Facing(first + a, first + b, first + c);
        }
        return mb.ToMesh("Extrusion");
    }

    /// <summary>Triangles of a simple polygon by ear clipping (either winding).</summary>
    public static List<(int, int, int)> EarClip(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, poly.Count).ToList();
        float area = 0;
        for (int i = 0; i < poly.Count; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Count]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area >= 0 ? 1 : -1;
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross * sign <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    var q = poly[j];
                    if (q == a || q == b || q == c) continue;
                    if (StrictlyInside(q, a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A degenerate outline: drop a point rather than loop for ever.
            if (!clipped) idx.RemoveAt(0);
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    // Points on an edge do not block an ear: straight runs of an outline are full of them.
    private static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        const float eps = 1e-7f;
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        return (d1 > eps && d2 > eps && d3 > eps) || (d1 < -eps && d2 < -eps && d3 < -eps);
    }

    /// <summary>Vertex lists with triangles wound to face along their normals (front faces clockwise from outside).</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _p = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int VertexCount => _p.Count;

        public void AddVertex(Vector3 p, Vector3 n, Vector2 uv) { _p.Add(p); _n.Add(n); _uv.Add(uv); }

        public void Facing(int a, int b, int c)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            var n = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(cross, n) >= 0) { _i.Add(a); _i.Add(b); _i.Add(c); }
            else { _i.Add(a); _i.Add(c); _i.Add(b); }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            m.SetData(_p.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray());
            return m;
        }
    }

    /// <summary>A wheel's tyre: a tread along x with rounded shoulders and ring side walls that leave the rim open.</summary>
    public static Mesh Tyre(float radius, float width)
    {
        const int segments = 24;
        // Profile of half the tyre from the bead (inner radius) over the shoulder to the centre of the tread.
        var profile = new List<Vector2>();
        float inner = radius * 0.68f, hw = width * 0.5f, shoulder = MathF.Min(radius * 0.22f, hw * 0.8f);
        profile.Add(new Vector2(hw, inner));
        profile.Add(new Vector2(hw, radius - shoulder));
        for (int k = 1; k <= 4; k++)
        {
            float a = MathF.PI / 2 * k / 4;
            profile.Add(new Vector2(hw - shoulder + shoulder * MathF.Cos(a), radius - shoulder + shoulder * MathF.Sin(a)));
        }
        profile.Add(new Vector2(0, radius));
        var mb = new Builder();
        for (int side = -1; side <= 1; side += 2)
        {
            int start = mb.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                float cy = MathF.Cos(phi), sz = MathF.Sin(phi);
                for (int k = 0; k < profile.Count; k++)
                {
                    var p = profile[k];
                    // Normals: side walls face out along x, the tread outwards, the shoulder in between.
                    var n2 = k == 0 ? new Vector2(1, 0) : k == profile.Count - 1 ? new Vector2(0, 1) : Vector2.Normalize(p - new Vector2(hw - shoulder, radius - shoulder));
                    if (k == 1) n2 = new Vector2(1, 0);
                    mb.AddVertex(new Vector3(side * p.X, p.Y * cy, p.Y * sz), Vector3.Normalize(new Vector3(side * n2.X, n2.Y * cy, n2.Y * sz)), new Vector2((float)j / segments, k / (float)(profile.Count - 1)));
                }
            }
            int w = profile.Count;
            for (int j = 0; j < segments; j++)
                for (int k = 0; k + 1 < w; k++)
                {
                    int a = start + j * w + k, b = a + w;
                    mb.Facing(a, b, b + 1); mb.Facing(a, b + 1, a + 1);
                }
        }
        return mb.ToMesh("Tyre");
    }
}
