using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// A car of plain boxes for seeing from afar, about a hundred triangles: body, cabin, dark window panels, tyres and
/// red tail lamps in one sub-mesh coloured by its vertices; the headlights apart, so they can glow at night.
/// </summary>
public static class PlainCar
{
    /// <summary>Sizes in the car's own space: x across, y up from the ground, z forward.</summary>
    public readonly record struct Shape(float Length, float Width, float BodyBottom, float BodyTop, float RoofTop,
        float CabinFront, float CabinBack, float CabinWidth, float WindowHeight, float WheelRadius, float FrontAxle, float RearAxle, float LampY);

    public static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    public static readonly Color TailLamp = new(0.7f, 0.05f, 0.05f);

    public static (MeshBuilder body, MeshBuilder lights) Build(in Shape s, Color paint, Color glass)
    {
        var body = new MeshBuilder();
        float front = s.Length / 2, back = -s.Length / 2;
        body.AddBox(new Vector3(s.Width, s.BodyTop - s.BodyBottom, s.Length), MeshBuilder.At(new Vector3(0, (s.BodyTop + s.BodyBottom) / 2, 0)), paint);
        float cabLen = s.CabinFront - s.CabinBack, cabZ = (s.CabinFront + s.CabinBack) / 2, cabBottom = s.BodyTop - 0.05f;
        body.AddBox(new Vector3(s.CabinWidth, s.RoofTop - cabBottom, cabLen), MeshBuilder.At(new Vector3(0, (s.RoofTop + cabBottom) / 2, cabZ)), paint);
        var dark = new Color(glass.r, glass.g, glass.b);
        float winY = (cabBottom + s.RoofTop) / 2 + 0.03f, winW = MathF.Max(0.1f, s.CabinWidth - 0.2f);
        body.AddQuad(new Vector3(0, winY, s.CabinFront + 0.02f), Vector3.UnitZ, Vector3.UnitY, new Vector2(winW, s.WindowHeight), null, dark);
        body.AddQuad(new Vector3(0, winY, s.CabinBack - 0.02f), -Vector3.UnitZ, Vector3.UnitY, new Vector2(winW, s.WindowHeight), null, dark);
        foreach (var side in new[] { -1f, 1f })
            body.AddQuad(new Vector3(side * (s.CabinWidth / 2 + 0.02f), winY, cabZ), Vector3.UnitX * side, Vector3.UnitY, new Vector2(MathF.Max(0.1f, cabLen - 0.3f), s.WindowHeight), null, dark);
        float lampX = s.Width / 2 - 0.28f;
        foreach (var x in new[] { -lampX, lampX })
            body.AddQuad(new Vector3(x, s.LampY, back - 0.02f), -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.34f, 0.14f), null, TailLamp);
        float d = s.WheelRadius * 2, tyreX = s.Width / 2 - 0.08f;
        foreach (var z in new[] { s.FrontAxle, s.RearAxle })
            foreach (var x in new[] { -tyreX, tyreX })
                body.AddBox(new Vector3(0.24f, d * 0.9f, d * 0.9f), MeshBuilder.At(new Vector3(x, s.WheelRadius, z)), Tyre);
        var lights = new MeshBuilder();
        foreach (var x in new[] { -lampX, lampX })
            lights.AddQuad(new Vector3(x, s.LampY, front + 0.02f), Vector3.UnitZ, Vector3.UnitY, new Vector2(0.34f, 0.14f));
        return (body, lights);
    }

    /// <summary>The shape of a catalogue car, from its specification.</summary>
    public static Shape Of(CarSpec spec) => new(spec.Length, spec.Width, spec.Sill, spec.BeltY, spec.RoofY,
        spec.At(spec.WindscreenAt), spec.At(spec.RearGlassAt), spec.Width * (1 - spec.CabinTaper * 0.5f), (spec.RoofY - spec.BeltY) * 0.65f,
        spec.WheelRadius, spec.FrontAxleZ, spec.RearAxleZ, spec.NoseY - 0.05f);

    // Drawn from afar only: shading detail does not show there.
    private static readonly Material Body = new(Color.White, "Far Car Body") { Smoothness = 0.3f };
    private static readonly Material Headlights = new(new Color(0.95f, 0.95f, 0.9f), "Far Car Headlights") { Unlit = true };

    /// <summary>
    /// Gives a catalogue car (a computer racer) its plain stand-in, drawn in place of all its parts beyond
    /// <paramref name="distance"/> metres.
    /// </summary>
    public static FarStandIn AddStandIn(SceneObject car, CarSpec spec, float distance)
    {
        var (body, lights) = Build(Of(spec), spec.Paint, new Color(0.1f, 0.13f, 0.17f));
        var o = new SceneObject("Far Stand-in", car.Transform) { Layer = car.Layer };
        o.AddComponent<DrawnApart>();
        var mesh = new MeshBuilder().Append(body).BeginSubMesh().Append(lights).ToMesh(spec.Name + " far");
        var r = o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterials = [Body, Headlights]; m.CastShadows = false; });
        return car.AddComponent<FarStandIn>(g => { g.Distance = distance; g.StandIn = r; });
    }
}
