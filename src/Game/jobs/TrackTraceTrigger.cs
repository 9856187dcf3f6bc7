using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>One checkpoint of a race trail: the player's car entering it advances the trail, when it is the current one.</summary>
public class TrackTraceTrigger : Component
{
    public const string PlayerCarTag = "Player Car";

    private TrackTraceManager? _manager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayerCar(other)) return;
        _manager ??= GetComponentInParent<TrackTraceManager>(includeInactive: true);
        _manager?.Set(this);
    }

    private static bool IsPlayerCar(Collider other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(PlayerCarTag)) return true;
        return false;
    }
}
