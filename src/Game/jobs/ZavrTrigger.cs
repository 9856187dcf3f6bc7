using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// Fires once a tagged body has stayed long enough in the zone, then removes itself. The wait counts down in place
/// and is never restored, so a second visit goes on from what was left.
/// </summary>
public class ZavrTrigger : Component
{
    public float WaitingTime;
    public string TargetTag = "";
    public GameEvent Event = new();

    // The object goes at the end of the frame; other colliders staying in the same step must not fire it again.
    private bool _fired;

    protected override void OnTriggerStay(Collider other)
    {
        if (_fired || other.Tag != TargetTag) return;
        WaitingTime -= Time.DeltaTime;
        if (WaitingTime > 0) return;
        _fired = true;
        Event.Invoke();
        SceneObject.Destroy(SceneObject);
    }
}
