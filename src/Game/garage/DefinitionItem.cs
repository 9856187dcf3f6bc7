using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>What the texture, spoiler and wheel items share: the scene's spawner and panel, and the buy-choose flow.</summary>
public abstract class DefinitionItem : Component
{
    [NotSerialized] public Spawner? spawner;
    [NotSerialized] public PurchasePannel? pannel;

    protected void Find()
    {
        spawner = SceneObject.FindFirst<Spawner>();
        pannel = SceneObject.FindFirst<PurchasePannel>();
    }

    /// <summary>Shows the item's number in the text field under it.</summary>
    protected void ShowNumber(int n) => SetLabel(n.ToString(CultureInfo.InvariantCulture));

    protected void SetLabel(string text)
    {
        if (GetComponentInChildren<Label>(includeInactive: true) is { } l) l.Text = text;
    }

    protected static bool Owned(bool[]? list, int i) => list is not null && i >= 0 && i < list.Length && list[i];

    protected static void MarkOwned(ref bool[] list, int i)
    {
        if (i < 0) return;
        if (list is null || list.Length <= i) Array.Resize(ref list, i + 1);
        list[i] = true;
    }

    /// <summary>The panel flow after the preview: chosen mark, Choose, or Buy (which saves and then offers Choose).</summary>
    protected void Flow(bool owned, bool chosen, int price, Action markOwned, Action choose)
    {
        if (pannel is null || spawner is null) return;
        if (chosen) pannel.SetChoosenUI(Transform);
        else if (owned) pannel.SetChooseUI(Transform, choose);
        else pannel.SetBuyUI(Transform, price, () =>
        {
            markOwned();
            spawner.Save();
            pannel.SetChooseUI(Transform, choose);
        });
    }
}
