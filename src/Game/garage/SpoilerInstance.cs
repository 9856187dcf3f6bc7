namespace CityDrive.Game;

/// <summary>A spoiler item (or the car's own spoiler): previews it and offers it for buying or choosing.</summary>
public sealed class SpoilerInstance : DefinitionItem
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
        spawner.SpawnSpoiler(Index, Deafault);
        var d = spawner.Data;
        if (Deafault)
        {
            // The car's own spoiler is always owned.
            Flow(true, d.DefaultSpoiler, 0, () => { }, () => { d.SpoilerIndex = Index; d.DefaultSpoiler = true; spawner.Save(); });
            return;
        }
        Flow(Owned(d.BoughtSpoilers, Index), !d.DefaultSpoiler && d.SpoilerIndex == Index && Owned(d.BoughtSpoilers, Index), Price,
            () => MarkOwned(ref d.BoughtSpoilers, Index),
            () => { d.DefaultSpoiler = false; d.SpoilerIndex = Index; spawner.Save(); });
    }
}
