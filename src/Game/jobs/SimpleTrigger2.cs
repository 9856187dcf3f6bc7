using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>Turns every zone contact into an event that carries the other collider's tag.</summary>
public class SimpleTrigger2 : Component
{
    public GameEvent<string> OntriggerEnter = new();
    public GameEvent<string> OntriggerStay = new();
    public GameEvent<string> OntriggerExit = new();

    protected override void OnTriggerEnter(Collider other) => OntriggerEnter.Invoke(other.Tag);

    protected override void OnTriggerStay(Collider other) => OntriggerStay.Invoke(other.Tag);

    protected override void OnTriggerExit(Collider other) => OntriggerExit.Invoke(other.Tag);
}
