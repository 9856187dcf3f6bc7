using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Suspension height and camber of the car-definition car: sliders preview, Buy records and saves.</summary>
public sealed class HeightPurchase : Component
{
    public int Price;
    public Label? PriceTitle;
    protected override void Start()
    {
        if (KsData.Data.S1) Price = 0;
    }

    // The car the selector shows, which may have changed since the first frame.
    private static Spawner? Shown => SceneObject.FindFirst<Spawner>();

    public void SetFrontHeight(float f) => Shown?.SetFrontWheelSuspension(f);
    public void SetRearHeight(float f) => Shown?.SetRearWheelSuspension(f);
    public void SetFrontCamber(float f) => Shown?.SetFrontWheelCamber(f);
    public void SetRearCamber(float f) => Shown?.SetRearWheelCamber(f);

    public void Buy()
    {
        if (Shown is not { } spawner) return;
        if (!KsData.SetPurchase(Price))
        {
            UIMassageController.PopMessage(0);
            return;
        }
        spawner.SaveCarsuspensions();
        spawner.Save();
        UIMassageController.PopMessage(1);
    }
}
