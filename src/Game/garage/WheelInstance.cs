/*
 * Shows its wheel model on the car as soon as Set is called, before ownership is looked at; the
 * choice reaches the car's data only in the last action handed to Flow, which saves it.
 */
namespace CityDrive.Game;

/// <summary>A wheel model item (or the car's own wheels): previews it and offers it for buying or choosing.</summary>
public sealed class WheelInstance : DefinitionItem
{
    public bool Deafault;
    public int Index;
    public int Price;

    protected override void Start()
    {
        Find();
        if (KsData.Data.S1) Price = 0;
        if (!Deafault) ShowNumber(Index);
    }

    public void Set()
    {
        Find();
        if (spawner is null) return;
        spawner.SpawnWheel(Index, Deafault);
        var d = spawner.Data;
        if (Deafault)
        {
            Flow(true, d.DefaultWheel, 0, () => { }, () => { d.WheelIndex = Index; d.DefaultWheel = true; spawner.Save(); });
            return;
        }
        // An index counts as chosen only if owned and not overridden by DefaultWheel.
        Flow(Owned(d.BoughtWheels, Index), !d.DefaultWheel && d.WheelIndex == Index && Owned(d.BoughtWheels, Index), Price,
            () => MarkOwned(ref d.BoughtWheels, Index),
            () => { d.DefaultWheel = false; d.WheelIndex = Index; spawner.Save(); });
    }
}
