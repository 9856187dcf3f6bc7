using CityDrive.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RMaterial = Raylib_cs.Material;

namespace CityDrive.Engine.Raylib;

/// <summary>Draws the scene of the main camera: sky, opaque renderers, then transparent ones back to front.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly SceneShader _shader;
    private readonly GpuCache _cache;
    /// <summary>
    /// The shader is fixed in the constructor, while Draw overwrites maps 0 and 1 before it calls
    /// DrawMesh, so the maps carry nothing over from one draw to the next.
    /// </summary>
    private RMaterial _material;
    private readonly SceneDrawList _list = new();
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// These three arrays are refilled in place to avoid allocating per draw; only the first count
    /// entries sent with LightCount have meaning.
    /// </summary>
    private readonly Vector4[] _lightPos = new Vector4[SceneShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[SceneShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[SceneShader.MaxLights];
    /// <summary>
    /// Holds indices into the current camera's light list, valid up to _lastLightCount; after a
    /// rebuild the same index may name another light.
    /// </summary>
    private readonly int[] _lastLights = new int[SceneShader.MaxLights];
    private int _lastLightCount = -1;
    private Material? _lastMaterial;
    private int _lastMaterialVersion;
    /// <summary>
    /// The first is the current view's strength, the second the value the shader holds, which is 0
    /// after a draw that is not ground-lit.
    /// </summary>
    private float _groundScale, _lastGroundScale;
    private Raylib_cs.Texture2D _groundTexture;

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
        // The counters add up over all cameras drawn in this call, so they are cleared here and
        // not in RenderCamera.
        DrawCalls = Visible = Culled = Triangles = 0;
        SceneDrawList.Cameras(ctx, _cameras);
        if (_cameras.Count == 0) { RL.ClearBackground(ToRl(Color.Black)); return; }
        // The result is -1 when every camera is DepthOnly; the screen is then cleared to black
        // here and drawing starts at the first camera.
        int first = _cameras.FindLastIndex(c => c.ClearFlags != CameraClearFlags.DepthOnly);
        if (first < 0) { RL.ClearBackground(ToRl(Color.Black)); first = 0; }
        var rs = RenderSettings.Of(ctx);
        for (int i = first; i < _cameras.Count; i++) RenderCamera(ctx, _cameras[i], rs, width, height);
    }

    private void RenderCamera(EngineContext ctx, Camera cam, RenderSettings rs, int width, int height)
    {
        ClearAndSky(cam, rs, width, height);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var camPos = cam.Transform.Position;
        // Must precede the draws and SetLights, which read Opaque, Transparent, Lights and
        // LightIndices from this list.
        _list.Build(ctx, cam);
        Visible += _list.Visible;
        Culled += _list.Culled;

        // Flushes the backdrop's batched rectangles while the 2D matrices are still set; drawn
        // later, they would go through the scene's matrices and depth test.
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
        // No real count equals -1 and no material is null, so the first draw of this camera sends
        // everything again.
        _lastLightCount = -1;
        _lastMaterial = null;
        _lastGroundScale = -1;

        var opaque = _list.Opaque;
        for (int i = 0; i < opaque.Count; i++) Draw(opaque[i]);
        // Transparent surfaces are still tested against opaque depth but write none, so they
        // cannot hide one another.
        Rlgl.DisableDepthMask();
        var transparent = _list.Transparent;
        for (int i = 0; i < transparent.Count; i++) Draw(transparent[i]);
        // Depth writes must be back on before the next camera, since glClear leaves the depth
        // buffer alone while the mask is off.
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
        // With fog on, the backdrop fades to the fog colour, so distant fogged geometry blends
        // into it.
        var horizon = rs.Fog ? rs.FogColor : rs.HorizonColor;
        RL.ClearBackground(ToRl(horizon));
        // A gradient from the horizon up to 40 degrees above it, then the sky colour.
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            // Looking straight up or down: the horizon lies off the screen along the camera's up.
            var u = cam.Transform.Up;
            // Tilting up from +Z to straight up turns the camera's up to -Z, so the sign flip
            // gives back the heading +Z; looking straight down, up is already +Z.
            flat = new Vector3(u.X, 0, u.Z) * (f.Y > 0 ? -1 : 1);
        }
        if (flat.LengthSquared() < 1e-6f) { RL.ClearBackground(ToRl(f.Y > 0 ? rs.SkyColor : horizon)); return; }
        flat = Vector3.Normalize(flat);
        var p = cam.Transform.Position;
        float yHorizon = ScreenY(cam, p + flat * 100f, height);
        float yHigh = ScreenY(cam, p + (flat * MathF.Cos(0.7f) + Vector3.UnitY * MathF.Sin(0.7f)) * 100f, height);
        // Clamping just past the edges keeps off-screen values from making huge rectangles. With
        // height 720, yHigh 200 and yHorizon 500, rows 0 to 200 are sky, 200 to 500 are gradient,
        // and the rest keeps the horizon clear colour.
        int top = (int)Math.Clamp(yHigh, -1, height + 1), bottom = (int)Math.Clamp(yHorizon, -1, height + 1);
        if (top > 0) RL.DrawRectangle(0, 0, width, top, ToRl(rs.SkyColor));
        if (bottom > top) RL.DrawRectangleGradientV(0, top, width, bottom - top, ToRl(rs.SkyColor), ToRl(horizon));
    }

    private static delegate* unmanaged<uint, void> s_glClear;

    // rlgl clears colour and depth together; an overlay camera must keep the colour.
    private static void ClearDepth()
    {
        // Queued geometry has to reach the GPU before the clear, or it would be drawn against the
        // emptied depth buffer.
        Rlgl.DrawRenderBatchActive();
        // The entry point is looked up on first use and kept for the process; if the lookup fails,
        // the method returns without clearing and the next call tries again.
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

    /// <summary>
    /// Gives a row in the target, counted from the top. A point behind the camera has no usable
    /// projection, so it goes just past the top or bottom edge by its height relative to the
    /// camera. With PixelHeight 1080 and height 540, a screen Y of 800 becomes 400.
    /// </summary>
    private static float ScreenY(Camera cam, Vector3 world, int height)
    {
        var s = cam.WorldToScreenPoint(world);
        // Screen points are in window pixels; the target may be smaller (render scale).
        return s.Z <= 0 ? (world.Y > cam.Transform.Position.Y ? -1 : height + 1) : s.Y * height / cam.PixelHeight;
    }

    private void SetFrameUniforms(EngineContext ctx, RenderSettings rs, Vector3 camPos)
    {
        var s = _shader;
        s.Set(s.CamPos, camPos);
        var sun = rs.ResolveSun(ctx);
        // Without a sun the direction is still a unit vector and the colour is zero, so the
        // shader's sun terms vanish without a branch.
        s.Set(s.SunDir, sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction));
        s.Set(s.SunColor, sun is null ? Vector3.Zero : new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * sun.Intensity);
        s.Set(s.Ambient, new Vector3(rs.AmbientColor.r, rs.AmbientColor.g, rs.AmbientColor.b) * rs.AmbientIntensity);
        s.Set(s.SkyColor, rs.SkyColor);
        s.Set(s.HorizonColor, rs.Fog ? rs.FogColor : rs.HorizonColor);
        s.Set(s.FogColor, rs.FogColor);
        // The shader tests w against 0.5 and 1.5, so the modes must stay 0, 1 and 2.
        s.Set(s.FogParams, new Vector4(rs.FogStart, rs.FogEnd, rs.FogDensity, !rs.Fog ? 0 : rs.FogMode == FogMode.Linear ? 1 : 2));
        var map = rs.GroundLight;
        _groundScale = map is { Strength: > 0 } ? map.Strength * GroundLightMap.ValueScale : 0;
        _groundTexture = map is null ? default : _cache.Get(map.Texture, forScene: false);
        // Sends reciprocal sizes so the shader only multiplies: with MinX -100 and SizeX 200,
        // world x 50 gives u = 150 / 200 = 0.75.
        if (map is not null) s.Set(s.GroundRect, new Vector4(map.MinX, map.MinZ, 1f / map.SizeX, 1f / map.SizeZ));
    }

    // The draw's lights, sent only when they differ from the last draw's.
    private void SetLights(in SceneDraw d)
    {
        var indices = _list.LightIndices;
        // Entries past MaxLights are dropped, so the order of a draw's indices decides which
        // lights count.
        int count = Math.Min(d.LightCount, SceneShader.MaxLights);
        // Compares in order, so the same lights in another order are sent again.
        bool same = count == _lastLightCount;
        for (int k = 0; same && k < count; k++) same = _lastLights[k] == indices[d.LightStart + k];
        if (same) return;
        _lastLightCount = count;
        var lights = _list.Lights;
        for (int k = 0; k < count; k++)
        {
            int li = indices[d.LightStart + k];
            _lastLights[k] = li;
            var l = lights[li];
            var p = l.Transform.Position;
            // Range 10 gives 0.01; at distance 5 the shader gets 25 * 0.01 = 0.25 and fades the
            // light to (1 - 0.25)² = 0.5625. The floor avoids dividing by a zero range.
            _lightPos[k] = new Vector4(p, 1f / MathF.Max(l.Range * l.Range, 1e-6f));
            // SpotAngle is the full cone, so 60 degrees gives cos 30 = 0.866.
            float edge = MathF.Cos(l.SpotAngle * 0.5f * MathUtil.Deg2Rad);
            // Zero tells the shader to skip the cone test, which makes this a point light.
            float soft = l.Type == LightType.Spot ? 1f / Light.SoftEdgeWidth(edge) : 0f;
            _lightColor[k] = new Vector4(l.Color.r * l.Intensity, l.Color.g * l.Intensity, l.Color.b * l.Intensity, soft);
            var dir = Vector3.Normalize(l.Direction);
            _lightDir[k] = new Vector4(dir, edge);
        }
        _shader.Set(_shader.LightCount, count);
        _shader.Set(_shader.LightPos, _lightPos, count);
        _shader.Set(_shader.LightColor, _lightColor, count);
        _shader.Set(_shader.LightDir, _lightDir, count);
    }

    private void Draw(in SceneDraw d)
    {
        var r = d.Renderer;
        var parts = _cache.Get(d.Mesh);
        if (d.SubMesh >= parts.Length || parts[d.SubMesh].Count == 0) return;
        var m = d.Material;
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        SetLights(d);
        SetMaterial(m);
        float ground = r.GroundLit ? _groundScale : 0;
        if (ground != _lastGroundScale) { _lastGroundScale = ground; _shader.Set(_shader.GroundScale, ground); }
        // DrawMesh binds and unbinds every map it is given, and each change of binding costs software GL a state
        // check: only the ground takes the ground picture. Parts whose looks are in their vertices sample no
        // texture but still get the white one: with none bound, software GL compiles another shader variant at
        // the first such draw (2-10 ms, in the city's second frame, the merged car's first).
        _material.Maps[1].Texture = ground > 0 ? _groundTexture : default;
        _material.Maps[0].Texture = m.VertexShine ? _cache.White : _cache.Get(m.MainTexture, forScene: true);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        foreach (var piece in parts[d.SubMesh]) { RL.DrawMesh(piece, _material, model); DrawCalls++; Triangles += piece.TriangleCount; }
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    // A material's uniforms, sent only when the material or its values changed since the last draw.
    private void SetMaterial(Material m)
    {
        // Edits to a material are noticed only through Version; a change that leaves it the same
        // would not reach the shader until another material is drawn.
        if (ReferenceEquals(m, _lastMaterial) && m.Version == _lastMaterialVersion) return;
        _lastMaterial = m;
        _lastMaterialVersion = m.Version;
        var s = _shader;
        var c = m.Color;
        s.Set(s.BaseColor, new Vector4(c.r, c.g, c.b, c.a));
        s.Set(s.Emission, m.EmissionColor);
        s.Set(s.Surface, new Vector4(Math.Clamp(m.Smoothness, 0, 1), Math.Clamp(m.Reflection, 0, 1), Math.Clamp(m.Dirt, 0, 1), m.Unlit ? 1 : 0));
        s.Set(s.DirtColor, m.DirtColor);
        // VertexShine wins when both flags are set, because level 2 also reads dirt from the
        // vertex alpha.
        s.Set(s.VertexShine, m.VertexShine ? 2f : m.VertexDirt ? 1f : 0f);
        var scale = m.MainTextureScale; var offset = m.MainTextureOffset;
        s.Set(s.TexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
    }

    internal static Raylib_cs.Color ToRl(Color c) =>
        new(GpuCache.ToByte(c.r), GpuCache.ToByte(c.g), GpuCache.ToByte(c.b), GpuCache.ToByte(c.a));

    public void Dispose()
    {
        // Unloading the whole material through raylib would also unload the cache's textures that
        // Draw left in its maps, so the shader and the map array are released separately.
        _shader.Dispose();
        // The default material's maps belong to raylib; only its shader was ours.
        RL.MemFree(_material.Maps);
    }
}
