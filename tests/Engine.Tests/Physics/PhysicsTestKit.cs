/*
 * Supplies the physics tests with a callback recorder and with ready-made ground and boxes. A test
 * builds its scene with the static helpers, adds a ContactLog to the objects it watches, steps the
 * engine and then reads the log's public lists.
 */
using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Tests.Physics;

/// <summary>Records the contact and trigger callbacks its object gets.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Enters = new();
    public readonly List<Collision> Exits = new();
    public int Stays;
    protected override void OnCollisionEnter(Collision c) { Enters.Add(c); Events.Add("enter " + c.Other.Name); }
    protected override void OnCollisionExit(Collision c) { Exits.Add(c); Events.Add("exit " + c.Other.Name); }
    protected override void OnTriggerEnter(Collider o) => Events.Add("tenter " + o.Name);
    /// <summary>
    /// Counted apart from Events, so tests can compare Events with an exact list however many steps
    /// a stay lasts.
    /// </summary>
    protected override void OnTriggerStay(Collider o) { Stays++; }
    protected override void OnTriggerExit(Collider o) => Events.Add("texit " + o.Name);
}

internal static class PhysicsTestKit
{
    public static SceneObject Ground(float size = 200f, string name = "ground")
    {
        var g = new SceneObject(name);
        // Half the height of 1 below zero, which puts the top surface at y = 0.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1, size));
        return g;
    }

    public static SceneObject Box(string name, Vector3 pos, Vector3 size, float mass = 1f, bool dynamic = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        // Without a Rigidbody the box is a static collider, and mass is ignored.
        if (dynamic) o.AddComponent<Rigidbody>(r => r.Mass = mass);
        return o;
    }
}
