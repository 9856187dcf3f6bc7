namespace CityDrive.Game;

/// <summary>Whether a job or a race of the scene runs, for what must not cut one short (doors, panels that pop up).</summary>
public static class RunningLevels
{
    /// <summary>
    /// A ride or a delivery runs while its object is active; every race raises the scene's race flag while it
    /// runs (a restarted coin race does so with its object left inactive).
    /// </summary>
    public static bool Any()
    {
        if (SceneObject.FindFirst<ZavraLevelManager>() is not null) return true;
        if (SceneObject.FindFirst<DeliveryJob>() is not null) return true;
        if (SceneObject.FindFirst<RaceLevel>() is not null) return true;
        return SceneValues.Instance() is { DoingSideMission: true };
    }
}
