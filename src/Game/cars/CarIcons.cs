using System.Collections.Concurrent;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Cars;

/// <summary>Showroom pictures of the cars, drawn from their models in software and kept per car name.</summary>
public static class CarIcons
{
    public const int Width = 320, Height = 180;
    private static readonly ConcurrentDictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);

    /// <summary>The car's icon sprite: drawn into on first <see cref="Render"/>, the same sprite ever after.</summary>
    public static Sprite Placeholder(string carName) =>
        s_icons.GetOrAdd(carName, n => Sprite.FromTexture(new Texture(Width, Height, n + " Icon"), n + " Icon"));

    public static bool IsRendered(string carName) => s_icons.TryGetValue(carName, out var s) && s.Texture.Version > 0;

    /// <summary>Draws a three-quarter view of a car model into its icon, unless done already.</summary>
    public static Sprite Render(string carName, SceneObject car, float length)
    {
        var sprite = Placeholder(carName);
        if (sprite.Texture.Version > 0) return sprite;
        lock (sprite)
        {
            if (sprite.Texture.Version > 0) return sprite;
            var raster = new SoftwareRaster(Width, Height);
            var eye = new Vector3(length * 1.05f, 2.0f, length * 0.92f);
            raster.Draw(car, Inverse(car.Transform.LocalToWorld) * SoftwareRaster.LookAt(eye, new Vector3(0.15f, 0.6f, length * 0.04f)), 36f);
            var pic = raster.ToTexture();
            Buffer.BlockCopy(pic.Pixels, 0, sprite.Texture.Pixels, 0, pic.Pixels.Length);
            sprite.Texture.MarkChanged();
        }
        return sprite;
    }

    // The view is built in the car's own space, so a car standing anywhere gives the same picture.
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
