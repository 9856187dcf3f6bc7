using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Labels drawn straight over the 3D world get a dark rim, so they read over white cars and crosswalks; labels on a
/// panel or button already have their backing.
/// </summary>
public static class LabelBacking
{
    public static readonly Color Rim = new(0.04f, 0.05f, 0.07f, 0.9f);

    /// <summary>Rims every label under <paramref name="root"/> that no solid enough image stands behind.</summary>
    public static int OutlineBareLabels(Component root)
    {
        int n = 0;
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.Outline.a > 0 || HasBacking(label.Transform, root.Transform)) continue;
            label.Outline = Rim;
            n++;
        }
        return n;
    }

    private static bool HasBacking(Transform from, Transform root)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Image>() is { } img && img.Color.a >= 0.5f) return true;
            if (t == root) break;
        }
        return false;
    }
}
