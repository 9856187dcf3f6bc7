using CityDrive.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RMaterial = Raylib_cs.Material;

namespace CityDrive.Engine.Raylib;

/// <summary>Draws the scene of the main camera: sky, opaque renderers, then transparent ones back to front.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxCandidateLights = 48;
    private readonly SceneShader _shader;
    private readonly GpuCache _cache;
    private RMaterial _material;
    private readonly List<(MeshRenderer r, float dist)> _opaque = new(), _transparent = new();
    private readonly List<Light> _candidates = new();
    private readonly Vector4[] _lightPos = new Vector4[SceneShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[SceneShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[SceneShader.MaxLights];
    private readonly int[] _picked = new int[SceneShader.MaxLights];
    private long _lastLightKey = -1;

    public int DrawCalls { get; private set; }
    public int Visible { get; private set; }
    public int Culled { get; private set; }
    public int Triangles { get; private set; }

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _shader = new SceneShader();
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>
    /// Draws every enabled camera in depth order, starting at the last one that clears the screen (those before it
    /// would be painted over); cameras that clear only depth draw on top.
    /// </summary>
    public void Render(EngineContext ctx, int width, int height)
    {
        DrawCalls = Visible = Culled = Triangles = 0;
        var cams = Camera.AllCameras(ctx);
        if (cams.Length == 0) { RL.ClearBackground(ToRl(Color.Black)); return; }
        int first = Array.FindLastIndex(cams, c => c.ClearFlags != CameraClearFlags.DepthOnly);
        if (first < 0) { RL.ClearBackground(ToRl(Color.Black)); first = 0; }
        var rs = RenderSettings.Of(ctx);
        for (int i = first; i < cams.Length; i++) RenderCamera(ctx, cams[i], rs, width, height);
    }

    private void RenderCamera(EngineContext ctx, Camera cam, RenderSettings rs, int width, int height)
    {
        ClearAndSky(cam, rs, width, height);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var frustum = new Frustum(view * proj);
        var camPos = cam.Transform.Position;
        Collect(ctx, cam, frustum, camPos);
        CollectLights(ctx, frustum, camPos);

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // Our matrices are row-vector (System.Numerics); raylib's are column-vector.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Front faces wind clockwise on screen, which GL calls back faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        SetFrameUniforms(ctx, rs, camPos);
        _lastLightKey = -1;

        // Near to far, so the depth test spares the hidden pixels the lighting work.
        _opaque.Sort((a, b) => a.dist.CompareTo(b.dist));
        foreach (var (r, _) in _opaque) Draw(r);
        _transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in _transparent) Draw(r);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void ClearAndSky(Camera cam, RenderSettings rs, int width, int height)
    {
        if (cam.ClearFlags == CameraClearFlags.SolidColor) { RL.ClearBackground(ToRl(cam.BackgroundColor)); return; }
        if (cam.ClearFlags == CameraClearFlags.DepthOnly) { ClearDepth(); return; }
        var horizon = rs.Fog ? rs.FogColor : rs.HorizonColor;
        RL.ClearBackground(ToRl(horizon));
        // A gradient from the horizon up to 40 degrees above it, then the sky colour.
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            // Looking straight up or down: the horizon lies off the screen along the camera's up.
            var u = cam.Transform.Up;
            flat = new Vector3(u.X, 0, u.Z) * (f.Y > 0 ? -1 : 1);
        }
        if (flat.LengthSquared() < 1e-6f) { RL.ClearBackground(ToRl(f.Y > 0 ? rs.SkyColor : horizon)); return; }
        flat = Vector3.Normalize(flat);
        var p = cam.Transform.Position;
        float yHorizon = ScreenY(cam, p + flat * 100f, height);
        float yHigh = ScreenY(cam, p + (flat * MathF.Cos(0.7f) + Vector3.UnitY * MathF.Sin(0.7f)) * 100f, height);
        int top = (int)Math.Clamp(yHigh, -1, height + 1), bottom = (int)Math.Clamp(yHorizon, -1, height + 1);
        if (top > 0) RL.DrawRectangle(0, 0, width, top, ToRl(rs.SkyColor));
        if (bottom > top) RL.DrawRectangleGradientV(0, top, width, bottom - top, ToRl(rs.SkyColor), ToRl(horizon));
    }

    private static delegate* unmanaged<uint, void> s_glClear;

    // rlgl clears colour and depth together; an overlay camera must keep the colour.
    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_glClear == null)
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var h)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(h, "glClear", out var f))
                s_glClear = (delegate* unmanaged<uint, void>)f;
            else return;
        }
        s_glClear(0x100); // GL_DEPTH_BUFFER_BIT
    }

    private static float ScreenY(Camera cam, Vector3 world, int height)
    {
        var s = cam.WorldToScreenPoint(world);
        // Screen points are in window pixels; the target may be smaller (render scale).
        return s.Z <= 0 ? (world.Y > cam.Transform.Position.Y ? -1 : height + 1) : s.Y * height / cam.PixelHeight;
    }

    private void Collect(EngineContext ctx, Camera cam, Frustum frustum, Vector3 camPos)
    {
        _opaque.Clear(); _transparent.Clear();
        foreach (var r in RenderRegistry.Of(ctx).Renderers)
        {
            if (r.Mesh is null || r.SharedMaterials.Length == 0) continue;
            if ((cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) { Culled++; continue; }
            if (Services.CullingDistances.Culls(cam, r)) { Culled++; continue; }
            float d = Vector3.DistanceSquared(b.Center, camPos);
            bool transparent = false;
            foreach (var m in r.SharedMaterials) transparent |= m.IsTransparent;
            (transparent ? _transparent : _opaque).Add((r, d));
            Visible++;
        }
    }

    private void CollectLights(EngineContext ctx, Frustum frustum, Vector3 camPos)
    {
        _candidates.Clear();
        foreach (var l in RenderRegistry.Of(ctx).Lights)
        {
            if (l.Type == LightType.Directional || l.Intensity <= 0 || l.Range <= 0) continue;
            if (!frustum.Intersects(new Bounds(l.Transform.Position, new Vector3(l.Range * 2f)))) continue;
            _candidates.Add(l);
        }
        _candidates.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(b.Transform.Position, camPos)));
        if (_candidates.Count > MaxCandidateLights) _candidates.RemoveRange(MaxCandidateLights, _candidates.Count - MaxCandidateLights);
    }

    private void SetFrameUniforms(EngineContext ctx, RenderSettings rs, Vector3 camPos)
    {
        var s = _shader;
        s.Set(s.CamPos, camPos);
        var sun = rs.ResolveSun(ctx);
        s.Set(s.SunDir, sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction));
        s.Set(s.SunColor, sun is null ? Vector3.Zero : new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * sun.Intensity);
        s.Set(s.Ambient, new Vector3(rs.AmbientColor.r, rs.AmbientColor.g, rs.AmbientColor.b) * rs.AmbientIntensity);
        s.Set(s.SkyColor, rs.SkyColor);
        s.Set(s.HorizonColor, rs.Fog ? rs.FogColor : rs.HorizonColor);
        s.Set(s.FogColor, rs.FogColor);
        s.Set(s.FogParams, new Vector4(rs.FogStart, rs.FogEnd, rs.FogDensity, !rs.Fog ? 0 : rs.FogMode == FogMode.Linear ? 1 : 2));
    }

    // The nearest lights (to the camera) that reach this renderer's box.
    private void SetLights(in Bounds b)
    {
        int count = 0;
        long key = 17;
        for (int i = 0; i < _candidates.Count && count < SceneShader.MaxLights; i++)
        {
            var l = _candidates[i];
            var p = l.Transform.Position;
            var closest = Vector3.Clamp(p, b.Min, b.Max);
            if (Vector3.DistanceSquared(closest, p) > l.Range * l.Range) continue;
            _picked[count++] = i;
            key = key * 31 + i + 1;
        }
        key = key * 31 + count;
        if (key == _lastLightKey) return;
        _lastLightKey = key;
        for (int k = 0; k < count; k++)
        {
            var l = _candidates[_picked[k]];
            var p = l.Transform.Position;
            _lightPos[k] = new Vector4(p, l.Range);
            _lightColor[k] = new Vector4(l.Color.r * l.Intensity, l.Color.g * l.Intensity, l.Color.b * l.Intensity, l.Type == LightType.Spot ? 2 : 1);
            var d = Vector3.Normalize(l.Direction);
            _lightDir[k] = new Vector4(d, MathF.Cos(l.SpotAngle * 0.5f * MathUtil.Deg2Rad));
        }
        _shader.Set(_shader.LightCount, count);
        _shader.Set(_shader.LightPos, _lightPos, count);
        _shader.Set(_shader.LightColor, _lightColor, count);
        _shader.Set(_shader.LightDir, _lightDir, count);
    }

    private void Draw(MeshRenderer r)
    {
        var parts = _cache.Get(r.Mesh!);
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        SetLights(r.WorldBounds);
        for (int sub = 0; sub < parts.Length; sub++)
        {
            var m = r.MaterialFor(sub);
            if (m is null || parts[sub].Count == 0) continue;
            SetMaterial(m);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            foreach (var piece in parts[sub]) { RL.DrawMesh(piece, _material, model); DrawCalls++; Triangles += piece.TriangleCount; }
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void SetMaterial(Material m)
    {
        var s = _shader;
        var c = m.Color;
        s.Set(s.BaseColor, new Vector4(c.r, c.g, c.b, c.a));
        s.Set(s.Emission, m.EmissionColor);
        s.Set(s.Surface, new Vector4(Math.Clamp(m.Smoothness, 0, 1), Math.Clamp(m.Reflection, 0, 1), Math.Clamp(m.Dirt, 0, 1), m.Unlit ? 1 : 0));
        s.Set(s.DirtColor, m.DirtColor);
        var scale = m.MainTextureScale; var offset = m.MainTextureOffset;
        s.Set(s.TexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        _material.Maps[0].Texture = _cache.Get(m.MainTexture, forScene: true);
    }

    internal static Raylib_cs.Color ToRl(Color c) =>
        new(GpuCache.ToByte(c.r), GpuCache.ToByte(c.g), GpuCache.ToByte(c.b), GpuCache.ToByte(c.a));

    public void Dispose()
    {
        _shader.Dispose();
        // The default material's maps belong to raylib; only its shader was ours.
        RL.MemFree(_material.Maps);
    }
}
