/*
 * Lets the player type a plate text and buy it. Each change goes to CarSetter.SetPlaque with false
 * as a preview; BuyAndChoose sends the final text with true once the payment succeeds, then saves
 * CarData. Back returns to the button group and calls SetDefault to drop unpaid text.
 */
using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The number plate panel: typing previews the text on the plates; Buy records and writes it.</summary>
public sealed class GaragePlaquePannel : Component
{
    public InputField? inputField;
    public Label? PriceTitle;
    public Button? BuyButton, BackButton;
    public int Price;
    public int AmountOfLetterAllowed = 8;
    [NotSerialized] public CarSetter? CarSetter;

    /// <summary>
    /// Listeners are added here and not in OnEnable, so reopening the panel doesn't attach them
    /// again.
    /// </summary>
    protected override void Start()
    {
        BackButton?.OnClick.AddListener(Back);
        inputField?.OnValueChanged.AddListener(ChangePlaque);
        BuyButton?.OnClick.AddListener(BuyAndChoose);
    }

    protected override void OnEnable()
    {
        CarSetter = SceneObject.FindFirst<CarSetter>();
        if (PriceTitle is not null) PriceTitle.Text = Price.ToString(CultureInfo.InvariantCulture);
        // The input is not filled with the current plate: the player types a new one.
        if (inputField is not null)
        {
            inputField.CharacterLimit = AmountOfLetterAllowed;
            // Cleared without raising the change event, which would otherwise run ChangePlaque and
            // preview the cleared text on the car.
            inputField.SetTextWithoutNotify("");
        }
    }

    public void ChangePlaque(string Text) => CarSetter?.SetPlaque(Text, false);

    public void BuyAndChoose()
    {
        if (CarSetter is null) return;
        // A refused payment returns before SetPlaque records anything, so the typed text remains a
        // preview.
        if (!KsData.SetPurchase(Price))
        {
            GarageMessages.Post(1, 1, SharedTexts.NotEnoughBalance);
            return;
        }
        Analytics.LogEvent("Plaques_Changed");
        GarageMessages.Post(0, 1, GarageMessages.PlaqueChanged);
        CarSetter.SetPlaque(inputField?.Text ?? "", true);
        CarSetter.CarData.Save();
    }

    public void Back()
    {
        SceneObject.FindFirst<PannelShower>()?.Back();
        SceneObject.SetActive(false);
        CarSetter?.SetDefault();
    }
}
