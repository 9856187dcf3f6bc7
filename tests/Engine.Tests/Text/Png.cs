using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Tests.Text;

/// <summary>Writes layouts as pictures, so they can be looked at while debugging.</summary>
internal static class Png
{
    public static void Write(Texture texture, string path) => PngWriter.Save(texture, path);
}
