/*
 * Paints a map by sampling the city's surface under the centre of each pixel. The texture is
 * returned with the corner and size of the world area it covers, which is what ties a map position
 * to a world one. Once keeps one result per city key, while Draw makes a new texture on every
 * call.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>The top-down picture of a city the minimap shows: roads, pavements, buildings, parks and plazas.</summary>
public static class CityMapPicture
{
    /// <summary>
    /// Added on all four sides, so a city 100 wide gives a map 180 across.
    /// </summary>
    public const float Margin = 40f;

    private static readonly Dictionary<object, (Texture texture, Vector2 worldMin, Vector2 worldSize)> s_drawn = new();

    /// <summary>The city's map, drawn on the first ask and kept for the run (the boot draws it ahead on a worker).</summary>
    public static (Texture texture, Vector2 worldMin, Vector2 worldSize) Once(CityLayout city)
    {
        var key = CityMeshes.Key(city.Params);
        // Held through the drawing, so a second caller waits instead of drawing the same map
        // again.
        lock (s_drawn)
        {
            if (!s_drawn.TryGetValue(key, out var made)) s_drawn[key] = made = Draw(city);
            return made;
        }
    }

    public static (Texture texture, Vector2 worldMin, Vector2 worldSize) Draw(CityLayout city, int size = 512)
    {
        var b = city.Bounds;
        var min = new Vector2(b.MinX - Margin, b.MinZ - Margin);
        var extent = new Vector2(b.Width + 2 * Margin, b.Depth + 2 * Margin);
        var tex = new Texture(size, size, $"{city.Params.Name} map");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float wx = min.X + (x + 0.5f) / size * extent.X;
                // Z falls as y grows: row 0 samples half a pixel inside the largest Z.
                float wz = min.Y + extent.Y - (y + 0.5f) / size * extent.Y;
                var s = city.SurfaceAt(wx, wz);
                // Looked up for ground only, where it separates parks, other blocks and land
                // outside any block.
                var block = s == Surface.Ground ? city.BlockAt(wx, wz) : null;
                tex.SetPixel(x, y, s switch
                {
                    Surface.Road => new Color(0.93f, 0.93f, 0.95f),
                    Surface.Pavement => new Color(0.62f, 0.63f, 0.66f),
                    Surface.Plaza => new Color(0.78f, 0.72f, 0.6f),
                    Surface.Building => new Color(0.38f, 0.4f, 0.46f),
                    _ => block?.Use == BlockUse.Park ? new Color(0.36f, 0.6f, 0.32f) : block is not null ? new Color(0.52f, 0.53f, 0.55f) : new Color(0.27f, 0.36f, 0.26f),
                });
            }
        tex.MarkChanged();
        return (tex, min, extent);
    }
}
