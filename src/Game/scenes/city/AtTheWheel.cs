namespace CityDrive.Game.Scenes.City;

/// <summary>Puts the player in the driver's seat of their car once it has spawned in the city (the reference pictures' seat view).</summary>
public sealed class AtTheWheel : IEngineSystem
{
    private readonly EngineContext _ctx;
    private bool _done;

    private AtTheWheel(EngineContext ctx) => _ctx = ctx;

    public static void Install(EngineContext ctx) => ctx.AddSystem(new AtTheWheel(ctx));

    void IEngineSystem.AfterLateUpdate()
    {
        if (_done || _ctx.Scenes.Active.Name != CityScenes.City) return;
        if (SceneObject.FindFirst<CarInstantiate>()?.CarObject?.GetComponent<CarInteractionController>() is not { } car) return;
        int seat = car.DoorButtonPositions.FindIndex(s => s.MainDoor);
        if (seat < 0) return;
        car.GetIn(seat);
        _done = true;
    }
}
