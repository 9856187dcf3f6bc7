using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// What the builders of one car share: its spec and root, the <see cref="CarParts"/> they fill in, the stock
/// objects of each garage part and the dirt zones in the order they were made, the body's measures that more
/// than one builder places things by, and the helpers that make the named objects.
/// </summary>
internal sealed class CarBuildContext
{
    private readonly Dictionary<int, List<SceneObject>> _stock = new();
    private readonly CarSpec _s;

    public CarBuildContext(CarSpec spec, SceneObject root)
    {
        _s = spec;
        Root = root;
        Parts = root.AddComponent<CarParts>();
    }

    public CarSpec Spec => _s;
    public SceneObject Root { get; }
    public CarParts Parts { get; }
    /// <summary>The dirt zones in <see cref="CarParts.DirtZones"/> order: body, roof, windscreen.</summary>
    public List<MaterialHolder> DirtZones { get; } = new();

    // ---- measures ----------------------------------------------------------------------------

    public float HalfW => _s.Width * 0.5f;
    public float Wz => _s.At(_s.WindscreenAt);
    public float Rfz => _s.At(_s.RoofFrontAt);
    public float Rrz => _s.At(_s.RoofRearAt);
    public float Bz => _s.At(_s.RearGlassAt);
    public float CabinHalf(float y) => HalfW - 0.07f - MathF.Max(0, y - _s.BeltY) * _s.CabinTaper;
    public float ArchRadius => _s.WheelRadius + 0.07f;
    public float FrontArchRear => _s.FrontAxleZ - ArchRadius - 0.05f;
    public float RearArchFront => _s.RearAxleZ + ArchRadius + 0.05f;
    public float BPillarZ => (Wz + Bz) * 0.5f + (_s.Style == BodyStyle.Pickup ? 0.05f : 0.1f);

    /// <summary>The rear doors' rear edge: clear of the rear arch, or of the cab's back in a pickup.</summary>
    public float RearDoorEnd
    {
        get
        {
            float bp = BPillarZ;
            float rearEnd = MathF.Max(MathF.Min(RearArchFront, Bz + 0.05f), bp - 1.1f);
            if (_s.Style == BodyStyle.Pickup) rearEnd = MathF.Max(Bz + 0.02f, bp - 1.0f);
            return rearEnd;
        }
    }

    // Where the cabin's open tub ends at the back: just behind the rear doors, so the body closes round them.
    public float TubRearZ => RearDoorEnd + 0.02f;

    /// <summary>The cabin floor's height at z: low between the wheels, stepped up over the arches.</summary>
    public float FloorY(float z)
    {
        float floor = _s.Sill + 0.1f, overArch = _s.WheelRadius + ArchRadius + 0.06f;
        foreach (float axle in new[] { _s.FrontAxleZ, _s.RearAxleZ })
            if (MathF.Abs(z - axle) < ArchRadius + 0.2f) floor = MathF.Max(floor, overArch);
        return floor;
    }

    // ---- objects -----------------------------------------------------------------------------

    public SceneObject Obj(string name, Transform parent, Vector3 local, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        return o;
    }

    public SceneObject Mesh(string name, Transform parent, Vector3 local, Mesh mesh, params Material[] materials)
    {
        var o = Obj(name, parent, local);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = materials; });
        return o;
    }

    // A part object that the setup colours: its renderer's material 0 through a holder.
    public SceneObject Panel(int part, string name, Transform parent, Vector3 local, Mesh mesh, params Material[] materials)
    {
        var o = Mesh(name, parent, local, mesh, materials);
        o.AddComponent<MaterialHolder>();
        Stock(part, o);
        return o;
    }

    /// <summary>Adds an object to a garage part's stock objects, which the setup recolours or swaps.</summary>
    public void Stock(int part, SceneObject o)
    {
        if (!_stock.TryGetValue(part, out var list)) _stock[part] = list = new();
        list.Add(o);
    }

    public SceneObject[] StockOf(int part) => _stock.TryGetValue(part, out var l) ? l.ToArray() : [];
}
