/*
 * Draws the frame's quads in list order, so later ones cover earlier ones, and switches raylib's
 * scissor only when the clip changes between neighbours.
 */
using CityDrive.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>Draws a frame's 2D quads in order over the scene: texture part, tint, rotation about the centre, clip rectangle.</summary>
internal static class OverlayRenderer
{
    public static void Render(DrawList2D list, GpuCache cache)
    {
        Vector4 clip = default;
        bool scissor = false;
        foreach (var q in list.Quads)
        {
            if (q.Clip != clip)
            {
                if (scissor) RL.EndScissorMode();
                // An all-zero clip means no clipping; a negative width or height drops the quad
                // below.
                scissor = q.Clip.Z > 0 && q.Clip.W > 0;
                if (scissor) RL.BeginScissorMode((int)q.Clip.X, (int)q.Clip.Y, (int)MathF.Ceiling(q.Clip.Z), (int)MathF.Ceiling(q.Clip.W));
                clip = q.Clip;
            }
            if (q.Clip.Z < 0 || q.Clip.W < 0) continue;
            var tex = cache.Get(q.Texture, forScene: false);
            var s = q.Texture is null ? new Vector4(0, 0, 1, 1)
                : q.Source.Z == 0 && q.Source.W == 0 ? new Vector4(0, 0, q.Texture.Width, q.Texture.Height) : q.Source;
            var d = q.Dest;
            // Raylib rotates about this origin, so the position moves by the same half size: Dest
            // (140, 50, 64, 64) is placed at (172, 82) with origin (32, 32).
            var half = new Vector2(d.Z * 0.5f, d.W * 0.5f);
            RL.DrawTexturePro(tex, new Raylib_cs.Rectangle(s.X, s.Y, s.Z, s.W),
                new Raylib_cs.Rectangle(d.X + half.X, d.Y + half.Y, d.Z, d.W), half, q.Rotation, SceneRenderer.ToRl(q.Tint));
        }
        if (scissor) RL.EndScissorMode();
    }
}
