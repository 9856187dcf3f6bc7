/*
 * Turns the content and settings of UI elements into minimum, preferred and flexible sizes, and
 * places a group's children in a row or column with them. LayoutUtility.Get asks an element's
 * active group, or else its graphics, then lets LayoutElement override single values; a group's
 * Measure calls Get for the children it controls, so sizes are gathered recursively. Arrange reads
 * the element's computed rectangle, which must be current before the call, and writes the
 * children's anchors, size and position. Widths are settled before heights, because a height may
 * depend on its width.
 */
namespace CityDrive.Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    /// <summary>
    /// Zero counts as set: PreferredWidth = 0 replaces a content width of 120 by 0, while -1 leaves
    /// the 120 alone.
    /// </summary>
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its element to its content's minimum or preferred size on each axis.</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// Unconstrained is the enum's zero value, so an axis nobody sets stays unconstrained.
    /// </summary>
    public FitMode HorizontalFit;
    public FitMode VerticalFit;
}

/// <summary>Minimum, preferred and flexible size of an element on one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

/// <summary>Reads the sizes layout groups and fitters work with.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A disabled LayoutElement does not take its element out of the layout, even with IgnoreLayout
    /// set.
    /// </summary>
    internal static bool Ignored(RectTransform rt) => rt.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true };

    /// <summary>Sizes of an element along x (vertical = false) or y; a height may depend on the given width.</summary>
    public static LayoutSizes Get(UISystem ui, RectTransform rt, bool vertical, float widthHint = -1)
    {
        float min = 0, pref = 0, flex = 0;
        var group = rt.GetComponent<LayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            // An active group speaks for the whole element: graphics beside it, such as a
            // background, add nothing to its size.
            var s = group.Measure(ui, rt, vertical, widthHint);
            min = s.Min; pref = s.Preferred; flex = s.Flexible;
        }
        else
        {
            foreach (var c in rt.SceneObject.Components)
            {
                // Several graphics do not add up; the largest preferred size wins, and a graphic
                // that returns null is passed over.
                if (c is Graphic { IsActiveAndEnabled: true } g && g.PreferredSize(ui, widthHint) is { } p)
                {
                    pref = MathF.Max(pref, vertical ? p.Y : p.X);
                    if (g is Label) min = 0;
                }
            }
        }
        if (rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
        {
            float lm = vertical ? le.MinHeight : le.MinWidth, lp = vertical ? le.PreferredHeight : le.PreferredWidth, lf = vertical ? le.FlexibleHeight : le.FlexibleWidth;
            if (lm >= 0) min = lm;
            if (lp >= 0) pref = lp;
            if (lf >= 0) flex = lf;
        }
        // Preferred is raised to the minimum, so a MinHeight of 40 over a text 20 high gives 40
        // for both. Along relies on this order when it hands out preferred sizes.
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
    /// <summary>
    /// Force-expand works only on an axis the group controls; ChildSizes returns a flexible size of
    /// 0 for the others.
    /// </summary>
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;
    /// <summary>Places the first child last (right-to-left rows).</summary>
    public bool ReverseArrangement;

    protected abstract bool IsVertical { get; }

    // Kept from frame to frame: layouts run every frame. A group is never measured or arranged inside its own
    // measure or arrange (its children are other groups), so one set of buffers per group is enough.
    private readonly List<RectTransform> _kids = new();
    private LayoutSizes[] _sizes = [];
    private float[] _widths = [], _heights = [];

    /// <summary>
    /// Refills the group's shared list, so a result holds only until the next call on the same
    /// group. It also makes the buffers long enough, so it must run before ChildWidths or any other
    /// use of them.
    /// </summary>
    internal List<RectTransform> Children(RectTransform self)
    {
        var list = _kids;
        list.Clear();
        var children = self.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!t.SceneObject.ActiveSelf) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignored(rt)) continue;
            list.Add(rt);
        }
        // Reverses columns as well as rows; only this list changes, not the order of the scene
        // children.
        if (ReverseArrangement) list.Reverse();
        if (_sizes.Length < list.Count)
        {
            // The three buffers grow together, so one length check covers them, and at least
            // double: going from 4 to 5 children allocates 8.
            int n = Math.Max(list.Count, 2 * _sizes.Length);
            (_sizes, _widths, _heights) = (new LayoutSizes[n], new float[n], new float[n]);
        }
        return list;
    }

    private bool Controls(bool vertical) => vertical ? ChildControlHeight : ChildControlWidth;
    private bool Expands(bool vertical) => vertical ? ChildForceExpandHeight : ChildForceExpandWidth;

    private LayoutSizes ChildSizes(UISystem ui, RectTransform c, bool vertical, float widthHint)
    {
        if (!Controls(vertical))
        {
            // An uncontrolled child keeps its SizeDelta as both minimum and preferred, so it
            // neither shrinks nor grows.
            float cur = vertical ? c.SizeDelta.Y : c.SizeDelta.X;
            return new LayoutSizes(cur, cur, 0);
        }
        var s = LayoutUtility.Get(ui, c, vertical, widthHint);
        return Expands(vertical) ? s with { Flexible = MathF.Max(s.Flexible, 1) } : s;
    }

    internal LayoutSizes Measure(UISystem ui, RectTransform self, bool vertical, float widthHint)
    {
        var kids = Children(self);
        float pad = vertical ? Padding.Vertical : Padding.Horizontal;
        float min = 0, pref = 0, flex = 0;
        // The hint is the outer width, so padding comes off first; a negative result makes
        // ChildWidths use preferred widths.
        float innerWidth = widthHint >= 0 ? widthHint - Padding.Horizontal : -1;
        float[]? widths = vertical && kids.Count > 0 ? ChildWidths(ui, kids, innerWidth) : null;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSizes(ui, kids[i], vertical, widths?[i] ?? -1);
            // Sizes add up along the group's own axis, while across it the largest child decides.
            if (vertical == IsVertical) { min += s.Min; pref += s.Preferred; }
            else { min = MathF.Max(min, s.Min); pref = MathF.Max(pref, s.Preferred); }
            flex = MathF.Max(flex, s.Flexible);
        }
        // Spacing lies only between children: three children 10 apart add 20, and an empty group
        // adds nothing.
        if (vertical == IsVertical && kids.Count > 1) { min += Spacing * (kids.Count - 1); pref += Spacing * (kids.Count - 1); }
        return new LayoutSizes(min + pad, pref + pad, flex);
    }

    /// <summary>The widths children get (the height of a wrapped text depends on it), in the group's own buffer.</summary>
    private float[] ChildWidths(UISystem ui, List<RectTransform> kids, float inner)
    {
        var w = _widths;
        var sizes = _sizes;
        // These entries are widths only until Arrange reuses the same buffer for a column's
        // heights, by which time the widths are worked out.
        for (int i = 0; i < kids.Count; i++) sizes[i] = ChildSizes(ui, kids[i], false, -1);
        if (inner < 0) { for (int i = 0; i < kids.Count; i++) w[i] = sizes[i].Preferred; return w; }
        if (IsVertical)
        {
            for (int i = 0; i < kids.Count; i++) w[i] = Across(sizes[i], inner, Controls(false), Expands(false));
        }
        else Along(sizes.AsSpan(0, kids.Count), inner - Spacing * (kids.Count - 1), w);
        return w;
    }

    private static float Across(LayoutSizes s, float inner, bool control, bool expand)
    {
        if (!control) return s.Preferred;
        if (expand || s.Flexible > 0) return MathF.Max(s.Min, inner);
        // The upper bound is never below the minimum, since Math.Clamp throws when its bounds
        // cross; a child wider than the space therefore overflows.
        return Math.Clamp(s.Preferred, s.Min, MathF.Max(s.Min, inner));
    }

    private static void Along(ReadOnlySpan<LayoutSizes> s, float available, float[] r)
    {
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        foreach (var x in s) { sumMin += x.Min; sumPref += x.Preferred; sumFlex += x.Flexible; }
        for (int i = 0; i < s.Length; i++)
        {
            // Spare space is shared by flexible weight: with 300 available, preferred sizes 100
            // and 50 and weights 1 and 2, the spare 150 splits into 50 and 100, giving 150 each.
            // Without weights it stays empty.
            if (available >= sumPref) r[i] = s[i].Preferred + (sumFlex > 0 ? (available - sumPref) * s[i].Flexible / sumFlex : 0);
            else if (available > sumMin && sumPref > sumMin) r[i] = MathUtil.Lerp(s[i].Min, s[i].Preferred, (available - sumMin) / (sumPref - sumMin));
            else r[i] = s[i].Min;
        }
    }

    /// <summary>Sets the children's rectangles inside this element's rectangle (own units).</summary>
    internal void Arrange(UISystem ui, RectTransform self)
    {
        var kids = Children(self);
        if (kids.Count == 0) return;
        var size = self.LocalSize;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        var widths = ChildWidths(ui, kids, innerW);
        var heights = _heights;
        if (IsVertical)
        {
            var hs = _sizes;
            for (int i = 0; i < kids.Count; i++) hs[i] = ChildSizes(ui, kids[i], true, widths[i]);
            // The buffer can be longer than the child list, so the slice keeps stale entries out
            // of the sums.
            if (ChildControlHeight) Along(hs.AsSpan(0, kids.Count), innerH - Spacing * (kids.Count - 1), heights);
            else for (int i = 0; i < kids.Count; i++) heights[i] = hs[i].Preferred;
        }
        else
        {
            for (int i = 0; i < kids.Count; i++) heights[i] = Across(ChildSizes(ui, kids[i], true, widths[i]), innerH, ChildControlHeight, ChildForceExpandHeight);
        }
        if (!ChildControlWidth) for (int i = 0; i < kids.Count; i++) widths[i] = kids[i].SizeDelta.X;
        var align = ChildAlignment.Fraction();
        float total = Spacing * (kids.Count - 1);
        for (int i = 0; i < kids.Count; i++) total += IsVertical ? heights[i] : widths[i];
        float inner = IsVertical ? innerH : innerW;
        // Alignment shifts the children only when space is left over; when they overflow, the
        // first one stays at the padding edge.
        float pos = (IsVertical ? Padding.Top : Padding.Left) + MathF.Max(0, inner - total) * (IsVertical ? align.Y : align.X);
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var sz = new Vector2(widths[i], heights[i]);
            Vector2 topLeft = IsVertical
                ? new Vector2(Padding.Left + (innerW - sz.X) * align.X, pos)
                : new Vector2(pos, Padding.Top + (innerH - sz.Y) * align.Y);
            // With both anchors at the parent's top-left corner, SizeDelta is the full size and
            // AnchoredPosition is the pivot's place: a left edge at 10, width 100 and pivot 0.5
            // give 60.
            k.AnchorMin = k.AnchorMax = Vector2.Zero;
            k.SizeDelta = sz;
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
