namespace CityDrive.Engine.Rendering;

/// <summary>
/// The light of many lamps that never move, baked once into a picture over the flat ground. Renderers marked
/// <see cref="MeshRenderer.GroundLit"/> read it instead of taking those lights one by one: a road under a row of
/// street lamps then costs its pixels one texture read, not eight lights, and every lamp's pool shows, not only the
/// few nearest the camera. Lights marked <see cref="Light.BakedIntoGround"/> are the ones the picture holds.
/// </summary>
public sealed class GroundLightMap
{
    /// <summary>Light values are stored divided by this, so overlapping pools up to this bright keep their sum.</summary>
    public const float ValueScale = 4f;

    /// <summary>One light the picture holds: colour already multiplied by intensity.</summary>
    public readonly record struct Source(Vector3 Position, Vector3 Direction, float Range, float SpotAngle, Color Color, LightType Type);

    public GroundLightMap(Texture texture, float minX, float minZ, float sizeX, float sizeZ)
    {
        Texture = texture;
        (MinX, MinZ, SizeX, SizeZ) = (minX, minZ, sizeX, sizeZ);
    }

    public Texture Texture { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public float SizeX { get; }
    public float SizeZ { get; }
    /// <summary>How strongly the baked lights shine now (0 while they are switched off).</summary>
    public float Strength = 1f;

    /// <summary>
    /// Bakes <paramref name="lights"/> as seen by an upward-facing surface at height <paramref name="groundY"/>
    /// over the rectangle, one texel per <paramref name="texel"/> metres; the border texels stay dark so nothing
    /// outside the rectangle is lit. The same falloff and cone as the scene shader.
    /// </summary>
    public static GroundLightMap Bake(IReadOnlyList<Source> lights, float minX, float minZ, float maxX, float maxZ, float texel, float groundY = 0f)
    {
        texel = Math.Max(texel, 0.05f);
        int w = Math.Clamp((int)MathF.Ceiling((maxX - minX) / texel) + 2, 2, 4096);
        int h = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / texel) + 2, 2, 4096);
        // One texel of margin each side: the picture spans a little more than asked.
        float x0 = minX - texel, z0 = minZ - texel, sx = w * texel, sz = h * texel;
        var sum = new float[w * h * 3];
        foreach (var l in lights)
        {
            if (l.Range <= 0 || l.Type == LightType.Directional) continue;
            var p = l.Position;
            float edge = MathF.Cos(Math.Clamp(l.SpotAngle * 0.5f, 0f, 179f) * MathUtil.Deg2Rad);
            var dir = l.Direction.LengthSquared() > 0 ? Vector3.Normalize(l.Direction) : -Vector3.UnitY;
            int ix0 = Math.Max(1, (int)((p.X - l.Range - x0) / texel)), ix1 = Math.Min(w - 2, (int)((p.X + l.Range - x0) / texel));
            int iz0 = Math.Max(1, (int)((p.Z - l.Range - z0) / texel)), iz1 = Math.Min(h - 2, (int)((p.Z + l.Range - z0) / texel));
            for (int iz = iz0; iz <= iz1; iz++)
            {
                for (int ix = ix0; ix <= ix1; ix++)
                {
                    var at = new Vector3(x0 + (ix + 0.5f) * texel, groundY, z0 + (iz + 0.5f) * texel);
                    float k = Falloff(l.Type, p, dir, l.Range, edge, at);
                    if (k <= 0) continue;
                    int i = (iz * w + ix) * 3;
                    sum[i] += l.Color.r * k; sum[i + 1] += l.Color.g * k; sum[i + 2] += l.Color.b * k;
                }
            }
        }
        var tex = new Texture(w, h, "Ground Light") { Repeat = false, Smooth = true };
        var px = tex.Pixels;
        for (int i = 0, j = 0; i < sum.Length; i += 3, j += 4)
        {
            px[j] = ToByte(sum[i]); px[j + 1] = ToByte(sum[i + 1]); px[j + 2] = ToByte(sum[i + 2]); px[j + 3] = 255;
        }
        tex.MarkChanged();
        return new GroundLightMap(tex, x0, z0, sx, sz);
    }

    /// <summary>What one light gives an upward-facing point: attenuation times cone times the light's angle to the surface.</summary>
    public static float Falloff(LightType type, Vector3 lightPos, Vector3 dir, float range, float coneEdgeCos, Vector3 at)
    {
        var toL = lightPos - at;
        float d2 = toL.LengthSquared();
        if (d2 >= range * range) return 0;
        float dist = MathF.Sqrt(d2);
        toL /= MathF.Max(dist, 1e-4f);
        float q = dist / range;
        float att = 1 - q * q;
        att *= att;
        if (type == LightType.Spot)
        {
            float c = Vector3.Dot(-toL, dir);
            float t = Math.Clamp((c - coneEdgeCos) / Light.SoftEdgeWidth(coneEdgeCos), 0f, 1f);
            att *= t * t * (3 - 2 * t);
        }
        return att * MathF.Max(toL.Y, 0f);
    }

    /// <summary>The baked light at a point of the ground, as the shader reads it (nearest texel, before <see cref="Strength"/>).</summary>
    public Color Sample(float x, float z)
    {
        int ix = Math.Clamp((int)((x - MinX) / SizeX * Texture.Width), 0, Texture.Width - 1);
        int iz = Math.Clamp((int)((z - MinZ) / SizeZ * Texture.Height), 0, Texture.Height - 1);
        var c = Texture.GetPixel(ix, iz);
        return new Color(c.r * ValueScale, c.g * ValueScale, c.b * ValueScale, 1f);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v / ValueScale, 0f, 1f) * 255f + 0.5f);
}
