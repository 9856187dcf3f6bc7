/*
 * Drives one row of a garage part list, which stands for the stock part, a variant object or a
 * texture. SetText finds the car and the catalogue, Select clears the controls of the rows it
 * finds, and CheckUI previews this row and shows one of Buy, Choose or the chosen mark. The Buy
 * and Choose handlers change the car's record, save CarData and run CheckUI again, so the controls
 * follow from the record and not from separate state.
 */
using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// One entry of a part's list: pressing it previews it on the car and offers Buy (not owned), Choose (owned)
/// or shows that it is the current choice. Buying makes it owned without choosing it; choosing is free.
/// </summary>
public sealed class GarageItem : Component
{
    /// <summary>
    /// Matters only while Default is false, since CheckUI tests Default first.
    /// </summary>
    public GaragePartChanger.Type type;
    public int PartIndex;
    /// <summary>
    /// The zero-based position shared by the bought flags, the price arrays and the display names
    /// of this part.
    /// </summary>
    public int Index;
    public string DefaultText = "";
    public bool Default;
    public Label? IndexText, PriceText;
    public SceneObject? BuyButton, ChooseButton, ChoosenUI;
    [NotSerialized] public CarSetter? carSetter;
    [NotSerialized] public GarageResources? Resources;

    /// <summary>
    /// Must run before a press can do anything useful: it fills carSetter and Resources, and
    /// without a car CheckUI hides the controls and stops.
    /// </summary>
    public void SetText()
    {
        Resources = SceneObject.FindFirst<GarageResources>();
        carSetter = SceneObject.FindFirst<CarSetter>();
        if (IndexText is not null) IndexText.Text = Default ? DefaultText : VariantName();
    }

    private string VariantName()
    {
        // A missing car or an out-of-range part still gives a readable row, named by number: Index
        // 2 is shown as number 3. Otherwise the car's own catalogue is asked first and the scene's
        // is the fallback.
        var parts = carSetter?.ChangableParts;
        if (parts is null || PartIndex < 0 || PartIndex >= parts.Length)
            return GarageResources.UnnamedName(Index);
        var entry = (carSetter!.Resources ?? Resources)?.Entry(parts[PartIndex].ResourceIndex);
        return entry?.DisplayName(Index) ?? GarageResources.UnnamedName(Index);
    }

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Select);

    /// <summary>The entry's own press: every entry drops its controls and their actions, then this one checks.</summary>
    public void Select()
    {
        // Listeners pile up on a button, so the old ones must go before CheckUI adds new ones.
        // Otherwise pressing a row twice and then Buy would run the purchase twice. Clearing the
        // other rows leaves just the pressed one with live controls.
        foreach (var item in SceneObject.FindAll<GarageItem>())
        {
            item.BuyButton?.SetActive(false);
            item.ChooseButton?.SetActive(false);
            item.ChoosenUI?.SetActive(false);
            ClickOf(item.BuyButton)?.RemoveAllListeners();
            ClickOf(item.ChooseButton)?.RemoveAllListeners();
        }
        CheckUI();
    }

    private static GameEvent? ClickOf(SceneObject? o) => o?.GetComponent<Button>()?.OnClick;

    /// <summary>
    /// Null when the car, the part or the catalogue entry is missing; PriceOf then yields 0.
    /// </summary>
    private GarageResources.ChangablePartResource? Entry =>
        carSetter is null || PartIndex < 0 || PartIndex >= carSetter.ChangableParts.Length ? null : Resources?.Entry(carSetter.ChangableParts[PartIndex].ResourceIndex);

    /// <summary>
    /// Checked against the length of the record array, which is separate from ChangableParts, so a
    /// part without a record gets no preview and no controls.
    /// </summary>
    private CarSetter.ChangablePartData? Record =>
        carSetter?.CarData.ChangablePartDatas is { } d && PartIndex >= 0 && PartIndex < d.Length ? d[PartIndex] : null;

    /// <summary>
    /// Puts the preview on the car first, with false as the last argument so it isn't recorded, and
    /// then picks the control from the record. It doesn't remove listeners itself; that is Select's
    /// job.
    /// </summary>
    public void CheckUI()
    {
        BuyButton?.SetActive(false);
        ChooseButton?.SetActive(false);
        ChoosenUI?.SetActive(false);
        if (carSetter is null || Record is not { } rec) return;
        if (Default)
        {
            carSetter.ChangePart(PartIndex, true, Index, false);
            // The stock part has no owned flag or price: it is either the current choice or free
            // to choose.
            if (rec.Default) ChoosenUI?.SetActive(true);
            else Show(ChooseButton, ChooseStock);
        }
        else if (type == GaragePartChanger.Type.Texture)
        {
            carSetter.ChangePartTexture(PartIndex, Index, false);
            if (Owned(rec.BoughtTextures))
            {
                if (Index == rec.TextureIndex) ChoosenUI?.SetActive(true);
                else Show(ChooseButton, ChooseTexture);
            }
            else ShowBuy(PriceOf(Entry?.TexturesPrices), BuyTexture);
        }
        else
        {
            carSetter.ChangePart(PartIndex, false, Index, false);
            if (Owned(rec.BoughtParts))
            {
                // ObjectIndex alone isn't enough, because ChooseStock sets Default and leaves
                // ObjectIndex in place. With ObjectIndex 2 and Default true, variant 2 must offer
                // Choose and not the chosen mark.
                if (Index == rec.ObjectIndex && !rec.Default) ChoosenUI?.SetActive(true);
                else Show(ChooseButton, ChooseVariant);
            }
            else ShowBuy(PriceOf(Entry?.ObjectPrices), BuyVariant);
        }
    }

    /// <summary>
    /// An index beyond the flags counts as not owned: with three flags, Index 3 gives false.
    /// </summary>
    private bool Owned(bool[] flags) => Index >= 0 && Index < flags.Length && flags[Index];

    /// <summary>
    /// The label and the payment both get their price here, so they agree; an index without a price
    /// gives 0.
    /// </summary>
    private int PriceOf(int[]? prices) => prices is not null && Index >= 0 && Index < prices.Length ? prices[Index] : 0;

    private static void Show(SceneObject? button, Action action)
    {
        if (button is null) return;
        button.SetActive(true);
        ClickOf(button)?.AddListener(action);
    }

    private void ShowBuy(int price, Action action)
    {
        if (PriceText is not null) PriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        Show(BuyButton, action);
    }

    private void ChooseStock()
    {
        if (carSetter is null || Record is not { } rec) return;
        // Only the flag is recorded here; the CheckUI call below puts the stock part on the car
        // and shows the chosen mark.
        rec.Default = true;
        carSetter.CarData.Save();
        CheckUI();
    }

    private void ChooseVariant()
    {
        if (carSetter is null || Record is not { } rec) return;
        // Cleared before Save and CheckUI, since a Default left true would keep the stock part as
        // the recorded choice and hide this variant's chosen mark.
        rec.Default = false;
        carSetter.ChangePart(PartIndex, false, Index, true);
        carSetter.CarData.Save();
        CheckUI();
    }

    private void ChooseTexture()
    {
        if (carSetter is null) return;
        carSetter.ChangePartTexture(PartIndex, Index, true);
        carSetter.CarData.Save();
        CheckUI();
    }

    private void BuyVariant()
    {
        if (carSetter is null || Record is not { } rec) return;
        // Payment is the gate: on refusal the record isn't touched and Buy stays on show for
        // another try.
        if (!KsData.SetPurchase(PriceOf(Entry?.ObjectPrices)))
        {
            GarageMessages.Post(1, 1, SharedTexts.NotEnoughBalance);
            return;
        }
        GarageMessages.Post(0, 1, GarageMessages.ProductBought);
        Analytics.LogEvent("Part_Changed");
        // Sets ownership only. CheckUI then finds the flag and swaps Buy for Choose, leaving the
        // recorded choice as it was.
        if (Index >= 0 && Index < rec.BoughtParts.Length) rec.BoughtParts[Index] = true;
        carSetter.CarData.Save();
        CheckUI();
    }

    /// <summary>
    /// Follows the same order as BuyVariant, but with the texture prices and flags.
    /// </summary>
    private void BuyTexture()
    {
        if (carSetter is null || Record is not { } rec) return;
        if (!KsData.SetPurchase(PriceOf(Entry?.TexturesPrices)))
        {
            GarageMessages.Post(1, 1, SharedTexts.NotEnoughBalance);
            return;
        }
        GarageMessages.Post(0, 1, GarageMessages.ProductBought);
        Analytics.LogEvent("TextureChanged");
        if (Index >= 0 && Index < rec.BoughtTextures.Length) rec.BoughtTextures[Index] = true;
        carSetter.CarData.Save();
        CheckUI();
    }
}
