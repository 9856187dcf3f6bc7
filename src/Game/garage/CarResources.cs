using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>The car-definition set's shared part catalogue: spoilers, wheel models and body textures.</summary>
public sealed class CarResources : IAsset
{
    public SceneObject[] Spoilers = [];
    public SceneObject[] Wheels = [];
    public Texture[] CarTexture = [];
}
