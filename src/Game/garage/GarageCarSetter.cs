namespace CityDrive.Game;

/// <summary>Marks the car-definition garage's car place; it has no behaviour of its own.</summary>
public sealed class GarageCarSetter : Component;
