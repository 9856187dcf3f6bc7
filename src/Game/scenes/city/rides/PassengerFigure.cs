/*
 * Builds the waiting passenger that each ride level carries. CityRides.Levels calls Build once per
 * level and switches the returned root inactive. The torso, head and arms are one mesh on the
 * root, while each leg is a thigh object with a shin child, so the joints can turn separately.
 * Those four leg transforms go to the TravelerAnimator, and a capsule on the root gives the figure
 * its body.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Scenes.City.Rides;

/// <summary>
/// The passenger: a simple person of boxes and a head whose origin is at the hips, so placed on a car's seat it
/// sits on it. Its <see cref="TravelerAnimator"/> bends the legs when "Sitting" is on; a capsule body lets the car hit it.
/// </summary>
public static class PassengerFigure
{
    /// <summary>
    /// Callers standing the figure on the ground add this to the ground height, because the root is
    /// at the hips; the capsule's centre is derived from it too.
    /// </summary>
    public const float HipHeight = 0.92f;

    private static readonly Color[] Shirts = [new(0.8f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.25f, 0.6f, 0.35f), new(0.85f, 0.65f, 0.2f)];
    /// <summary>
    /// Shared by all figures, so a change here shows on each of them; it stays white because the
    /// colours are given to the mesh parts.
    /// </summary>
    private static readonly Material Body = new(Color.White, "Passenger") { Smoothness = 0.15f };

    /// <summary>Builds the figure under <paramref name="parent"/>, its hips at the local position <paramref name="hips"/>.</summary>
    public static SceneObject Build(Transform parent, Vector3 hips, float yaw, string tag, int look)
    {
        // Wraps round the four shirts: look 5 gives index 1. A negative look would index out of
        // range.
        var shirt = Shirts[look % Shirts.Length];
        var trousers = new Color(0.18f, 0.2f, 0.28f);
        var skin = new Color(0.87f, 0.68f, 0.52f);
        var hair = new Color(0.12f, 0.09f, 0.07f);

        var root = new SceneObject(ZavraLevelManager.TravelerName, parent) { Tag = tag };
        root.Transform.LocalPosition = hips;
        root.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);

        var upper = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.44f, 0.58f, 0.24f), 0.06f, 2, MeshBuilder.At(new Vector3(0, 0.33f, 0)), shirt)
            .AddSphere(0.14f, 12, 8, MeshBuilder.At(new Vector3(0, 0.8f, 0)), skin)
            .AddSphere(0.145f, 12, 8, MeshBuilder.TRS(new Vector3(0, 0.85f, -0.02f), Quaternion.Identity, new Vector3(1, 0.7f, 1)), hair)
            .AddBox(new Vector3(0.1f, 0.52f, 0.12f), MeshBuilder.At(new Vector3(-0.28f, 0.34f, 0)), shirt)
            .AddBox(new Vector3(0.1f, 0.52f, 0.12f), MeshBuilder.At(new Vector3(0.28f, 0.34f, 0)), shirt)
            .AddBox(new Vector3(0.4f, 0.12f, 0.22f), MeshBuilder.At(new Vector3(0, 0.02f, 0)), trousers)
            .ToMesh("PassengerUpper");
        root.AddComponent<MeshRenderer>(r => { r.Mesh = upper; r.SharedMaterial = Body; });

        // The box hangs from its origin, spanning 0 to -0.46, so turning the thigh swings it about
        // the hip.
        var thigh = new MeshBuilder().AddBox(new Vector3(0.15f, 0.46f, 0.17f), MeshBuilder.At(new Vector3(0, -0.23f, 0)), trousers).ToMesh("PassengerThigh");
        var shin = new MeshBuilder()
            .AddBox(new Vector3(0.13f, 0.44f, 0.15f), MeshBuilder.At(new Vector3(0, -0.22f, 0)), trousers)
            .AddBox(new Vector3(0.14f, 0.07f, 0.26f), MeshBuilder.At(new Vector3(0, -0.44f, 0.05f)), hair)
            .ToMesh("PassengerShin");
        Transform Leg(string side, float x, out Transform shinT)
        {
            var t = new SceneObject(side + "Thigh", root.Transform);
            t.Transform.LocalPosition = new Vector3(x, 0, 0);
            t.AddComponent<MeshRenderer>(r => { r.Mesh = thigh; r.SharedMaterial = Body; });
            var s = new SceneObject(side + "Shin", t.Transform);
            // The knee: the thigh's lower end, 0.46 down. As a child, the shin follows the thigh's
            // swing.
            s.Transform.LocalPosition = new Vector3(0, -0.46f, 0);
            s.AddComponent<MeshRenderer>(r => { r.Mesh = shin; r.SharedMaterial = Body; });
            shinT = s.Transform;
            return t.Transform;
        }
        var lt = Leg("Left", -0.11f, out var ls);
        var rt = Leg("Right", 0.11f, out var rs);
        root.AddComponent<TravelerAnimator>(a => { a.LeftThigh = lt; a.RightThigh = rt; a.LeftShin = ls; a.RightShin = rs; });
        // Centre 0.9 - 0.92 = -0.02, so the 1.8 high capsule starts at -0.92, ground level for a
        // standing figure.
        root.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f - HipHeight, 0); });
        return root;
    }
}
