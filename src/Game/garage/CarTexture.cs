namespace CityDrive.Game;

/// <summary>A body texture item: previews the texture and offers it for buying or choosing.</summary>
public sealed class CarTexture : DefinitionItem
{
    public int index;
    public int Price;
    /// <summary>Label of the item that is the shown car's own texture (empty: every item shows its number).</summary>
    public string OwnLabel = "";

    protected override void Start()
    {
        Find();
        if (KsData.Data.S1) Price = 0;
        ShowLabel();
    }

    protected override void OnEnable() => ShowLabel();

    /// <summary>
    /// The number of the texture, or the own label on the shown car's own texture, which need not be texture 0
    /// (one car of the set wears texture 1 from the factory).
    /// </summary>
    public void ShowLabel()
    {
        Find();
        bool own = OwnLabel.Length > 0 && spawner is not null && spawner.Defaults.Cartextureindex == index;
        if (own) SetLabel(OwnLabel);
        else ShowNumber(index);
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
