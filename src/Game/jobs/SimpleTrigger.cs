/*
 * Passes enter, stay and exit contacts on to separate argument-free events, so listeners never
 * learn which collider matched.
 */
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>Turns zone contacts of colliders with one tag into events.</summary>
public class SimpleTrigger : Component
{
    /// <summary>
    /// Compared by exact, case-sensitive equality with the touching collider's own tag; parents'
    /// tags are not searched.
    /// </summary>
    public string ColliderTagName = "";
    public GameEvent OnEnter = new();
    public GameEvent OnStay = new();
    public GameEvent OnExit = new();

    protected override void OnTriggerEnter(Collider other) { if (other.Tag == ColliderTagName) OnEnter.Invoke(); }

    protected override void OnTriggerStay(Collider other) { if (other.Tag == ColliderTagName) OnStay.Invoke(); }

    protected override void OnTriggerExit(Collider other) { if (other.Tag == ColliderTagName) OnExit.Invoke(); }
}
