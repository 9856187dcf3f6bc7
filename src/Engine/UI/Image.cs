/*
 * Draws a UI rectangle as a sprite, a texture or a flat colour. Image.Draw chooses the path:
 * Filled is tested first because it works with or without a sprite, then a missing sprite gives a
 * flat rectangle, and the rest goes to the nine-slice or the plain draw. The helpers work out
 * pairs of rectangles, the source in texture pixels and the destination in window pixels, and hand
 * them to UIDrawContext. RawImage has one path and derives its source from UvRect.
 */
namespace CityDrive.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>A sprite (or a plain colour without one), plain, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or top), 1 from the right (or bottom).</summary>
    public int FillOrigin;
    public float FillAmount = 1f;
    public bool PreserveAspect;
    /// <summary>False hides the image while it has no sprite (an optional icon slot).</summary>
    public bool DrawWithoutSprite = true;

    internal override void Draw(UIDrawContext dc, UIRect r, Color color)
    {
        if (Sprite is null && !DrawWithoutSprite) return;
        if (Type == ImageType.Filled) { DrawFilled(dc, r, color); return; }
        if (Sprite is null) { dc.Rect(r, color); return; }
        if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero) { DrawSliced(dc, r, color, Sprite); return; }
        // Sliced images whose sprite has no border also end up here. PreserveAspect is read on
        // this path alone.
        dc.Image(Sprite.Texture, Sprite.Rect, PreserveAspect ? Fit(r, Sprite.Size) : r, color);
    }

    private void DrawFilled(UIDrawContext dc, UIRect r, Color color)
    {
        float f = Math.Clamp(FillAmount, 0, 1);
        if (f <= 0) return;
        var src = Sprite?.Rect ?? default;
        UIRect dst, cut;
        if (FillMethod == FillMethod.Horizontal)
        {
            // Destination and source shrink by the same fraction, so the sprite is uncovered
            // rather than squashed. For X 100, width 200, fill 0.25 and origin 1, w is 50 and the
            // strip starts at 300 - 50 = 250.
            float w = r.Width * f, sw = src.Width * f;
            dst = FillOrigin == 0 ? r with { Width = w } : r with { X = r.XMax - w, Width = w };
            cut = FillOrigin == 0 ? src with { Width = sw } : src with { X = src.XMax - sw, Width = sw };
        }
        else
        {
            float h = r.Height * f, sh = src.Height * f;
            dst = FillOrigin == 0 ? r with { Height = h } : r with { Y = r.YMax - h, Height = h };
            cut = FillOrigin == 0 ? src with { Height = sh } : src with { Y = src.YMax - sh, Height = sh };
        }
        if (Sprite is null) dc.Rect(dst, color); else dc.Image(Sprite.Texture, cut, dst, color);
    }

    private static void DrawSliced(UIDrawContext dc, UIRect r, Color color, Sprite s)
    {
        // Border in sprite pixels = canvas units; shrink it when the rectangle is too small for both sides.
        var b = s.Border * dc.Scale; // left, top, right, bottom
        // Borders of 30 + 30 in a width of 40 give kx = 40 / 60, about 0.67. The smaller factor is
        // applied to all four sides, so corners keep their proportions and opposite borders do not
        // overlap.
        float kx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1, ky = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1;
        float k = MathF.Min(kx, ky);
        b *= k;
        var sb = s.Border;
        // Four cut lines per axis make three strips, and so nine cells. The destination uses the
        // scaled border b, the source the unscaled sb.
        Span<float> dx = [r.X, r.X + b.X, r.XMax - b.Z, r.XMax];
        Span<float> dy = [r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax];
        Span<float> sx = [s.Rect.X, s.Rect.X + sb.X, s.Rect.XMax - sb.Z, s.Rect.XMax];
        Span<float> sy = [s.Rect.Y, s.Rect.Y + sb.Y, s.Rect.YMax - sb.W, s.Rect.YMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dst = new UIRect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                var src = new UIRect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                // A side without a border gives a strip of zero width or height, which has nothing
                // to draw.
                if (src.Width > 0 && src.Height > 0) dc.Image(s.Texture, src, dst, color);
            }
    }

    private static UIRect Fit(UIRect r, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return r;
        // The smaller ratio fits both sides: a 50x50 sprite in 200x100 gets k = 2, becomes 100x100
        // and is centred with 50 free on the left and right.
        float k = MathF.Min(r.Width / size.X, r.Height / size.Y);
        var s = size * k;
        return new UIRect(r.X + (r.Width - s.X) / 2, r.Y + (r.Height - s.Y) / 2, s.X, s.Y);
    }

    internal override Vector2? PreferredSize(UISystem ui, float widthHint) => Sprite?.Size;
}

/// <summary>A texture drawn whole or through a UV rectangle (x, y, width, height in 0..1, y down).</summary>
public sealed class RawImage : Graphic
{
    public Rendering.Texture? Texture;
    public UIRect UvRect = new(0, 0, 1, 1);

    internal override void Draw(UIDrawContext dc, UIRect r, Color color)
    {
        if (Texture is null) { dc.Rect(r, color); return; }
        var src = new UIRect(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width, UvRect.Height * Texture.Height);
        dc.Image(Texture, src, r, color);
    }
}
