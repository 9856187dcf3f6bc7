/*
 * Previews plate text on the car through the spawner, and on purchase stores it in the car's
 * record and saves that.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The plate of the car-definition car: typing previews; Buy records the input's text and saves.</summary>
public sealed class PlaqueSetter : Component
{
    public int Price;
    [NotSerialized] public Spawner? spawner;

    protected override void Start()
    {
        spawner = SceneObject.FindFirst<Spawner>();
        if (KsData.Data.S1) Price = 0;
    }

    /// <summary>
    /// Changes the plate texts only; the record keeps its old value until BuyAndSet.
    /// </summary>
    public void SetPlaque(string text) => spawner?.SetPlaques(text);

    public void BuyAndSet()
    {
        if (spawner is null) return;
        if (!KsData.SetPurchase(Price))
        {
            UIMassageController.PopMessage(0);
            return;
        }
        // Set before Save, which writes the whole record; without an InputField on this object the
        // stored text is empty.
        spawner.Data.PlaquesText = GetComponent<InputField>()?.Text ?? "";
        spawner.Save();
        UIMassageController.PopMessage(1);
    }
}
