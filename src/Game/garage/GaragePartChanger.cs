/*
 * Builds the scrolling list for one car part and tears it down again. OpenPannel reads the part's
 * catalogue entry, sizes the content, creates one GarageItem object per choice and wires the
 * colour and back buttons. ClosePannel undoes this, and PannelShower calls it before each opening
 * and on Back. Opening twice without closing would append a second set of entries and another back
 * handler.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The list panel of one part: an entry per variant object (after the stock entry) or per texture.</summary>
public sealed class GaragePartChanger : Component
{
    public enum Type { Part = 0, Texture = 1 }

    public float SizeForEachSegment = 260f;
    public RectTransform? ContentRect;
    public SceneObject? UIPrefab;
    public SceneObject? ChangePannel;
    public Button? ColorChangeButton;
    public Button? BackButton;

    private readonly List<SceneObject> _entries = new();

    public void OpenPannel(int PartIndex, Type type)
    {
        var car = SceneObject.FindFirst<CarSetter>();
        if (car is null || PartIndex < 0 || PartIndex >= car.ChangableParts.Length) return;
        var part = car.ChangableParts[PartIndex];
        var entry = (car.Resources ?? SceneObject.FindFirst<GarageResources>())?.Entry(part.ResourceIndex);
        ChangePannel?.SetActive(true);
        // A part with no catalogue entry gives 0, so a variant list then holds just the stock
        // entry and a texture list is empty.
        int n = entry is null ? 0 : type == Type.Texture ? entry.textures.Length : entry.Objects.Length;
        if (ContentRect is not null)
        {
            // The stock entry is counted too, so the last entry of a long list can still be scrolled to.
            int shown = n + (type == Type.Part ? 1 : 0);
            // With the default 260 per segment, five variants plus stock give 6 x 260 = 1560,
            // while five textures give 1300.
            ContentRect.SizeDelta = ContentRect.SizeDelta with { X = SizeForEachSegment * shown };
        }
        if (type == Type.Part) AddEntry(true, 0, type, PartIndex);
        for (int i = 0; i < n; i++) AddEntry(false, i, type, PartIndex);

        if (ColorChangeButton is not null)
        {
            ColorChangeButton.SceneObject.SetActive(part.ChangableColor);
            ColorChangeButton.OnClick.RemoveAllListeners();
            if (part.ChangableColor)
                ColorChangeButton.OnClick.AddListener(() =>
                {
                    // Checked at the press rather than at opening, so the answer fits the part on
                    // the car at that moment, which a preview may have changed.
                    if (car.HasMaterialHolder(PartIndex)) SceneObject.FindFirst<PannelShower>()?.Pannel(PartIndex, (int)PannelButton.Type.ColorChangeButton);
                    else GarageMessages.Post(1, 1, GarageMessages.CannotChangeColor);
                });
        }
        BackButton?.OnClick.AddListener(() => SceneObject.FindFirst<PannelShower>()?.Back());
    }

    private void AddEntry(bool isDefault, int index, Type type, int partIndex)
    {
        if (UIPrefab is null || ContentRect is null) return;
        var o = SceneObject.Instantiate(UIPrefab, ContentRect.Transform);
        o.SetActive(true);
        // Recorded before the GarageItem check, so that ClosePannel also destroys an object whose
        // prefab lacks that component.
        _entries.Add(o);
        if (o.GetComponent<GarageItem>() is not { } item) return;
        item.Default = isDefault;
        item.Index = index;
        item.type = type;
        item.PartIndex = partIndex;
        // Comes last because it builds the text from Default and Index; it also finds the car that
        // the entry needs when pressed.
        item.SetText();
    }

    /// <summary>The entries of the list, in order (the stock entry first for variants).</summary>
    public ListView<SceneObject> Entries => new(_entries);

    public void ClosePannel()
    {
        // Entries already destroyed elsewhere are skipped, and clearing the list afterwards lets
        // the next opening start from empty.
        foreach (var o in _entries) if (o is { IsDestroyed: false }) { o.SetActive(false); SceneObject.Destroy(o); }
        _entries.Clear();
        ChangePannel?.SetActive(false);
        BackButton?.OnClick.RemoveAllListeners();
        ColorChangeButton?.OnClick.RemoveAllListeners();
    }
}
