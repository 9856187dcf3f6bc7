namespace CityDrive.Game;

/// <summary>Kept for scene data; carries nothing.</summary>
public class LensflareLimit;
