/*
 * Builds a fixed night scene for checking the renderer by eye, with a looping engine sound and a
 * periodic click. Register hands Build to the scene registry under SceneName, and Build fills the
 * scene through the small Add helper and two texture generators. One brick texture is shared by
 * two boxes and the 2D overlay. After the build, only two components do work each frame: Spin
 * turns the crate and plays its click, and DemoOverlay refills the 2D draw list.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// A night street to look at the renderer with: ground, boxes, spheres of rising shine, lamps, headlights, fog,
/// a textured box, a dirty car, glass, axis markers (red +X, green +Y, blue +Z) and a few 2D quads.
/// </summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    /// <summary>
    /// Only registers the builder; nothing is created until the scene is loaded.
    /// </summary>
    public static void Register(EngineContext ctx) => ctx.Scenes.Register(SceneName, Build);

    /// <summary>Builds the demo into the scene being loaded.</summary>
    public static void Build(Scene scene)
    {
        // Changes the settings object the scene already has, rather than replacing it.
        var rs = scene.Get<RenderSettings>();
        rs.SkyColor = new Color(0.02f, 0.03f, 0.09f);
        rs.HorizonColor = new Color(0.09f, 0.1f, 0.17f);
        rs.AmbientColor = new Color(0.16f, 0.18f, 0.28f);
        rs.Fog = true;
        rs.FogColor = new Color(0.08f, 0.09f, 0.15f);
        rs.FogStart = 15f;
        rs.FogEnd = 90f;

        var moon = new SceneObject("Moon");
        moon.Transform.EulerAngles = new Vector3(35, -30, 0);
        // AddComponent returns the light, which is also named as the scene's sun.
        rs.Sun = moon.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(0.55f, 0.62f, 0.9f); l.Intensity = 0.35f; });

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 4.5f, -13);
        cam.Transform.LookAt(new Vector3(0, 1, 4));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.FarClipPlane = 300; });

        // 256 / 32 gives eight cells along each side; an even count lets the pattern repeat
        // without a seam.
        var checker = Checker(256, 32, new Color(0.42f, 0.42f, 0.44f), new Color(0.34f, 0.34f, 0.36f));
        var ground = Add("Ground", MeshBuilder.Plane(new Vector2(200, 200)), new Material("Ground") { MainTexture = checker, MainTextureScale = new Vector2(50, 50), Smoothness = 0.1f });
        _ = ground;

        // The road with its stripes, merged into one mesh as a scene builder would.
        var road = new MeshBuilder();
        // 0.05 high and centred at 0.025, so the road lies on y = 0 with its top at 0.05.
        road.AddBox(new Vector3(8, 0.05f, 200), MeshBuilder.At(new Vector3(0, 0.025f, 0)), new Color(0.12f, 0.12f, 0.13f));
        // Forty stripes from z = -100 to 95, each 2.5 long and 5 apart, leaving gaps of 2.5. They
        // span y 0.05 to 0.07, resting on the road's top instead of sharing its surface, which
        // would flicker.
        for (int i = -20; i < 20; i++)
            road.AddBox(new Vector3(0.2f, 0.02f, 2.5f), MeshBuilder.At(new Vector3(0, 0.06f, i * 5)), new Color(0.9f, 0.9f, 0.8f));
        Add("Road", road.ToMesh("Road"), new Material("Asphalt") { Smoothness = 0.35f });

        // Axis markers at the origin: red right, green up, blue forward.
        Add("Origin", MeshBuilder.Sphere(0.25f), new Material(Color.White), new Vector3(-6, 0.3f, 0));
        // 0.85 is the sphere's radius of 0.25 plus half the bar's 1.2 length, so the bar starts at
        // the sphere's surface; the other two axes use the same offset.
        Add("+X", MeshBuilder.Box(new Vector3(1.2f, 0.2f, 0.2f)), new Material(Color.Red) { EmissionColor = new Color(0.4f, 0, 0) }, new Vector3(-6 + 0.85f, 0.3f, 0));
        Add("+Y", MeshBuilder.Box(new Vector3(0.2f, 1.2f, 0.2f)), new Material(Color.Green) { EmissionColor = new Color(0, 0.4f, 0) }, new Vector3(-6, 0.3f + 0.85f, 0));
        Add("+Z", MeshBuilder.Box(new Vector3(0.2f, 0.2f, 1.2f)), new Material(Color.Blue) { EmissionColor = new Color(0, 0, 0.5f) }, new Vector3(-6, 0.3f, 0.85f));

        // Spheres from dull to shiny.
        for (int i = 0; i < 4; i++)
            Add($"Sphere {i}", MeshBuilder.Sphere(0.6f, 24, 16), new Material(Color.FromHsv(0.08f + i * 0.2f, 0.7f, 0.85f)) { Smoothness = i / 3f, Reflection = i * 0.12f },
                new Vector3(-3 + i * 2f, 0.6f, 5));

        var brick = Bricks(128);
        var crate = Add("Textured Box", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), new Material("Brick") { MainTexture = brick, Smoothness = 0.1f }, new Vector3(6, 0.8f, 2));
        crate.AddComponent<Spin>();
        Add("Tall Box", MeshBuilder.Box(new Vector3(3, 8, 3)), new Material(new Color(0.55f, 0.5f, 0.45f)) { MainTexture = brick, MainTextureScale = new Vector2(2, 5) }, new Vector3(9, 4, 12));
        Add("Glass", MeshBuilder.Box(new Vector3(1.5f, 1.5f, 0.1f)), new Material(new Color(0.6f, 0.85f, 1f, 0.35f)) { Smoothness = 0.9f, Reflection = 0.3f, DoubleSided = true }, new Vector3(3.5f, 1.5f, 0));

        // A car body half covered in dirt, its headlights shining down the road.
        var car = new MeshBuilder();
        // The lower body spans y 0.3 to 1.0 and the cabin 0.95 to 1.55; the overlap of 0.05 closes
        // the joint.
        car.AddRoundedBox(new Vector3(1.8f, 0.7f, 4.2f), 0.25f, 3, MeshBuilder.At(new Vector3(0, 0.65f, 0)));
        car.AddRoundedBox(new Vector3(1.6f, 0.6f, 2.2f), 0.25f, 3, MeshBuilder.At(new Vector3(0, 1.25f, -0.3f)));
        var wheels = new MeshBuilder();
        // Wheel centres sit one radius, 0.38, above the ground, and the 90 degree turn about Z
        // lays each cylinder's axis across the car.
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
            wheels.AddCylinder(0.38f, 0.3f, 18, true, null, MeshBuilder.TRS(new Vector3(x, 0.38f, z), MathUtil.Euler(0, 0, 90), Vector3.One));
        var carObj = Add("Dirty Car", car.ToMesh("Car Body"), new Material(new Color(0.75f, 0.08f, 0.06f)) { Smoothness = 0.8f, Reflection = 0.25f, Dirt = 0.6f }, new Vector3(-2.2f, 0, 1));
        carObj.Transform.EulerAngles = new Vector3(0, 15, 0);
        carObj.AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioSynth.EngineLoop(28); a.Loop = true; a.PlayOnAwake = true;
            a.Channel = AudioChannel.Engine; a.SpatialBlend = 1f; a.MaxDistance = 40f; a.Volume = 0.6f;
        });
        // Wheels and headlights are children of the car, so they follow its position and its 15
        // degree turn; their offsets are in the car's own space.
        var wheelObj = new SceneObject("Wheels", carObj.Transform);
        wheelObj.AddComponent<MeshRenderer>(r => { r.Mesh = wheels.ToMesh("Wheels"); r.SharedMaterial = new Material(new Color(0.05f, 0.05f, 0.05f)) { Smoothness = 0.2f }; });
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            var hl = new SceneObject("Headlight", carObj.Transform);
            // The body is 4.2 long, so its front is at z = 2.1 and the lamp sits just ahead of it.
            hl.Transform.LocalPosition = new Vector3(x, 0.7f, 2.12f);
            hl.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Sphere(0.12f); r.SharedMaterial = new Material(Color.White) { EmissionColor = new Color(1, 1, 0.9f) }; });
            hl.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
            hl.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(1f, 0.95f, 0.8f); l.Intensity = 3f; l.Range = 25f; l.SpotAngle = 45f; });
        }

        // Street lamps along both sides.
        var post = new MeshBuilder();
        // The post is 4.5 high and centred at 2.25, so it stands on the ground; its arm reaches
        // from x = 0 to 0.9.
        post.AddCylinder(0.09f, 4.5f, 10, true, null, MeshBuilder.At(new Vector3(0, 2.25f, 0)));
        post.AddBox(new Vector3(0.9f, 0.08f, 0.08f), MeshBuilder.At(new Vector3(0.45f, 4.45f, 0)));
        // All six lamps share this mesh and the two materials below, so changing one of these
        // objects changes every lamp.
        var postMesh = post.ToMesh("Lamp Post");
        var postMat = new Material(new Color(0.2f, 0.22f, 0.25f)) { Smoothness = 0.5f };
        var bulbMat = new Material(new Color(1f, 0.85f, 0.5f)) { EmissionColor = new Color(1f, 0.8f, 0.45f) };
        for (int i = 0; i < 6; i++)
        {
            // Even lamps stand at x = -5 and odd ones at x = 5, turned 180 degrees so that their
            // arms also reach over the road. Lamp 1, for example, is at x = 5, z = 2.
            bool left = i % 2 == 0;
            var lamp = Add($"Lamp {i}", postMesh, postMat, new Vector3(left ? -5 : 5, 0, -4 + i * 6));
            lamp.Transform.EulerAngles = new Vector3(0, left ? 0 : 180, 0);
            var bulb = new SceneObject("Bulb", lamp.Transform);
            // Given in the lamp's space, near the end of the arm, so the bulb turns with the lamp.
            bulb.Transform.LocalPosition = new Vector3(0.85f, 4.3f, 0);
            bulb.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Sphere(0.18f, 12, 8); r.SharedMaterial = bulbMat; });
            bulb.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.78f, 0.45f); l.Intensity = 1.8f; l.Range = 12f; });
        }

        // A row of boxes fading into the fog.
        for (int i = 0; i < 8; i++)
            Add($"Block {i}", MeshBuilder.RoundedBox(new Vector3(2, 1 + i % 3, 2), 0.15f, 2), new Material(Color.FromHsv(i / 8f, 0.45f, 0.8f)) { Smoothness = 0.4f },
                new Vector3(-9, (1 + i % 3) * 0.5f, 8 + i * 9));

        new SceneObject("Overlay").AddComponent<DemoOverlay>(o => o.Picture = brick);
    }

    /// <summary>
    /// Creates an object with a mesh renderer and returns it for further changes. Without a
    /// position, the transform keeps its default.
    /// </summary>
    private static SceneObject Add(string name, Mesh mesh, Material material, Vector3? position = null)
    {
        var o = new SceneObject(name);
        if (position is { } p) o.Transform.Position = p;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return o;
    }

    /// <summary>
    /// Colours each pixel by the parity of its cell's column plus row: with 32-pixel cells, (40,
    /// 10) is in column 1, row 0, an odd sum, and takes b.
    /// </summary>
    private static Texture Checker(int size, int cell, Color a, Color b)
    {
        var t = new Texture(size, size, "Checker") { Repeat = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>
    /// Draws eight rows of four bricks. Size must be at least 8, or the row height becomes 0 and
    /// the division fails; a multiple of 8 makes the bricks fit exactly.
    /// </summary>
    private static Texture Bricks(int size)
    {
        var t = new Texture(size, size, "Bricks") { Repeat = true };
        // The fixed seed gives the same noise on each run with the same runtime.
        var rng = new Random(3);
        int bh = size / 8, bw = size / 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int row = y / bh;
                // Odd rows shift by half a brick, and the modulo wraps them so the tile joins
                // itself: at size 128, x = 120 in row 1 becomes 136 % 128 = 8.
                int xs = (x + (row % 2) * bw / 2) % size;
                // The first two pixels of each row and of each brick are mortar.
                bool mortar = y % bh < 2 || xs % bw < 2;
                float n = (float)rng.NextDouble() * 0.08f;
                // A small hash of column and row gives each brick one of five shades from 0.85 to
                // 1. Column 2 in row 1 gives 17 % 5 = 2, so 0.925.
                float shade = 0.85f + 0.15f * (((xs / bw) * 7 + row * 3) % 5) / 4f;
                t.SetPixel(x, y, mortar ? new Color(0.75f + n, 0.74f + n, 0.7f + n) : new Color((0.62f + n) * shade, (0.27f + n) * shade, (0.2f + n) * shade));
            }
        return t;
    }

    /// <summary>
    /// Turns its object and plays a click every two seconds through the object's AudioSource,
    /// adding one on the UI channel if there is none.
    /// </summary>
    private sealed class Spin : Component
    {
        private float _nextClick = 1f;
        private readonly AudioClip _click = AudioSynth.Click();

        protected override void Update()
        {
            // Scaled by frame time, so the speed is 30 degrees a second, a full turn in 12
            // seconds, at any frame rate.
            Transform.Rotate(new Vector3(0, 30f * Time.DeltaTime, 0));
            if (Time.Now < _nextClick) return;
            // Advances from the due time, not from now, so clicks stay at 1, 3, 5 and so on. After
            // a jump in time, it plays one per frame until it has caught up.
            _nextClick += 2f;
            (GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a => a.Channel = AudioChannel.UI)).PlayOneShot(_click);
        }
    }

    /// <summary>Fills the 2D overlay each frame: a panel, a picture, a rotated quad and a clipped one.</summary>
    private sealed class DemoOverlay : Component
    {
        public Texture? Picture;

        protected override void LateUpdate()
        {
            var list = DrawList2D.Of(Context);
            // The list still holds earlier quads, so it is emptied first. What follows is drawn in
            // the order added, which puts the panel beneath the pictures.
            list.Clear();
            list.Rect(new Vector4(20, 20, 300, 120), new Color(0, 0, 0, 0.55f));
            list.Rect(new Vector4(20, 20, 300, 6), new Color(1f, 0.75f, 0.2f));
            // Without a picture, only the panel, its stripe and the corner square are drawn.
            if (Picture is not null)
            {
                list.Image(Picture, new Vector4(0, 0, Picture.Width, Picture.Height), new Vector4(36, 40, 84, 84), Color.White);
                // Takes a 64 x 64 corner of the texture, a quarter of the 128-pixel picture, and
                // turns it 20 degrees about the quad's centre.
                list.Add(new Quad2D { Texture = Picture, Source = new Vector4(0, 0, 64, 64), Dest = new Vector4(140, 50, 64, 64), Tint = new Color(0.6f, 0.9f, 1f), Rotation = 20f });
                // Clipped to the panel: only the part inside it shows.
                list.Image(Picture, new Vector4(0, 0, 128, 128), new Vector4(240, 60, 128, 128), new Color(1, 1, 1, 0.9f), clip: new Vector4(20, 20, 300, 120));
            }
            // The size is read each frame, so the 40-pixel square stays 20 pixels from the right
            // and bottom edges as the window is resized.
            var s = Context.Screen;
            list.Rect(new Vector4(s.Width - 60, s.Height - 60, 40, 40), new Color(0.2f, 0.8f, 0.3f, 0.8f));
        }
    }
}
