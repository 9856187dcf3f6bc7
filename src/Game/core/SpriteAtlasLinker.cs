namespace CityDrive.Game;

/// <summary>Marks an object for the atlas linking of its scene; carries nothing.</summary>
public class SpriteAtlasLinker : Component;
