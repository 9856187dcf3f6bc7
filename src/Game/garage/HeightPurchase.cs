/*
 * Lets sliders change the car's suspension and camber directly on its wheels, so a preview lives
 * there and not in the record. Buy then reads the values back from the wheels and writes them to
 * the save.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Suspension height and camber of the car-definition car: sliders preview, Buy records and saves.</summary>
public sealed class HeightPurchase : Component
{
    public int Price;
    public Label? PriceTitle;
    [NotSerialized] public Spawner? spawner;

    protected override void Start()
    {
        spawner = SceneObject.FindFirst<Spawner>();
        // Read once at Start: when S1 is set, Buy asks for 0.
        if (KsData.Data.S1) Price = 0;
    }

    public void SetFrontHeight(float f) => spawner?.SetFrontWheelSuspension(f);
    public void SetRearHeight(float f) => spawner?.SetRearWheelSuspension(f);
    public void SetFrontCamber(float f) => spawner?.SetFrontWheelCamber(f);
    public void SetRearCamber(float f) => spawner?.SetRearWheelCamber(f);

    public void Buy()
    {
        if (spawner is null) return;
        if (!KsData.SetPurchase(Price))
        {
            UIMassageController.PopMessage(0);
            return;
        }
        // Must precede Save, which writes the record as it stands and would otherwise store the
        // old heights and cambers.
        spawner.SaveCarsuspensions();
        spawner.Save();
        UIMassageController.PopMessage(1);
    }
}
