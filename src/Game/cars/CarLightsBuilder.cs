/*
 * Builds a car's lamps and exhaust under its root, and hands back the parts that are switched
 * while driving. Build places the fixed lamp housings and pipe, then gathers the beams, brake glow
 * and flame into four lists, which it returns as a Switched record. Those objects start inactive,
 * so nothing in them shows until it is activated. The housings are in none of the lists, and their
 * faint glow comes from their material alone.
 */
using CityDrive.Engine.Rendering;
using static CityDrive.Game.Cars.CarMaterials;

namespace CityDrive.Game.Cars;

/// <summary>
/// The lamps and what the vehicle controller switches with them: head and rear lamps, low and high beams, the
/// brake lights, and the exhaust with its flame. What is switched stays out of the merged mesh, which would be
/// rebuilt at every switch.
/// </summary>
internal sealed class CarLightsBuilder(CarBuildContext car)
{
    /// <summary>The switched objects, for the vehicle controller's lists.</summary>
    public sealed record Switched(List<SceneObject> LowBeams, List<SceneObject> HighBeams, List<SceneObject> BrakeLights, List<SceneObject> Flames);

    private readonly CarSpec _s = car.Spec;

    public Switched Build()
    {
        var t = car.Root.Transform;
        List<SceneObject> low = new(), high = new(), brake = new(), flames = new();
        float f = _s.FrontZ, r = _s.RearZ;
        var head = Lamp(new Color(0.95f, 0.95f, 0.9f), new Color(0.35f, 0.35f, 0.3f));
        var tail = Lamp(new Color(0.7f, 0.05f, 0.05f), new Color(0.25f, 0.02f, 0.02f));
        var brakeGlow = new Material(new Color(1f, 0.1f, 0.08f), "Brake Glow") { Unlit = true, EmissionColor = new Color(1f, 0.1f, 0.05f) };
        // A pickup's lamps hang from the belt line, other bodies' from the tail height; the brake
        // glow below reuses this height to stay level with them.
        float tailY = _s.Style == BodyStyle.Pickup ? _s.BeltY - 0.15f : _s.TailY - 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "Left" : "Right";
            var lampPos = new Vector3(side * (car.HalfW - 0.27f), _s.NoseY - 0.05f, f - 0.02f);
            car.Mesh("Headlight" + s, t, lampPos, CarMeshes.RoundedBox(new Vector3(0.36f, 0.11f, 0.1f), 0.04f), head);
            // Set 0.06 ahead of the lamp's centre, just past its half depth of 0.05, so the light
            // starts outside the housing. From 0.7 m up, 5 degrees down meets a level road about 8
            // m ahead; the high beam's 1 degree reaches about 40 m.
            low.Add(Beam("LowBeam" + s, lampPos + new Vector3(0, 0, 0.06f), 5, 38f, 60f, 1.6f, new Color(1f, 0.95f, 0.85f)));
            high.Add(Beam("HighBeam" + s, lampPos + new Vector3(0, 0.02f, 0.06f), 1, 80f, 32f, 2.4f, new Color(1f, 0.97f, 0.9f)));

            car.Mesh("RearLight" + s, t, new Vector3(side * (car.HalfW - 0.2f), tailY, r + 0.01f), CarMeshes.RoundedBox(new Vector3(0.3f, 0.1f, 0.06f), 0.03f), tail);
        }
        // Both sides share one object, so a single switch lights the pair. It sits on the centre
        // line, and the quads repeat the rear lamps' sideways offset: change both together.
        var brakeObj = car.Obj("BrakeLights", t, new Vector3(0, tailY, r - 0.015f));
        var bm = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2) bm.AddQuad(new Vector3(side * (car.HalfW - 0.2f), 0, 0), -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.28f, 0.08f));
        brakeObj.AddComponent<MeshRenderer>(m => { m.Mesh = bm.ToMesh("Brake Lights"); m.SharedMaterial = brakeGlow; m.CastShadows = false; });
        brakeObj.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 4f; l.Intensity = 0.8f; l.Color = new Color(1f, 0.1f, 0.05f); });
        brakeObj.SetActive(false);
        brake.Add(brakeObj);

        var exhaust = car.Mesh("Exhaust", t, new Vector3(car.HalfW * 0.5f, _s.Sill + 0.05f, r + 0.02f),
            new MeshBuilder().AddCylinder(0.04f, 0.24f, 12, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).ToMesh("Pipe"), CarCatalog.Chrome());
        // The pipe's mesh is turned, not its object, so this offset is still along the car: -z is
        // rearwards.
        var flame = car.Obj("ExhaustFlame", exhaust.Transform, new Vector3(0, 0, -0.2f));
        var flameMat = new Material(new Color(1f, 0.55f, 0.1f, 0.9f), "Flame") { Unlit = true, EmissionColor = new Color(1f, 0.45f, 0.1f) };
        flame.AddComponent<MeshRenderer>(m =>
        {
            // The negative quarter turn points the cylinder's narrow top backwards, tapering the
            // flame away from the pipe.
            m.Mesh = new MeshBuilder().AddCylinder(0.05f, 0.22f, 10, caps: true, topRadius: 0.005f, transform: Matrix4x4.CreateRotationX(-MathF.PI / 2)).ToMesh("Flame");
            m.SharedMaterial = flameMat;
            m.CastShadows = false;
        });
        flame.SetActive(false);
        flames.Add(flame);

        // A new switched object must be in one of these lists to get the marker.
        foreach (var o in low.Concat(high).Concat(brake).Concat(flames)) o.AddComponent<DrawnApart>();
        return new Switched(low, high, brake, flames);
    }

    // A headlamp's beam, off until the controller switches it; the garage's light part colours it.
    private SceneObject Beam(string name, Vector3 at, float pitch, float range, float spotAngle, float intensity, Color color)
    {
        // Positive pitch tips the beam down.
        var o = car.Obj(name, car.Root.Transform, at, MathUtil.Euler(pitch, 0, 0));
        o.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Range = range; l.SpotAngle = spotAngle; l.Intensity = intensity; l.Color = color; });
        o.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.Light);
        o.SetActive(false);
        car.Stock(CarCatalog.LightPart, o);
        return o;
    }
}
