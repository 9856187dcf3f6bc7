namespace CityDrive.Game;

/// <summary>A body texture item: previews the texture and offers it for buying or choosing.</summary>
public sealed class CarTexture : DefinitionItem
{
    public int index;
    public int Price;

    protected override void Start()
    {
        Find();
        if (KsData.Data.S1) Price = 0;
        if (index != 0) ShowNumber(index);
    }

    public void SelectTexture()
    {
        Find();
        if (spawner is null) return;
        spawner.SetBodytexture(index);
        var d = spawner.Data;
        Flow(Owned(d.BoughtTexture, index), d.Cartextureindex == index && Owned(d.BoughtTexture, index), Price,
            () => MarkOwned(ref d.BoughtTexture, index),
            () => { d.Cartextureindex = index; spawner.Save(); });
    }
}
