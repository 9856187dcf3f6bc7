using CityDrive.Engine.Services;

namespace CityDrive.Game;

/// <summary>
/// Shows the side mission's next step on the minimap. The loads wait on pavement corners all over the city, too
/// small to find by looking: while none of them is on its way, the open place nearest the player waits at the
/// map's rim with its distance; once one is carried or in the boot, the delivery place does instead.
/// </summary>
public sealed class SideMissionMarkers : Component
{
    public SideLevelScripts? Mission;
    public MinimapMarker? Destination;
    /// <summary>Seconds between two looks at where the player and the loads are.</summary>
    public float Interval = 0.5f;

    private float _next;

    protected override void Update()
    {
        if (Mission is null || Context.Time.Time < _next) return;
        _next = Context.Time.Time + Interval;
        Refresh();
    }

    public void Refresh()
    {
        if (Mission is null) return;
        var walker = SceneObject.FindFirst<CarInstantiate>(includeInactive: true)?.PlayerObject?.GetComponent<FPS_Controller>();
        var car = SceneObject.FindFirst<CarInteractionController>();
        bool onTheWay = Mission.IsItsLoad(walker?.Bar) || Mission.IsItsLoad(car?.BarHolder?.Bar);
        if (Destination is not null) Destination.PinToEdge = onTheWay;

        var from = walker is { SceneObject.ActiveInHierarchy: true } ? walker.Transform.Position : car?.Transform.Position ?? Vector3.Zero;
        MinimapMarker? nearest = null;
        float best = float.MaxValue;
        foreach (var place in Mission.SideBars)
        {
            if (place?.GetComponent<MinimapMarker>() is not { } marker) continue;
            marker.PinToEdge = false;
            if (onTheWay || !place.ActiveInHierarchy) continue;
            float d = StreetGrid.Distance(place.Transform.Position, from);
            if (d < best) { best = d; nearest = marker; }
        }
        if (nearest is not null) nearest.PinToEdge = true;
    }
}
