using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;

namespace CityDrive.Game.World.City;

/// <summary>
/// The gas station's repair bay, whose button mends the player's car while it stands there, and info signs a walker taps: one on the pavement by each place the car starts at (driving help) and one at the gas station
/// (fuel help), each a round "i" facing the viewer just above head height; the scene's tap ray finds them.
/// </summary>
public static class CitySigns
{
    // Editor values.
    public const float SignHeight = 2.35f, SignRadius = 0.42f, TapDistance = 9f;
    public const int DrivingHelpPage = 0, FuelHelpPage = 1;
    public const float RepairButtonHeight = 2.2f, RepairButtonReach = 25f;
    public const string RepairText = "تعمیر کامل";   // full repair
    public const string RepairedText = "ماشین تعمیر شد";   // the car was repaired

    public static void AddTo(CityLayout city)
    {
        var root = new SceneObject("InfoSigns");
        root.AddComponent<ScreenPoint>();
        foreach (var spawn in city.PlacesOf(PlaceKinds.CarSpawn))
        {
            var along = CityGenerator.Forward(spawn.Yaw);
            // Two metres further in than the walker, by the lamps at the building side: out of the way of a car
            // pulling away from the kerb.
            var inward = Vector3.Normalize((spawn.Extra[0] - spawn.Position) with { Y = 0 });
            Sign(root.Transform, "DrivingInfo", spawn.Extra[0] + along * 4.5f + inward * 2f + new Vector3(0, city.Params.KerbHeight, 0), DrivingHelpPage);
        }
        foreach (var gas in city.PlacesOf(PlaceKinds.GasStation))
        {
            Sign(root.Transform, "FuelInfo", gas.Position + new Vector3(-5f, 0, 0), FuelHelpPage);
            RepairButton(root.Transform, gas.Position);
        }
    }

    // The station also mends: while the player's car stands in its bay a button offers the full repair.
    private static void RepairButton(Transform parent, Vector3 at)
    {
        var zone = new SceneObject("RepairBay", parent);
        zone.Transform.Position = at;
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = CarSpawn.GasZoneSize; b.Center = new Vector3(0, CarSpawn.GasZoneSize.Y / 2, 0); });
        var fix = zone.AddComponent<FixTheCarButton>();
        var button = zone.AddComponent<WorldButton>(w =>
        {
            w.Tag = TrackTraceTrigger.PlayerCarTag;
            w.ShowOffset = new Vector3(0, RepairButtonHeight, 0);
            w.DistanceOfShow = RepairButtonReach;
            w.Button = CarButtonTemplates.Labelled(RepairText, CarButtonTemplates.Blue);
        });
        button.OnClick.AddPersistentListener(fix.FixTheCar);
        button.OnClick.AddPersistentListener(() => Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Success, 2f, RepairedText, "", null, null, null)));
    }

    private static void Sign(Transform parent, string name, Vector3 foot, int page)
    {
        var pole = new SceneObject(name + "Pole", parent);
        pole.Transform.Position = foot;
        float poleHeight = SignHeight - SignRadius;
        pole.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddCylinder(0.04f, poleHeight, 8, transform: MeshBuilder.At(new Vector3(0, poleHeight / 2, 0))).ToMesh("Sign Pole");
            r.SharedMaterial = new Material(new Color(0.35f, 0.36f, 0.38f), "Sign Pole") { Smoothness = 0.4f };
        });
        pole.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.1f, poleHeight, 0.1f); b.Center = new Vector3(0, poleHeight / 2, 0); });
        var sign = new SceneObject(name, parent);
        sign.Transform.Position = foot + new Vector3(0, SignHeight, 0);
        var blue = new Material(new Color(0.16f, 0.36f, 0.78f), "Info Sign") { Unlit = true };
        var white = new Material(Color.White, "Info Glyph") { Unlit = true };
        // A disc facing +Z with the "i" on both faces, turned to the viewer by the point.
        var mesh = new MeshBuilder()
            .AddCylinder(SignRadius, 0.04f, 24, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).BeginSubMesh()
            .AddBox(new Vector3(0.1f, 0.34f, 0.06f), MeshBuilder.At(new Vector3(0, -0.07f, 0)))
            .AddBox(new Vector3(0.1f, 0.1f, 0.06f), MeshBuilder.At(new Vector3(0, 0.2f, 0)))
            .ToMesh("Info Sign");
        var face = sign.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = [blue, white]; r.CastShadows = false; });
        sign.AddComponent<SphereCollider>(c => c.Radius = SignRadius);
        var point = sign.AddComponent<Point>(p => { p.Rotatable = true; p.Distance = TapDistance; p.Renderer = face; });
        point.Event.AddPersistentListener(() => SceneObject.FindFirst<HelpScript>(includeInactive: true)?.ShowHelp(page));
    }
}
