/*
 * Builds the loads a walker carries and the places they are put down on or taken from.
 * CargoLoads.Create joins coloured boxes into one mesh on a single scene object. LoadPlaces.Create
 * lays out a place with a ring, two buttons and perhaps a load from CargoLoads, then hands them to
 * a BarHolder. Neither class keeps its created objects, so each call makes new ones.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// The member names become part of the load's name, such as "Box Load", which
/// FPS_Controller.DeleteBar reports when it drops one.
/// </summary>
public enum CargoKind { Box, Crate }

/// <summary>The models of the loads a walker carries: a taped cardboard box or a slatted wooden crate.</summary>
public static class CargoLoads
{
    private static readonly Color Cardboard = new(0.72f, 0.55f, 0.34f);
    private static readonly Color Tape = new(0.86f, 0.78f, 0.6f);
    private static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    private static readonly Color WoodDark = new(0.42f, 0.27f, 0.13f);

    /// <summary>A load object at the origin of its parent; its base sits on the parent's origin.</summary>
    public static SceneObject Create(string name, CargoKind kind, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var mb = new MeshBuilder();
        if (kind == CargoKind.Box)
        {
            var size = new Vector3(0.5f, 0.38f, 0.42f);
            // Raised by half its height so the base is at y = 0; FPS_Controller.PutBar zeroes the
            // local position, and the load then stands on its holder.
            mb.AddBox(size, MeshBuilder.At(new Vector3(0, size.Y / 2, 0)), Cardboard);
            // The tape spans y 0.3795 to 0.3845 around the lid at 0.38, so no two faces share a
            // plane and flicker.
            mb.AddBox(new Vector3(0.09f, 0.005f, size.Z + 0.004f), MeshBuilder.At(new Vector3(0, size.Y + 0.002f, 0)), Tape);
        }
        else
        {
            var size = new Vector3(0.6f, 0.45f, 0.5f);
            // The dark core is 0.02 inside the slats on each side and shows through the gaps
            // between them.
            mb.AddBox(size - new Vector3(0.04f), MeshBuilder.At(new Vector3(0, size.Y / 2, 0)), WoodDark);
            for (int i = 0; i < 3; i++)
            {
                // Slat centres come to 0.06, 0.225 and 0.39, leaving gaps of 0.075 between slats
                // 0.09 high.
                float y = 0.06f + i * (size.Y - 0.12f) / 2;
                mb.AddBox(new Vector3(size.X, 0.09f, size.Z), MeshBuilder.At(new Vector3(0, y, 0)), Wood);
            }
            // Corner posts reach 0.305 in x against the slats' 0.3, so they stand 0.005 proud.
            foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                mb.AddBox(new Vector3(0.07f, size.Y, 0.07f), MeshBuilder.At(new Vector3(x * (size.X / 2 - 0.03f), size.Y / 2, z * (size.Z / 2 - 0.03f))), Wood);
        }
        var material = new Material(Color.White, kind + " Load") { Smoothness = 0.1f };
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mb.ToMesh(name); r.SharedMaterial = material; });
        return o;
    }
}

/// <summary>Load places as scene objects: a highlight ring, a put and a take world button, and the load if any.</summary>
public static class LoadPlaces
{
    private const float ButtonReach = 4.5f;

    public static BarHolder Create(string name, Transform? parent, Vector3 position, CargoKind? load, float buttonHeight = 0.9f)
    {
        var place = new SceneObject(name, parent);
        place.Transform.LocalPosition = position;
        // A null load leaves the place empty, with a null Bar.
        var bar = load is { } kind ? CargoLoads.Create($"{kind} Load", kind, place.Transform) : null;
        var highlight = new SceneObject("Highlight", place.Transform);
        var ringMat = new Material(new Color(1f, 0.8f, 0.2f, 0.55f), "Load Place") { Unlit = true, Transparent = true };
        highlight.AddComponent<MeshRenderer>(r => { r.Mesh = new MeshBuilder().AddCylinder(0.5f, 0.02f, 24).ToMesh("Load Ring"); r.SharedMaterial = ringMat; r.CastShadows = false; });
        var put = Button("PutButton", place.Transform, buttonHeight, CarButtonTemplates.Labelled(VehicleTexts.PutText, CarButtonTemplates.Green));
        var get = Button("GetButton", place.Transform, buttonHeight, CarButtonTemplates.Labelled(VehicleTexts.GetText, CarButtonTemplates.Green));
        return place.AddComponent<BarHolder>(b => { b.PutButton = put; b.GetButton = get; b.HighlightMesh = highlight; b.Bar = bar; });
    }

    private static VirtualButton Button(string name, Transform parent, float height, SceneObject template)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        return o.AddComponent<VirtualButton>(v => { v.ButtonUI = template; v.Distance = ButtonReach; v.ButtonColor = CarButtonTemplates.Green; });
    }
}
