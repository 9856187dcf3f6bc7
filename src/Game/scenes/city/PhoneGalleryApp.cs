/*
 * Lays out a scrolling list and one picture segment, then hands both to the Gallery component,
 * which does the work at run time. The segment is built once, hidden and outside the list, with
 * its picture and two buttons wired into a GallarySegment. Nothing here loads a picture or fills
 * the list.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>The phone's gallery: the pictures taken, newest first, each with share and delete buttons.</summary>
public static class PhoneGalleryApp
{
    /// <summary>
    /// Serves both as the segment's layout height and as the figure Gallery gets, so the two stay
    /// equal. With zero spacing, three segments need 1200.
    /// </summary>
    public const float SegmentSize = 400;

    public static SceneObject Build(RectTransform pages)
    {
        var page = CityPhone.Page("Gallery", pages, PhoneTexts.GalleryName);
        var content = CityPhone.Content(page);
        // A scrolling list whose height the gallery sets itself (no size fitter).
        var view = Widgets.NewObject("Viewport", content).Stretch();
        view.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.SceneObject.AddComponent<RectMask>();
        var list = Widgets.NewObject("List", view);
        // Anchors and pivot lie on the top edge, as y runs downwards here, so the list grows down
        // when its height is set.
        list.AnchorMin = new Vector2(0, 0); list.AnchorMax = new Vector2(1, 0); list.Pivot = new Vector2(0.5f, 0);
        list.SizeDelta = new Vector2(0, 0);
        list.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 0; g.ChildForceExpandHeight = false; });
        view.SceneObject.AddComponent<ScrollRect>(sr => { sr.Content = list; sr.Viewport = view; });

        var segment = Widgets.NewImage("Segment", page, Color.Clear);
        Widgets.SetLayout(segment, preferredHeight: SegmentSize);
        var card = Widgets.NewImage("Card", segment, new Color(1, 1, 1, 0.08f), "rounded_small");
        card.RectTransform.Stretch();
        // The 16 left free at the bottom is the gap between cards, as the list's own spacing is 0.
        card.RectTransform.OffsetMax = new Vector2(0, -16);
        var picture = Widgets.NewImage("Picture", card, Color.White);
        picture.RectTransform.Stretch(12);
        // Keeps 96 clear for the buttons, which are 68 high and stand 14 up, leaving 14 above
        // them. The picture gets 400 - 16 - 12 - 96 = 276 of height.
        picture.RectTransform.OffsetMax = new Vector2(-12, -96);
        picture.PreserveAspect = true;
        picture.DrawWithoutSprite = false;
        Button RowButton(string name, string glyph, Color color, float x)
        {
            var b = Widgets.NewImage(name, card, color, "rounded_small");
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(200, 68), new Vector2(x, -14));
            var g = Widgets.NewImage("Glyph", b, Color.White, glyph);
            g.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44));
            g.RaycastTarget = false;
            return b.SceneObject.AddComponent<Button>(x2 => x2.TargetGraphic = b);
        }
        var share = RowButton("ShareButton", "share", Widgets.Accent, 110);
        var delete = RowButton("DeleteButton", "trash", Color.FromBytes(214, 64, 69), -110);
        segment.SceneObject.AddComponent<GallarySegment>(g => { g.Picture = picture; g.ShareButton = share; g.DeleteButton = delete; });
        segment.SceneObject.SetActive(false);

        page.SceneObject.AddComponent<Gallery>(g =>
        {
            g.List = list; g.SegmentSize = SegmentSize; g.ShareText = PhoneTexts.ShareText; g.ShareSubject = PhoneTexts.ShareSubject; g.Segment = segment.SceneObject;
        });
        return page.SceneObject;
    }
}
