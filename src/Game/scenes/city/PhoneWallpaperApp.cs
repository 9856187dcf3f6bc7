/*
 * Covers two separate needs: Build makes the page, and Wallpapers paints the pictures. Build gives
 * the phone its preview image and binds the buttons to the phone's methods, so paging and setting
 * are left to the phone. Build does not call Wallpapers, which makes new textures on each call.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>The phone's wallpaper app: a preview with arrows to page through the wallpapers and a button to set one.</summary>
public static class PhoneWallpaperApp
{
    public static SceneObject Build(RectTransform pages, Phone phone)
    {
        var page = CityPhone.Page("WallpaperApp", pages, PhoneTexts.WallpaperName);
        var content = CityPhone.Content(page);
        var frame = Widgets.NewImage("PreviewFrame", content, new Color(0, 0, 0, 0.5f), "rounded_small");
        frame.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 520), new Vector2(0, 10));
        var preview = Widgets.NewImage("Preview", frame, Color.White);
        preview.RectTransform.Stretch(8);
        phone.WallPaperAppImage = preview;
        // Right to left: the arrow on the right goes back (+1), the one on the left goes on (-1).
        Arrow("Previos", content, "arrow_right", new Vector2(1, 0), new Vector2(-10, 230), phone.PreviosWallPaper);
        Arrow("Next", content, "arrow_left", new Vector2(0, 0), new Vector2(10, 230), phone.NextWallPaper);
        var set = Widgets.NewButton("SetMainWallPaper", content, PhoneTexts.SetWallpaperText, Widgets.Accent, 34, phone.SetMainWallPaper);
        set.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(420, 96), new Vector2(0, -10));
        return page.SceneObject;
    }

    private static void Arrow(string name, Component parent, string glyph, Vector2 anchor, Vector2 at, Action onClick)
    {
        var b = IconButton.New(name, parent, glyph, new Color(1, 1, 1, 0.14f), 90);
        b.GetComponent<RectTransform>()!.Place(anchor, new Vector2(90, 90), at);
        b.OnClick.AddPersistentListener(onClick);
    }

    /// <summary>The wallpapers on offer, drawn by code: soft gradients with a few shapes.</summary>
    public static Sprite[] Wallpapers()
    {
        (Color top, Color bottom, Color shape)[] looks =
        {
            (Color.FromBytes(49, 46, 129), Color.FromBytes(190, 24, 93), new Color(1, 1, 1, 0.10f)),
            (Color.FromBytes(8, 47, 73), Color.FromBytes(20, 184, 166), new Color(1, 1, 1, 0.12f)),
            (Color.FromBytes(124, 45, 18), Color.FromBytes(251, 191, 36), new Color(1, 1, 1, 0.14f)),
            (Color.FromBytes(15, 23, 42), Color.FromBytes(71, 85, 105), new Color(0.6f, 0.8f, 1f, 0.12f)),
        };
        var sprites = new Sprite[looks.Length];
        // Close to the preview's shape (120 / 210 = 0.57 against 284 / 504 = 0.56), so filling it
        // distorts little. Each picture costs 25,200 pixels with three circle tests apiece.
        const int w = 120, h = 210;
        for (int k = 0; k < looks.Length; k++)
        {
            var (top, bottom, shape) = looks[k];
            var t = new Texture(w, h, $"Wallpaper{k}");
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Runs from 0 in the top row to 1 in row 209; dividing by h itself would stop
                    // short of the bottom colour.
                    float v = y / (float)(h - 1);
                    var c = Color.Lerp(top, bottom, v);
                    // Each wallpaper carries its own circles, placed by its index.
                    for (int n = 0; n < 3; n++)
                    {
                        // For k = 0 the centres are (24, 42), (60, 100.8) and (96, 159.6), with
                        // radii 21.6, 38.4 and 30. The remainders repeat after three, so k = 3
                        // gets the same circles as k = 0.
                        float cx = w * (0.2f + 0.3f * ((n + k) % 3)), cy = h * (0.2f + 0.28f * n), r = w * (0.18f + 0.07f * ((n * 2 + k) % 3));
                        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                        // Fades to nothing at the rim: with shape.a = 0.10 the blend towards white
                        // is 0.2 at the centre and 0.1 halfway out. Where circles overlap, the
                        // later one blends over the earlier result.
                        if (d < r) c = Color.Lerp(c, Color.White, shape.a * (1 - d / r) * 2);
                    }
                    // Keeps the pixel opaque whatever the blends did to alpha.
                    c.a = 1;
                    t.SetPixel(x, y, c);
                }
            t.MarkChanged();
            sprites[k] = Sprite.FromTexture(t);
        }
        return sprites;
    }
}
