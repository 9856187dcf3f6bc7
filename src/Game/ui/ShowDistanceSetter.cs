/*
 * Hands the saved view distance to the CullingDistances on its own object at start, and later
 * values through SetShowDistance.
 */
using CityDrive.Engine.Services;

namespace CityDrive.Game;

/// <summary>Scales the camera's per-layer view distances by the view-distance setting.</summary>
public class ShowDistanceSetter : Component
{
    [NotSerialized] public CullingDistances? culling;

    protected override void Start()
    {
        culling = GetComponent<CullingDistances>();
        SetShowDistance(KsData.Data.ShowDistance);
    }

    public void SetShowDistance(float v)
    {
        // Looked up here as well, because a call may precede Start.
        if ((culling ??= GetComponent<CullingDistances>()) is { } c) c.SetMultiplier(v);
    }
}
