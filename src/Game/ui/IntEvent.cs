namespace CityDrive.Game;

/// <summary>An event that carries one int.</summary>
[Serializable]
public class IntEvent : GameEvent<int>;
