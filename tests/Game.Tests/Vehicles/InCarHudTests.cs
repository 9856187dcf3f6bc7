using CityDrive.Engine.UI;
using CityDrive.Game.Tests.CarLife;

namespace CityDrive.Game.Tests.Vehicles;

public class InCarHudTests
{
    [Fact]
    public void TheFullRepairButtonMendsTheSceneCarForFree()
    {
        using var k = new CarLifeKit();
        int money = KsData.Data.Money;
        k.Health.CurrentHealth = 0.1f;
        var canvas = Widgets.NewCanvas("Phone");
        var button = Widgets.NewButton("Repair", canvas, "تعمیر");
        button.SceneObject.AddComponent<FixTheCarButton>();
        k.Frames(1);
        button.Press();
        Assert.Equal(1f, k.Health.CurrentHealth);
        Assert.Equal(1f, Prefs.GetFloat(CarLifeKit.HealthKey));
        Assert.Equal(money, KsData.Data.Money);
    }
}
