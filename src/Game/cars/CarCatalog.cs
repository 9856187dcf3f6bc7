/*
 * Numbers a car's changeable parts and models in code the objects the garage offers for them.
 * BuildResources makes one entry per part number; for rims, spoilers, bumpers and skirts the entry
 * holds objects whose painted and trim geometry is collected in two mesh builders and joined by
 * Variant into a template. RimMeshes hands out its raw builders because the chassis builder also
 * makes the stock rims from them, so a change of shape there shows on both stock and catalogue
 * rims. The code keeps no state between calls: another BuildResources makes another set of
 * templates. What must hold is that constants, names and entries stay in the same order.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// The changeable-part layout every car shares and the garage catalogue behind it: per part kind a colour
/// price, textures made in code and variant objects (rims, spoilers, bumpers, skirts), each with its price.
/// </summary>
public static class CarCatalog
{
    /// <summary>
    /// These numbers index both PartNames and the array from BuildResources, and CarBuilder stores
    /// them as each part's ResourceIndex. SpoilerPart = 4, for example, picks PartNames[4],
    /// "Spoiler", and the fifth resource entry. Inserting or moving a part therefore means changing
    /// the constants, the names and the entries together, or a part would get another part's prices
    /// and objects.
    /// </summary>
    public const int BodyPart = 0, RoofPart = 1, WindowPart = 2, RimPart = 3, SpoilerPart = 4, BumperPart = 5,
        SkirtPart = 6, SmokePart = 7, LightPart = 8, DecalPart = 9;

    /// <summary>Part names in part-index order; the same index is the part's catalogue entry.</summary>
    public static readonly string[] PartNames =
        ["Body", "Roof and bonnet", "Windows", "Rims", "Spoiler", "Front bumper", "Side skirts", "Smoke", "Headlights", "Bonnet decal"];

    /// <summary>Variant sizes are authored for a car this wide; mounts scale them to each car.</summary>
    public const float MountWidth = 1.8f;
    /// <summary>Rims are authored for a tyre of this radius.</summary>
    public const float RimTyreRadius = 0.34f;
    /// <summary>
    /// Both skirt styles take their length from this: the slim one is exactly 1.6 long, the wide
    /// one 1.02 times that, 1.632, with a trim strip of 0.9 times, 1.44.
    /// </summary>
    public const float SkirtLength = 1.6f;

    /// <summary>Adds the scene's catalogue object ("GarageResources").</summary>
    public static GarageResources Create(Transform? parent = null)
    {
        // Only this holder goes under the parent. The variants it refers to are templates, which
        // live outside the scene, so they do not become its children.
        var o = new SceneObject("GarageResources", parent);
        return o.AddComponent<GarageResources>(g => g.Resources = BuildResources());
    }

    /// <summary>
    /// Entry order must follow the part constants. Within an entry the arrays run in parallel:
    /// index 2 of the rims is the Deep Dish Rim, its price 2000 and the third display name, so an
    /// added variant needs a value in each array. DisplayNames labels textures in some entries and
    /// objects in others, which works because no entry has both. Windows, smoke and headlights set
    /// neither and offer a colour only. Each call builds twelve new variant templates.
    /// </summary>
    public static GarageResources.ChangablePartResource[] BuildResources() =>
    [
        new() { Name = "Body", ColorChangePrice = 400,
            textures = [CarTextures.Plain, CarTextures.Stripes, CarTextures.Checker, CarTextures.Flames, CarTextures.Camouflage],
            TexturesPrices = [0, 900, 1100, 1500, 1300], DisplayNames = ["ساده", "راه‌راه", "شطرنجی", "شعله", "چریکی"] },
        new() { Name = "Roof and bonnet", ColorChangePrice = 300,
            textures = [CarTextures.Plain, CarTextures.Carbon, CarTextures.Stripes, CarTextures.Checker],
            TexturesPrices = [0, 1200, 700, 800], DisplayNames = ["ساده", "کربن", "راه‌راه", "شطرنجی"] },
        new() { Name = "Windows", ColorChangePrice = 250 },
        new() { Name = "Rims", ColorChangePrice = 300,
            Objects = [Rim("Five Spoke Rim", 1), Rim("Turbine Rim", 3), Rim("Deep Dish Rim", 4), Rim("Mesh Rim", 2)],
            ObjectPrices = [1200, 1600, 2000, 1800], DisplayNames = ["پنج پره", "توربینی", "کاسه‌ای", "توری"] },
        new() { Name = "Spoiler", ColorChangePrice = 200,
            Objects = [Spoiler("Lip Spoiler", 0), Spoiler("Wing Spoiler", 1), Spoiler("GT Wing", 2)],
            ObjectPrices = [800, 1500, 2500], DisplayNames = ["لبه‌ای", "بال", "بال مسابقه"] },
        new() { Name = "Front bumper", ColorChangePrice = 200,
            Objects = [Bumper("Sport Bumper", 0), Bumper("Bull Bar", 1), Bumper("Splitter Bumper", 2)],
            ObjectPrices = [1400, 1700, 2100], DisplayNames = ["اسپرت", "ضربه‌گیر", "اسپلیتر"] },
        new() { Name = "Side skirts", ColorChangePrice = 200,
            Objects = [Skirt("Slim Skirt", 0), Skirt("Wide Skirt", 1)],
            ObjectPrices = [900, 1300], DisplayNames = ["باریک", "پهن"] },
        new() { Name = "Smoke", ColorChangePrice = 150 },
        new() { Name = "Headlights", ColorChangePrice = 350 },
        new() { Name = "Bonnet decal", ColorChangePrice = 150,
            textures = [CarTextures.None, CarTextures.StarDecal, CarTextures.RoundelDecal, CarTextures.FlameDecal],
            TexturesPrices = [0, 500, 600, 800], DisplayNames = ["بدون برچسب", "ستاره", "دایره", "شعله"] },
    ];

    // ---- variant objects -----------------------------------------------------------------------

    public static Material Paint(Color c, float smoothness = 0.6f) => new(c, "Part Paint") { Smoothness = smoothness };
    /// <summary>
    /// Makes a new material on each call, so changing the trim of one variant leaves the others
    /// alone.
    /// </summary>
    public static Material Trim() => new(new Color(0.06f, 0.06f, 0.07f), "Trim") { Smoothness = 0.2f };
    public static Material Chrome() => new(new Color(0.85f, 0.86f, 0.88f), "Chrome") { Smoothness = 0.95f };

    // A template whose renderer draws the paint sub-mesh first (the holder's material 0) and trim after.
    private static SceneObject Variant(string name, MeshBuilder paint, MeshBuilder? trim, Color color)
    {
        var t = SceneObject.CreateTemplate(name);
        var mb = new MeshBuilder().Append(paint.ToMesh());
        // Without trim the mesh keeps a single sub-mesh. A non-null trim opens a second one even
        // if the builder is empty, which is why callers pass null when a style has none.
        if (trim is not null) mb.BeginSubMesh().Append(trim.ToMesh());
        // One material per sub-mesh, in sub-mesh order. Swapping the two would put the customer's
        // colour on the trim.
        var mats = trim is null ? new[] { Paint(color) } : [Paint(color), Trim()];
        t.AddComponent<MeshRenderer>(r => { r.Mesh = mb.ToMesh(name); r.SharedMaterials = mats; });
        t.AddComponent<MaterialHolder>();
        return t;
    }

    public static SceneObject Rim(string name, int style)
    {
        // Modelled for one side only, facing +x. The chassis builder turns its rim mounts on the
        // left wheels half a turn about y so that the face points outwards there too.
        var (paint, trim) = RimMeshes(style);
        return Variant(name, paint, trim, new Color(0.8f, 0.81f, 0.83f));
    }

    /// <summary>
    /// A rim facing +x for a tyre of <see cref="RimTyreRadius"/>: painted face and a dark centre.
    /// Styles: 0 steel, 1 five spoke, 2 mesh, 3 turbine, 4 deep dish.
    /// </summary>
    public static (MeshBuilder paint, MeshBuilder trim) RimMeshes(int style)
    {
        // The rim's radius inside a tyre of 0.34, leaving 0.11 of rubber around it. The chassis
        // scales the mount by wheel radius over RimTyreRadius, so a wheel of 0.374 gives 1.1 and a
        // rim of 0.253.
        const float r = 0.23f;
        // Cylinders stand along y, so this quarter turn lays them along the axle. Products apply
        // from left to right: the turn comes first, and the translations that follow it are in rim
        // space, with x as the depth of the face.
        var x = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        // The barrel behind every face, dark.
        trim.AddCylinder(r * 0.98f, 0.16f, 20, caps: true, transform: x * Matrix4x4.CreateTranslation(-0.06f, 0, 0));
        // A spoke standing out from the hub along y, turned about its own length, then placed round the face.
        static Matrix4x4 Spoke(float angle, float length, float offset, float twist = 0f) =>
            Matrix4x4.CreateRotationY(twist) * Matrix4x4.CreateTranslation(0.03f, offset + length / 2, 0) * Matrix4x4.CreateRotationX(angle);
        // The band and the lip in front of it are left uncapped, since a cap would close the face
        // and hide the spokes behind a disc.
        paint.AddCylinder(r, 0.035f, 24, caps: false, transform: x * Matrix4x4.CreateTranslation(0.025f, 0, 0));
        paint.AddCylinder(r, 0.012f, 24, caps: false, topRadius: r * 0.92f, transform: x * Matrix4x4.CreateTranslation(0.045f, 0, 0));
        switch (style)
        {
            // The plain steel disc, which no catalogue rim uses; it is reached through a car's
            // StockRim. Its eight dark discs sit 45 degrees apart at 0.14 from the centre, inside
            // the disc's radius of about 0.19.
            case 0:
                paint.AddCylinder(r * 0.82f, 0.02f, 20, caps: true, transform: x * Matrix4x4.CreateTranslation(0.03f, 0, 0));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    trim.AddCylinder(0.025f, 0.02f, 8, caps: true, transform: x * Matrix4x4.CreateTranslation(0.042f, MathF.Sin(a) * 0.14f, MathF.Cos(a) * 0.14f));
                }
                break;
            case 1:
                // Each spoke runs from 0.03 to 0.03 + 0.17 = 0.20 from the centre. Its inner end
                // is buried in the hub of radius 0.05 and its outer end stays inside the rim's
                // 0.23.
                for (int i = 0; i < 5; i++) paint.AddRoundedBox(new Vector3(0.03f, 0.17f, 0.05f), 0.01f, 1, Spoke(i * MathF.Tau / 5, 0.17f, 0.03f));
                break;
            case 2:
                for (int i = 0; i < 10; i++)
                {
                    // Two bars share each of the ten positions, twisted 0.35 radians in opposite
                    // directions about their length, so they cross along the whole spoke.
                    paint.AddBox(new Vector3(0.018f, 0.19f, 0.014f), Spoke(i * MathF.Tau / 10, 0.19f, 0.02f, 0.35f));
                    paint.AddBox(new Vector3(0.018f, 0.19f, 0.014f), Spoke(i * MathF.Tau / 10, 0.19f, 0.02f, -0.35f));
                }
                break;
            case 3:
                paint.AddCylinder(r * 0.5f, 0.02f, 20, caps: true, transform: x * Matrix4x4.CreateTranslation(0.03f, 0, 0));
                // The blades start at 0.09, inside the centre disc of radius 0.115, so no gap
                // opens between them. The 0.6 radian twist sets them at a slant like a fan's.
                for (int i = 0; i < 12; i++) paint.AddBox(new Vector3(0.01f, 0.12f, 0.05f), Spoke(i * MathF.Tau / 12, 0.12f, 0.09f, 0.6f));
                break;
            // Takes style 4 and any number not listed above. The extra translation comes after the
            // spoke is placed and moves it from depth 0.03 to 0.01, behind the flared ring, which
            // gives the dish its depth.
            default:
                paint.AddCylinder(r, 0.03f, 24, caps: false, topRadius: r * 0.8f, transform: x * Matrix4x4.CreateTranslation(0.055f, 0, 0));
                for (int i = 0; i < 6; i++) paint.AddRoundedBox(new Vector3(0.028f, 0.15f, 0.04f), 0.01f, 1, Spoke(i * MathF.Tau / 6, 0.15f, 0.03f) * Matrix4x4.CreateTranslation(-0.02f, 0, 0));
                break;
        }
        // Hub and nut.
        paint.AddCylinder(0.05f, 0.03f, 12, caps: true, transform: x * Matrix4x4.CreateTranslation(0.04f, 0, 0));
        // Sits at depth 0.06, ahead of the hub's 0.04, so that the dark nut shows on the painted
        // hub.
        trim.AddCylinder(0.022f, 0.02f, 8, caps: true, transform: x * Matrix4x4.CreateTranslation(0.06f, 0, 0));
        return (paint, trim);
    }

    /// <summary>Spoilers sit on a mount at the boot lid's (or roof's) rear edge; +z forward.</summary>
    public static SceneObject Spoiler(string name, int style)
    {
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        switch (style)
        {
            case 0:
                paint.AddRoundedBox(new Vector3(1.45f, 0.05f, 0.14f), 0.02f, 2, MeshBuilder.TRS(new Vector3(0, 0.03f, -0.02f), MathUtil.Euler(-12, 0, 0), Vector3.One));
                break;
            case 1:
                paint.AddRoundedBox(new Vector3(1.55f, 0.045f, 0.26f), 0.02f, 2, MeshBuilder.TRS(new Vector3(0, 0.2f, -0.05f), MathUtil.Euler(-8, 0, 0), Vector3.One));
                // The loop runs for -1 and 1 only, mirroring the strut across the car. Struts
                // reach up to 0.09 + 0.095 = 0.185, just into the wing, whose underside is near
                // 0.178 before its tilt.
                for (int s = -1; s <= 1; s += 2) trim.AddRoundedBox(new Vector3(0.04f, 0.19f, 0.08f), 0.015f, 1, MeshBuilder.At(new Vector3(s * 0.5f, 0.09f, -0.04f)));
                break;
            default:
                paint.AddRoundedBox(new Vector3(1.75f, 0.05f, 0.34f), 0.02f, 2, MeshBuilder.TRS(new Vector3(0, 0.34f, -0.12f), MathUtil.Euler(-10, 0, 0), Vector3.One));
                for (int s = -1; s <= 1; s += 2)
                {
                    // End plates at 0.88 overlap the wing's tips at 0.875. Their outer faces make
                    // the spoiler 1.78 wide, still within the MountWidth of 1.8.
                    paint.AddRoundedBox(new Vector3(0.02f, 0.16f, 0.4f), 0.01f, 1, MeshBuilder.At(new Vector3(s * 0.88f, 0.32f, -0.12f)));
                    trim.AddRoundedBox(new Vector3(0.04f, 0.32f, 0.06f), 0.015f, 1, MeshBuilder.TRS(new Vector3(s * 0.42f, 0.16f, -0.06f), MathUtil.Euler(15, 0, 0), Vector3.One));
                }
                break;
        }
        // The lip style adds nothing to trim, so null keeps its mesh to one sub-mesh and one
        // material.
        return Variant(name, paint, style == 0 ? null : trim, new Color(0.1f, 0.1f, 0.11f));
    }

    /// <summary>Front bumpers on a mount at the nose, its centre at the bumper's middle; +z forward.</summary>
    public static SceneObject Bumper(string name, int style)
    {
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        switch (style)
        {
            case 0:
                // Slightly wider than MountWidth, so the bumper covers the corners of the nose.
                // Its front face lies at 0.02 + 0.11 = 0.13, and the trim inserts below reach
                // 0.145, which keeps them visible in front of the paint.
                paint.AddRoundedBox(new Vector3(1.82f, 0.26f, 0.22f), 0.08f, 3, MeshBuilder.At(new Vector3(0, 0, 0.02f)));
                for (int s = -1; s <= 1; s += 2) trim.AddRoundedBox(new Vector3(0.36f, 0.1f, 0.05f), 0.03f, 2, MeshBuilder.At(new Vector3(s * 0.55f, -0.03f, 0.12f)));
                trim.AddRoundedBox(new Vector3(0.7f, 0.08f, 0.05f), 0.03f, 2, MeshBuilder.At(new Vector3(0, -0.05f, 0.12f)));
                break;
            case 1:
                paint.AddRoundedBox(new Vector3(1.7f, 0.22f, 0.18f), 0.06f, 3, MeshBuilder.At(new Vector3(0, -0.02f, 0.0f)));
                // Lays the two long bars across the car. The uprights further down skip this turn
                // because cylinders already stand along y.
                var bar = Matrix4x4.CreateRotationZ(MathF.PI / 2);
                trim.AddCylinder(0.045f, 1.5f, 12, caps: true, transform: bar * Matrix4x4.CreateTranslation(0, 0.2f, 0.2f));
                trim.AddCylinder(0.045f, 1.2f, 12, caps: true, transform: bar * Matrix4x4.CreateTranslation(0, -0.05f, 0.22f));
                for (int s = -1; s <= 1; s += 2) trim.AddCylinder(0.04f, 0.42f, 10, caps: true, transform: Matrix4x4.CreateTranslation(s * 0.32f, 0.05f, 0.2f));
                break;
            default:
                paint.AddRoundedBox(new Vector3(1.84f, 0.24f, 0.2f), 0.09f, 3, MeshBuilder.At(new Vector3(0, 0.01f, 0.02f)));
                // The splitter reaches forward to 0.08 + 0.1 = 0.18, which is 0.06 beyond the
                // painted face at 0.12.
                trim.AddRoundedBox(new Vector3(1.76f, 0.025f, 0.2f), 0.01f, 1, MeshBuilder.At(new Vector3(0, -0.13f, 0.08f)));
                trim.AddRoundedBox(new Vector3(1.0f, 0.09f, 0.05f), 0.03f, 2, MeshBuilder.At(new Vector3(0, -0.04f, 0.12f)));
                break;
        }
        return Variant(name, paint, trim, new Color(0.2f, 0.2f, 0.22f));
    }

    /// <summary>Side skirts along a mount at the sill between the wheels, <see cref="SkirtLength"/> long.</summary>
    public static SceneObject Skirt(string name, int style)
    {
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        if (style == 0) paint.AddRoundedBox(new Vector3(0.07f, 0.08f, SkirtLength), 0.03f, 2);
        else
        {
            paint.AddRoundedBox(new Vector3(0.13f, 0.12f, SkirtLength * 1.02f), 0.05f, 3, MeshBuilder.At(new Vector3(0, -0.01f, 0)));
            // Centred on the painted skirt's lower edge at -0.07 and 0.01 wider than it, so a dark
            // line shows along both sides.
            trim.AddRoundedBox(new Vector3(0.14f, 0.025f, SkirtLength * 0.9f), 0.01f, 1, MeshBuilder.At(new Vector3(0, -0.07f, 0)));
        }
        // As with the lip spoiler, the slim style has no trim and must pass null rather than the
        // empty builder.
        return Variant(name, paint, style == 0 ? null : trim, new Color(0.15f, 0.15f, 0.16f));
    }
}
