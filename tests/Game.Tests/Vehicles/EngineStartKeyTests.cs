using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

/// <summary>At the wheel the start key works from the seat and from behind the car; the HUD shows the engine's state.</summary>
public class EngineStartKeyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartKeyStartsAndStopsTheEngineInEitherViewAndTheHudShowsIt(bool thirdPerson)
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        var controller = car.GetComponent<CarInteractionController>()!;
        var vehicle = car.GetComponent<VehicleController>()!;
        var health = car.GetComponent<CarHealthControl>()!;
        var lamp = SceneObject.FindAll<EngineStateShower>(includeInactive: true).Single(s => s.SceneObject.Name == "EngineState");

        // On foot the key does nothing.
        t.Tap(controller.StartKey);
        t.Step(120);
        Assert.False(health.EngineRunning);

        controller.GetIn(Math.Max(0, controller.DoorButtonPositions.FindIndex(s => s.MainDoor)));
        if (thirdPerson) controller.ChangeCameraButton();
        Assert.Equal(thirdPerson, controller.ThirdPerson);
        t.Step(5);
        Assert.True(lamp.IsActiveAndEnabled, "the engine lamp shows at the wheel");
        var dot = lamp.Face!;
        Assert.Equal(CarHud.EngineOff, dot.Color);

        t.Tap(controller.StartKey);
        Assert.True(health.Starting);
        Assert.Equal(CarHud.EngineStarting, dot.Color);
        t.Step((int)(PlayerCar.StartingDelay * 60) + 10);
        Assert.True(health.EngineRunning && vehicle.EngineRunning);
        Assert.Equal(CarHud.EngineRunning, dot.Color);
        // The seat view's engine button says what it is (the power sign and "engine", never a media play or stop
        // sign) and its colour what a press will do.
        var face = controller.StartButton!.GetComponent<Image>()!;
        var sign = controller.StartButton.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(Widgets.Sprite("power"), sign.Sprite);
        Assert.Equal(VehicleTexts.EngineText, controller.StartButton.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        if (!thirdPerson) Assert.Equal(CarButtonTemplates.Red, face.Color);

        t.Tap(controller.StartKey);
        Assert.False(health.EngineRunning || vehicle.EngineRunning);
        Assert.Equal(CarHud.EngineOff, dot.Color);
        if (!thirdPerson) Assert.Equal(CarButtonTemplates.Green, face.Color);
        Assert.Same(Widgets.Sprite("power"), sign.Sprite);
    }
}
