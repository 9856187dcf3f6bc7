namespace CityDrive.Engine.Services;

/// <summary>Marks the walker and the player's car: traffic stops for them and spawns out of their sight.</summary>
public class TrafficPlayer : Component
{
    /// <summary>Half size of the obstacle the traffic keeps clear of, in metres across.</summary>
    public float Radius = 1.2f;

    protected override void OnEnable() => TrafficPlayers.Of(Context).Add(this);
    protected override void OnDisable() => TrafficPlayers.Of(Context).Remove(this);
}

/// <summary>The live traffic players of a context, so the traffic never has to search the scene for them.</summary>
public sealed class TrafficPlayers
{
    private readonly List<TrafficPlayer> _all = new();
    public static TrafficPlayers Of(EngineContext ctx) => ctx.GetService(() => new TrafficPlayers());
    public ListView<TrafficPlayer> All => new(_all);
    internal void Add(TrafficPlayer p) { if (!_all.Contains(p)) _all.Add(p); }
    internal void Remove(TrafficPlayer p) => _all.Remove(p);
}
