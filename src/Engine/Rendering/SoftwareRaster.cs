/*
 * Rasterises meshes on the CPU into three per-pixel arrays for depth, colour and alpha, which
 * successive draws share until the next Clear. Draw walks the object tree, DrawMesh projects the
 * vertices once per mesh, and Triangle tests and shades the pixels; ToTexture then turns the
 * unclamped colours into bytes. The background has to be laid down before drawing, since both
 * Clear and Gradient overwrite colour and alpha.
 */
namespace CityDrive.Engine.Rendering;

/// <summary>
/// A small software renderer for pictures made without a window: car icons for the showrooms, and shots of a
/// scene in headless runs. It draws the enabled mesh renderers under a root with the scene's material model in
/// brief (colour, texture, vertex colour, smoothness as a highlight, emission, dirt) lit by a sun and ambient light.
/// </summary>
public sealed class SoftwareRaster
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Holds clip W, the distance along the view, rather than a 0..1 depth; float.MaxValue means
    /// nothing opaque is there yet. Like the other two arrays it is indexed y * Width + x, with row
    /// 0 at the top.
    /// </summary>
    private readonly float[] _depth;
    private readonly Vector3[] _color;
    private readonly float[] _alpha;

    /// <summary>
    /// The way the light travels, so shading negates it. Keep it unit length: the diffuse term uses
    /// the dot product as it comes.
    /// </summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Vector3 SunColor = new(1.05f, 1.0f, 0.95f);
    public Vector3 Ambient = new(0.42f, 0.44f, 0.5f);
    /// <summary>
    /// Read by Clear alone. The constructor has already cleared with the default, so a new value
    /// shows after another Clear.
    /// </summary>
    public Color Background = new(0, 0, 0, 0);

    public SoftwareRaster(int width, int height)
    {
        Width = width; Height = height;
        _depth = new float[width * height];
        _color = new Vector3[width * height];
        _alpha = new float[width * height];
        Clear();
    }

    public void Clear()
    {
        Array.Fill(_depth, float.MaxValue);
        Array.Fill(_color, new Vector3(Background.r, Background.g, Background.b));
        Array.Fill(_alpha, Background.a);
    }

    /// <summary>Fills the background with a vertical gradient (a studio backdrop).</summary>
    public void Gradient(Color top, Color bottom)
    {
        // Leaves depth untouched, so it belongs before Draw. Math.Max keeps a picture one row high
        // from dividing by zero; that row gets the top colour.
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, (float)y / Math.Max(1, Height - 1));
            for (int x = 0; x < Width; x++) { _color[y * Width + x] = new(c.r, c.g, c.b); _alpha[y * Width + x] = 1f; }
        }
    }

    /// <summary>Draws every active mesh renderer under <paramref name="root"/> (its own object included) seen from a camera pose.</summary>
    public void Draw(SceneObject root, Matrix4x4 view, float fovDegrees, bool includeInactive = false)
    {
        // Later steps read clip X, Y and W but not Z, so nothing is cut off at the far distance.
        var proj = Camera.Perspective(fovDegrees, (float)Width / Height, 0.1f, 500f);
        var viewProj = view * proj;
        Matrix4x4.Invert(view, out var camWorld);
        var camPos = camWorld.Translation;
        foreach (var o in root.SelfAndDescendants())
        {
            if (!includeInactive && !Visible(o, root)) continue;
            foreach (var r in o.GetComponents<MeshRenderer>())
            {
                if (!r.Enabled || r.Mesh is null) continue;
                DrawMesh(r.Mesh, r, o.Transform.LocalToWorld, viewProj, camPos);
            }
        }
    }

    // Follows the objects' own active flags, so templates and cars still being built draw as they will show.
    private static bool Visible(SceneObject o, SceneObject root)
    {
        // Stops after testing the root's own flag: an inactive parent above the root hides
        // nothing, while an inactive root hides everything.
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf) return false;
            if (t.SceneObject == root) break;
        }
        return true;
    }

    private void DrawMesh(Mesh mesh, MeshRenderer r, Matrix4x4 world, Matrix4x4 viewProj, Vector3 camPos)
    {
        // The inverse transpose keeps normals perpendicular under uneven scale. With X doubled,
        // the slope (1,-1,0) becomes (2,-1,0) and its normal (1,1,0) becomes (0.5,1,0), whose dot
        // product is still 0.
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        var wp = new Vector3[mesh.VertexCount];
        var wn = new Vector3[mesh.VertexCount];
        var sp = new Vector4[mesh.VertexCount];
        for (int i = 0; i < wp.Length; i++)
        {
            wp[i] = Vector3.Transform(mesh.Positions[i], world);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalM);
            // A zero normal, or NaN from a world matrix with no inverse, fails the comparison and
            // falls back to up.
            wn[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var clip = Vector4.Transform(new Vector4(wp[i], 1), viewProj);
            // Packs pixel X, pixel Y, clip W and a validity flag. At width 200, X/W = 0.5 lands on
            // pixel 150; Y is flipped because rows run downwards. Points at or behind the camera
            // get flag -1, as dividing by their W would blow up or mirror them.
            sp[i] = clip.W > 0.05f ? new Vector4((clip.X / clip.W * 0.5f + 0.5f) * Width, (0.5f - clip.Y / clip.W * 0.5f) * Height, clip.W, 1) : new Vector4(0, 0, 0, -1);
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = r.MaterialFor(s);
            if (mat is null) continue;
            var (start, count) = mesh.GetSubMesh(s);
            for (int t = start; t + 2 < start + count; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                // One invalid corner drops the whole triangle; there is no clipping into smaller
                // pieces.
                if (sp[a].W < 0 || sp[b].W < 0 || sp[c].W < 0) continue;
                Triangle(mesh, mat, a, b, c, sp, wp, wn, camPos);
            }
        }
    }

    private void Triangle(Mesh mesh, Material mat, int ia, int ib, int ic, Vector4[] sp, Vector3[] wp, Vector3[] wn, Vector3 camPos)
    {
        var a = sp[ia]; var b = sp[ib]; var c = sp[ic];
        // Twice the signed area: (0,0), (10,0), (0,10) gives 100. The sign tells the facing and
        // the value scales the weights below.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        // Front faces are clockwise on screen (y down makes that a positive area here).
        if (area < 0 && !mat.DoubleSided) return;
        // Clamping the box to the picture keeps the pixel index in range; a triangle wholly
        // outside ends with min above max.
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;
        var baseColor = mat.Color;
        var tex = mat.MainTexture;
        var scale = mat.MainTextureScale; var offset = mat.MainTextureOffset;
        var emission = mat.EmissionColor;
        float gloss = Math.Clamp(mat.Smoothness, 0f, 1f), dirt = Math.Clamp(mat.Dirt, 0f, 1f);
        var dirtColor = mat.DirtColor;
        var vc = mesh.Colors;
        bool transparent = mat.IsTransparent;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes inside weights positive for either winding, so
                // double-sided back faces pass the same test. In the triangle above, point
                // (2.5,2.5) gives 0.5, 0.25 and 0.25.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Perspective-correct weights.
                float iz = w0 / a.Z + w1 / b.Z + w2 / c.Z;
                // 1/W is linear across the screen, W is not. Halfway between W 2 and W 6 the depth
                // is 3, and the corrected weights are 0.75 and 0.25, favouring the nearer corner.
                float depth = 1f / iz;
                int pi = y * Width + x;
                if (depth >= _depth[pi]) continue;
                float p0 = w0 / a.Z * depth, p1 = w1 / b.Z * depth, p2 = w2 / c.Z * depth;
                var col = baseColor;
                if (vc is not null) col *= Mix(vc[ia], vc[ib], vc[ic], p0, p1, p2);
                if (tex is not null)
                {
                    var uv = mesh.Uvs[ia] * p0 + mesh.Uvs[ib] * p1 + mesh.Uvs[ic] * p2;
                    col *= Sample(tex, uv * scale + offset);
                }
                // Skipped before any depth is written, so clear texels leave holes even in opaque
                // materials.
                if (col.a < 0.02f) continue;
                var n = Vector3.Normalize(wn[ia] * p0 + wn[ib] * p1 + wn[ic] * p2);
                // Back faces are lit from the side the camera sees.
                if (area < 0) n = -n;
                var pos = wp[ia] * p0 + wp[ib] * p1 + wp[ic] * p2;
                var albedo = Vector3.Lerp(new Vector3(col.r, col.g, col.b), new Vector3(dirtColor.r, dirtColor.g, dirtColor.b), dirt * 0.85f);
                Vector3 lit;
                if (mat.Unlit) lit = albedo;
                else
                {
                    float diff = MathF.Max(0, Vector3.Dot(n, -SunDirection));
                    var toCam = Vector3.Normalize(camPos - pos);
                    var h = Vector3.Normalize(toCam - SunDirection);
                    // The exponent runs from 8 to 98 with gloss, tightening the highlight; full
                    // dirt removes it.
                    float spec = gloss * (1 - dirt) * MathF.Pow(MathF.Max(0, Vector3.Dot(n, h)), 8 + gloss * 90);
                    // A faint sky reflection so glossy paint reads as glossy from any angle.
                    float fres = gloss * 0.25f * MathF.Pow(1 - MathF.Max(0, Vector3.Dot(n, toCam)), 3);
                    // Ambient falls from full on upward faces to half on downward ones. Highlights
                    // are added outside the albedo, so they stay white on dark paint.
                    lit = albedo * (Ambient * (0.75f + 0.25f * n.Y) + SunColor * diff) + new Vector3(spec + fres);
                }
                lit += new Vector3(emission.r, emission.g, emission.b);
                if (transparent)
                {
                    // Blends without writing depth, so the stored depth stays that of the opaque
                    // surface behind.
                    _color[pi] = Vector3.Lerp(_color[pi], lit, col.a);
                    _alpha[pi] = MathF.Max(_alpha[pi], col.a);
                }
                else
                {
                    _color[pi] = lit;
                    _alpha[pi] = 1f;
                    _depth[pi] = depth;
                }
            }
    }

    private static Color Mix(Color a, Color b, Color c, float p0, float p1, float p2) =>
        new(a.r * p0 + b.r * p1 + c.r * p2, a.g * p0 + b.g * p1 + c.g * p2, a.b * p0 + b.b * p1 + c.b * p2, a.a * p0 + b.a * p1 + c.a * p2);

    private static Color Sample(Texture t, Vector2 uv)
    {
        // Wraps so textures repeat: -0.25 reads at 0.75. The clamp below catches a fraction that
        // rounds up to 1.
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        int x = Math.Clamp((int)(u * t.Width), 0, t.Width - 1), y = Math.Clamp((int)(v * t.Height), 0, t.Height - 1);
        return t.GetPixel(x, y);
    }

    /// <summary>The picture as a texture (gamma-ish tone mapped).</summary>
    public Texture ToTexture(string name = "raster")
    {
        var t = new Texture(Width, Height, name);
        for (int i = 0; i < _color.Length; i++)
        {
            var c = _color[i];
            c = new Vector3(Tone(c.X), Tone(c.Y), Tone(c.Z));
            t.Pixels[i * 4] = (byte)(c.X * 255);
            t.Pixels[i * 4 + 1] = (byte)(c.Y * 255);
            t.Pixels[i * 4 + 2] = (byte)(c.Z * 255);
            t.Pixels[i * 4 + 3] = (byte)(Math.Clamp(_alpha[i], 0, 1) * 255);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Compresses brights gently: 1 becomes about 0.87 (byte 221), and white is reached near 1.18.
    /// The clamp keeps the byte casts in range.
    /// </summary>
    private static float Tone(float v) => Math.Clamp(v / (1 + v * 0.15f), 0f, 1f);

    /// <summary>A view matrix of a camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target)
    {
        var rot = MathUtil.LookRotation(target - eye, Vector3.UnitY);
        // Inverse of the camera's pose: with row vectors the move to the eye comes first, then the
        // undone rotation.
        return Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
    }

    /// <summary>Writes a texture as a PNG file.</summary>
    public static void SavePng(Texture t, string path) => PngWriter.Save(t, path);
}
