/*
 * Computes minimum, preferred and flexible sizes for UI elements and uses them to place the
 * children of rows and columns. LayoutUtility.Get asks an element's active group, or else its
 * graphics, and then applies LayoutElement overrides; a group's Measure calls Get for its
 * children, so sizes are gathered recursively from the bottom up. Arrange works the other way,
 * dividing the group's own LocalSize and writing the result into the children's anchors, SizeDelta
 * and AnchoredPosition, so the group's rectangle must be current first. Both passes settle widths
 * before heights, because a wrapped text's height depends on its width.
 */
namespace CityDrive.Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its element to its content's minimum or preferred size on each axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit;
}

/// <summary>Minimum, preferred and flexible size of an element on one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

/// <summary>Reads the sizes layout groups and fitters work with.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Counts only while the LayoutElement is active; disabling the component puts the element back
    /// into its group.
    /// </summary>
    internal static bool Ignored(RectTransform rt) => rt.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true };

    /// <summary>Sizes of an element along x (vertical = false) or y; a height may depend on the given width.</summary>
    public static LayoutSizes Get(UISystem ui, RectTransform rt, bool vertical, float widthHint = -1)
    {
        float min = 0, pref = 0, flex = 0;
        var group = rt.GetComponent<LayoutGroup>();
        // An active group alone decides the size here, so graphics on the same element, such as a
        // background, are not asked.
        if (group is { IsActiveAndEnabled: true })
        {
            var s = group.Measure(ui, rt, vertical, widthHint);
            min = s.Min; pref = s.Preferred; flex = s.Flexible;
        }
        else
        {
            foreach (var c in rt.SceneObject.Components)
            {
                if (c is Graphic { IsActiveAndEnabled: true } g && g.PreferredSize(ui, widthHint) is { } p)
                {
                    // Graphics on one element overlap, so the largest preferred size counts, not
                    // the sum. Their minimum stays 0, which lets a group shrink them when space
                    // runs out.
                    pref = MathF.Max(pref, vertical ? p.Y : p.X);
                    if (g is Label) min = 0;
                }
            }
        }
        if (rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
        {
            float lm = vertical ? le.MinHeight : le.MinWidth, lp = vertical ? le.PreferredHeight : le.PreferredWidth, lf = vertical ? le.FlexibleHeight : le.FlexibleWidth;
            // Zero is a real override here: a preferred width of 0 hides the content's own width.
            if (lm >= 0) min = lm;
            if (lp >= 0) pref = lp;
            if (lf >= 0) flex = lf;
        }
        // Preferred never falls below Min, so a minimum of 200 over a text that prefers 120
        // reports 200 for both.
        return new LayoutSizes(min, MathF.Max(min, pref), flex);
    }

    public static float GetPreferredHeight(UISystem ui, RectTransform rt, float width) => Get(ui, rt, true, width).Preferred;
    public static float GetPreferredWidth(UISystem ui, RectTransform rt) => Get(ui, rt, false).Preferred;
}

/// <summary>Places its children in a row or a column; may size them from their layout sizes.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;
    /// <summary>Places the first child last (right-to-left rows).</summary>
    public bool ReverseArrangement;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Builds a new list on each call, so reversing it leaves the hierarchy order alone. Sizes and
    /// widths are matched to children by index in this list.
    /// </summary>
    internal List<RectTransform> Children(RectTransform self)
    {
        var list = new List<RectTransform>();
        foreach (var t in self.Transform.Children)
        {
            if (!t.SceneObject.ActiveSelf) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignored(rt)) continue;
            list.Add(rt);
        }
        if (ReverseArrangement) list.Reverse();
        return list;
    }

    private bool Controls(bool vertical) => vertical ? ChildControlHeight : ChildControlWidth;
    private bool Expands(bool vertical) => vertical ? ChildForceExpandHeight : ChildForceExpandWidth;

    private LayoutSizes ChildSizes(UISystem ui, RectTransform c, bool vertical, float widthHint)
    {
        if (!Controls(vertical))
        {
            // An uncontrolled axis reports its current SizeDelta as both minimum and preferred
            // with no flexibility, so sharing out space returns it unchanged.
            float cur = vertical ? c.SizeDelta.Y : c.SizeDelta.X;
            return new LayoutSizes(cur, cur, 0);
        }
        var s = LayoutUtility.Get(ui, c, vertical, widthHint);
        // Forced expansion gives a child a weight of at least 1; a child that already asks for 3
        // keeps 3 and takes three times the share.
        return Expands(vertical) ? s with { Flexible = MathF.Max(s.Flexible, 1) } : s;
    }

    /// <summary>
    /// Adds sizes along the group's direction and takes the largest across it. Three children
    /// preferring 50 with spacing 10 and padding 5 on both ends give 150 + 20 + 10 = 180.
    /// </summary>
    internal LayoutSizes Measure(UISystem ui, RectTransform self, bool vertical, float widthHint)
    {
        var kids = Children(self);
        float pad = vertical ? Padding.Vertical : Padding.Horizontal;
        float min = 0, pref = 0, flex = 0;
        // The hint is the group's outer width, so padding comes off before children see it; -1
        // means the width is unknown.
        float innerWidth = widthHint >= 0 ? widthHint - Padding.Horizontal : -1;
        float[]? widths = vertical && kids.Count > 0 ? ChildWidths(ui, kids, innerWidth) : null;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSizes(ui, kids[i], vertical, widths?[i] ?? -1);
            if (vertical == IsVertical) { min += s.Min; pref += s.Preferred; }
            else { min = MathF.Max(min, s.Min); pref = MathF.Max(pref, s.Preferred); }
            flex = MathF.Max(flex, s.Flexible);
        }
        if (vertical == IsVertical && kids.Count > 1) { min += Spacing * (kids.Count - 1); pref += Spacing * (kids.Count - 1); }
        return new LayoutSizes(min + pad, pref + pad, flex);
    }

    /// <summary>The widths children get (the height of a wrapped text depends on it).</summary>
    private float[] ChildWidths(UISystem ui, List<RectTransform> kids, float inner)
    {
        var w = new float[kids.Count];
        var sizes = kids.Select(k => ChildSizes(ui, k, false, -1)).ToArray();
        // A negative inner width, whether unknown or used up by padding, gives the children their
        // preferred widths.
        if (inner < 0) { for (int i = 0; i < w.Length; i++) w[i] = sizes[i].Preferred; return w; }
        if (IsVertical)
        {
            for (int i = 0; i < w.Length; i++) w[i] = Across(sizes[i], inner, Controls(false), Expands(false));
        }
        else
        {
            // The gaps are taken out first, so only the space left for the children is shared.
            var along = Along(sizes, inner - Spacing * (kids.Count - 1));
            Array.Copy(along, w, w.Length);
        }
        return w;
    }

    /// <summary>
    /// Size on the axis the children do not share. With minimum 50 and preferred 120, a child that
    /// does not expand gets 100 from an inner size of 100, but 50 from 30, overflowing rather than
    /// going below its minimum. The upper bound is raised to Min because Math.Clamp throws when its
    /// bounds cross.
    /// </summary>
    private static float Across(LayoutSizes s, float inner, bool control, bool expand)
    {
        if (!control) return s.Preferred;
        if (expand || s.Flexible > 0) return MathF.Max(s.Min, inner);
        return Math.Clamp(s.Preferred, s.Min, MathF.Max(s.Min, inner));
    }

    /// <summary>
    /// Shares space along the group's direction. Take minimums 20 and 40, preferred sizes 60 and
    /// 80, and weights 1 and 3. With 180 available, the 40 left over splits 10 and 30, giving 70
    /// and 110. With 100, halfway between the sums 60 and 140, both land halfway, at 40 and 60.
    /// With 50 they keep their minimums and overflow. Without any weight, spare space stays unused.
    /// </summary>
    private static float[] Along(LayoutSizes[] s, float available)
    {
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        foreach (var x in s) { sumMin += x.Min; sumPref += x.Preferred; sumFlex += x.Flexible; }
        var r = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            if (available >= sumPref) r[i] = s[i].Preferred + (sumFlex > 0 ? (available - sumPref) * s[i].Flexible / sumFlex : 0);
            else if (available > sumMin && sumPref > sumMin) r[i] = MathUtil.Lerp(s[i].Min, s[i].Preferred, (available - sumMin) / (sumPref - sumMin));
            else r[i] = s[i].Min;
        }
        return r;
    }

    /// <summary>Sets the children's rectangles inside this element's rectangle (own units).</summary>
    internal void Arrange(UISystem ui, RectTransform self)
    {
        var kids = Children(self);
        if (kids.Count == 0) return;
        var size = self.LocalSize;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        var widths = ChildWidths(ui, kids, innerW);
        float[] heights;
        if (IsVertical)
        {
            // Heights are measured against the widths just settled, so wrapped text reports the
            // height it needs at that width.
            var hs = kids.Select((k, i) => ChildSizes(ui, k, true, widths[i])).ToArray();
            heights = ChildControlHeight ? Along(hs, innerH - Spacing * (kids.Count - 1)) : hs.Select(h => h.Preferred).ToArray();
        }
        else
        {
            heights = kids.Select((k, i) => Across(ChildSizes(ui, k, true, widths[i]), innerH, ChildControlHeight, ChildForceExpandHeight)).ToArray();
        }
        if (!ChildControlWidth) for (int i = 0; i < kids.Count; i++) widths[i] = kids[i].SizeDelta.X;
        var align = ChildAlignment.Fraction();
        float total = (IsVertical ? heights.Sum() : widths.Sum()) + Spacing * (kids.Count - 1);
        float inner = IsVertical ? innerH : innerW;
        // Alignment shifts the whole run by its share of the spare space: 300 inner, 180 used and
        // a fraction of 0.5 start it 60 past the padding. A run that is too long starts at the
        // padding instead of before it.
        float pos = (IsVertical ? Padding.Top : Padding.Left) + MathF.Max(0, inner - total) * (IsVertical ? align.Y : align.X);
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var sz = new Vector2(widths[i], heights[i]);
            Vector2 topLeft = IsVertical
                ? new Vector2(Padding.Left + (innerW - sz.X) * align.X, pos)
                : new Vector2(pos, Padding.Top + (innerH - sz.Y) * align.Y);
            // Anchors meeting at the parent's top-left make SizeDelta the full size and
            // AnchoredPosition a plain offset. Values set by hand on a child are overwritten.
            k.AnchorMin = k.AnchorMax = Vector2.Zero;
            k.SizeDelta = sz;
            // AnchoredPosition locates the pivot, not the corner: left edge 10, width 100 and
            // pivot 0.5 give 60.
            k.AnchoredPosition = topLeft + sz * k.Pivot;
            pos += (IsVertical ? sz.Y : sz.X) + Spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
