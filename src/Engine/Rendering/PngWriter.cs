/*
 * Encodes pixels to PNG in memory; saving a texture goes through the same byte encoder before
 * anything touches the disk.
 */
using StbImageWriteSharp;

namespace CityDrive.Engine.Rendering;

/// <summary>The one PNG writer: RGBA pixels, top row first, through stb_image_write.</summary>
public static class PngWriter
{
    /// <summary>
    /// Four bytes per pixel, so a 2x2 image needs 16 in rgba.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] Encode(Texture texture) => Encode(texture.Pixels, texture.Width, texture.Height);

    /// <summary>
    /// Overwrites an existing file; the folder must already exist.
    /// </summary>
    public static void Save(Texture texture, string path) => File.WriteAllBytes(path, Encode(texture));
}
