using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Services;

/// <summary>A place shown on the minimap as a dot (job points, the garage, race starts).</summary>
public class MinimapMarker : Component
{
    public Color Color = new(1f, 0.8f, 0.1f);
    /// <summary>Dot size in UI units.</summary>
    public float Size = 14f;
    /// <summary>Out of reach, the dot waits at the map's rim in the direction of its place instead of vanishing.</summary>
    public bool PinToEdge;
    /// <summary>Drawn before every other dot and label, so where two meet on the rim the other one shows.</summary>
    public bool Behind;

    protected override void OnEnable() => MinimapMarkers.Of(Context).All.Add(this);
    protected override void OnDisable() => MinimapMarkers.Of(Context).All.Remove(this);
}

internal sealed class MinimapMarkers
{
    public readonly List<MinimapMarker> All = new();
    public static MinimapMarkers Of(EngineContext ctx) => ctx.GetService(() => new MinimapMarkers());
}

/// <summary>
/// A north-up map of the ground around a target, drawn from a top-down picture of the roads, with the target's
/// heading as an arrow in the middle and the markers within reach as dots.
/// </summary>
public class Minimap : Graphic
{
    public Transform? Target;
    /// <summary>Whose forward the arrow shows, when not the target's own (a walker's eyes turn, his body does not).</summary>
    public Transform? Facing;
    /// <summary>The top-down picture, north up: pixel (0,0) shows the world corner (min x, max z), y down = z falling.</summary>
    public Texture? Map;
    public Vector2 WorldMin;
    public Vector2 WorldSize = new(100, 100);
    /// <summary>Metres across the shown square.</summary>
    public float ViewSize = 180f;
    public Color Background = new(0.1f, 0.12f, 0.1f, 0.85f);
    public Color ArrowColor = new(0.2f, 0.8f, 1f);
    /// <summary>The arrow's picture cell in UI units; the arrowhead fills about three quarters of it.</summary>
    public float ArrowSize = 66f;
    /// <summary>How far ahead the view cone reaches, in UI units.</summary>
    public float ConeLength = 96f;
    public Color ConeColor = new(0.1f, 0.6f, 1f, 0.45f);
    public Color ArrowRimColor = new(0.03f, 0.05f, 0.08f, 0.95f);
    /// <summary>Metres after a rim-pinned marker's distance (Persian "m").</summary>
    public string DistanceUnit = " م";
    public float DistanceFontSize = 17f;
    private const float RimWidth = 2f;
    private static readonly Color DarkRim = new(0.05f, 0.06f, 0.08f, 0.85f), LightRim = new(1f, 1f, 1f, 0.9f);
    private readonly Dictionary<int, string> _distanceTexts = new();
    private Sprite? _arrow, _arrowRim, _cone;

    /// <summary>Where a world point falls in a screen rectangle centred on the target; null outside it.</summary>
    public Vector2? ToMap(UIRect r, Vector3 world)
    {
        var c = Target?.Position ?? Vector3.Zero;
        float k = r.Width / ViewSize;
        var p = new Vector2(r.Center.X + (world.X - c.X) * k, r.Center.Y - (world.Z - c.Z) * r.Height / ViewSize);
        return r.Contains(p) ? p : null;
    }

    /// <summary>Where a world point falls, or for a point out of reach, the point of the rim (inset by <paramref name="inset"/>) toward it.</summary>
    public Vector2 ToMapOrRim(UIRect r, Vector3 world, float inset)
    {
        if (ToMap(r, world) is { } inside) return inside;
        var c = Target?.Position ?? Vector3.Zero;
        var dir = new Vector2((world.X - c.X) * r.Width, -(world.Z - c.Z) * r.Height);
        float halfW = MathF.Max(0, r.Width / 2 - inset), halfH = MathF.Max(0, r.Height / 2 - inset);
        float scale = MathF.Min(dir.X != 0 ? halfW / MathF.Abs(dir.X) : float.MaxValue, dir.Y != 0 ? halfH / MathF.Abs(dir.Y) : float.MaxValue);
        return r.Center + dir * (float.IsFinite(scale) ? scale : 0);
    }

    internal override void Draw(UIDrawContext dc, UIRect r, Color color)
    {
        dc.Rect(r, Background * color);
        var center = Target?.Position ?? Vector3.Zero;
        if (Map is not null && WorldSize.X > 0 && WorldSize.Y > 0)
        {
            // The shown square in world metres, clipped to the picture, mapped to the matching part of the rectangle.
            float x0 = center.X - ViewSize / 2, x1 = center.X + ViewSize / 2;
            float zTop = center.Z + ViewSize / 2, zBottom = center.Z - ViewSize / 2;
            float cx0 = MathF.Max(x0, WorldMin.X), cx1 = MathF.Min(x1, WorldMin.X + WorldSize.X);
            float cTop = MathF.Min(zTop, WorldMin.Y + WorldSize.Y), cBottom = MathF.Max(zBottom, WorldMin.Y);
            if (cx1 > cx0 && cTop > cBottom)
            {
                float px = Map.Width / WorldSize.X, pz = Map.Height / WorldSize.Y;
                var src = new UIRect((cx0 - WorldMin.X) * px, (WorldMin.Y + WorldSize.Y - cTop) * pz, (cx1 - cx0) * px, (cTop - cBottom) * pz);
                float kx = r.Width / ViewSize, kz = r.Height / ViewSize;
                var dst = new UIRect(r.X + (cx0 - x0) * kx, r.Y + (zTop - cTop) * kz, (cx1 - cx0) * kx, (cTop - cBottom) * kz);
                dc.Image(Map, src, dst, color);
            }
        }
        float s = dc.Scale;
        float yaw = 0;
        if (Target is not null)
        {
            var f = (Facing ?? Target).Forward;
            yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            // The view cone lies under the dots, so a place ahead shows through it. It opens from the arrow's back,
            // so the whole arrow lies in it: from its point a widening cone read as a pin's stem.
            if ((_cone ??= SpriteAtlas.Of(Context).Get("heading_cone")) is { } cone)
            {
                float rad = yaw * MathUtil.Deg2Rad, back = ArrowSize * s * 0.25f;
                var apex = r.Center - new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * back;
                Mark(dc, cone, apex, 2 * ConeLength * s, ConeColor * color, yaw);
            }
        }
        var markers = MinimapMarkers.Of(Context).All;
        foreach (var m in markers) if (m.Behind) DrawMarker(dc, r, m, color);
        foreach (var m in markers) if (!m.Behind) DrawMarker(dc, r, m, color);
        if (Target is null) return;
        _arrow ??= SpriteAtlas.Of(Context).Get("heading");
        _arrowRim ??= SpriteAtlas.Of(Context).Get("heading_rim");
        if (_arrow is null) return;
        // One arrowhead, its point where the target faces, on a dark rim that keeps it readable over any ground.
        float a = ArrowSize * s;
        if (_arrowRim is not null) Mark(dc, _arrowRim, r.Center, a, ArrowRimColor * color, yaw);
        Mark(dc, _arrow, r.Center, a, ArrowColor * color, yaw);
    }

    private static void Mark(UIDrawContext dc, Sprite sprite, Vector2 centre, float size, Color tint, float yaw) =>
        dc.List.Add(new Quad2D { Texture = sprite.Texture, Source = sprite.Rect.ToVector4(), Dest = new Vector4(centre.X - size / 2, centre.Y - size / 2, size, size), Tint = tint, Clip = dc.Clip, Rotation = yaw });

    private void DrawMarker(UIDrawContext dc, UIRect r, MinimapMarker m, Color color)
    {
        float s = dc.Scale;
        float d = m.Size * s;
        Vector2 p;
        bool pinned = false;
        if (ToMap(r, m.Transform.Position) is { } inside) p = inside;
        else if (m.PinToEdge) { p = ToMapOrRim(r, m.Transform.Position, d / 2 + RimWidth * s); pinned = true; }
        else return;
        // A rim of the opposite lightness keeps light and dark dots apart from the ground and from each other.
        float rim = RimWidth * s;
        var mc = m.Color;
        dc.Rect(new UIRect(p.X - d / 2 - rim, p.Y - d / 2 - rim, d + 2 * rim, d + 2 * rim), RimFor(mc) * color);
        dc.Rect(new UIRect(p.X - d / 2, p.Y - d / 2, d, d), mc * color);
        if (pinned) DrawDistance(dc, r, p, d, DistanceTo(m.Transform.Position), color);
    }

    /// <summary>The rim a marker's dot is drawn on: of the opposite lightness, so light and dark dots stand apart.</summary>
    public static Color RimFor(Color dot) => 0.3f * dot.r + 0.59f * dot.g + 0.11f * dot.b < 0.45f ? LightRim : DarkRim;

    /// <summary>Ground distance in whole metres from the target to a point.</summary>
    public int DistanceTo(Vector3 world)
    {
        var c = Target?.Position ?? Vector3.Zero;
        return (int)MathF.Round(new Vector2(world.X - c.X, world.Z - c.Z).Length());
    }

    /// <summary>The text a rim-pinned marker shows: its distance, in steps of ten metres.</summary>
    public string DistanceText(int metres)
    {
        int step = Math.Max(0, (metres + 5) / 10 * 10);
        if (!_distanceTexts.TryGetValue(step, out var text))
        {
            if (_distanceTexts.Count > 512) _distanceTexts.Clear();
            text = step.ToString(System.Globalization.CultureInfo.InvariantCulture) + DistanceUnit;
            _distanceTexts[step] = text;
        }
        return text;
    }

    // The label sits on the map's side of the dot, on a dark backing, kept inside the map's square.
    private void DrawDistance(UIDrawContext dc, UIRect r, Vector2 dot, float dotSize, int metres, Color color)
    {
        var layout = dc.UI.Layouter.Layout(DistanceText(metres), new Text.TextStyle(MathF.Max(1, DistanceFontSize * dc.Scale), true, 0, Text.TextAlign.Center));
        float pad = 3 * dc.Scale;
        float w = layout.Size.X + 2 * pad, h = layout.Size.Y + pad;
        var toCentre = r.Center - dot;
        float len = toCentre.Length();
        var dir = len > 0.01f ? toCentre / len : Vector2.Zero;
        float reach = dotSize / 2 + 2 * dc.Scale;
        var c = dot + new Vector2(dir.X * (reach + w / 2), dir.Y * (reach + h / 2));
        float x = Math.Clamp(c.X - w / 2, r.X, r.X + r.Width - w), y = Math.Clamp(c.Y - h / 2, r.Y, r.Y + r.Height - h);
        dc.Rect(new UIRect(x, y, w, h), DarkRim * color);
        Label.DrawLayout(dc, layout, new Vector2(MathF.Round(x + pad), MathF.Round(y + pad / 2)), Color.White * color);
    }

    /// <summary>The heading shown, in degrees clockwise from north (+Z).</summary>
    public float Heading => (Facing ?? Target) is not { } t ? 0 : MathUtil.Wrap360(MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg);
}
