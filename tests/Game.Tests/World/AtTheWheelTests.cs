/*
 * Installs AtTheWheel before the city is visited, so that the arrival can seat the player, and
 * checks for the seat with the main door. Ten frames after GetOut would show a second seating.
 */
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class AtTheWheelTests
{
    [Fact]
    public void TheCityStartsWithThePlayerInTheDriversSeatOnce()
    {
        using var t = new TestEngine();
        AtTheWheel.Install(t.Ctx);
        PlayerCity.Visit(t, frames: 60, carIsChosen: true);
        var controller = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        Assert.True(controller.InCar);
        Assert.True(controller.CurrentSeat!.MainDoor);

        // Only the first arrival: a player who gets out stays out.
        controller.GetOut();
        t.Step(10);
        Assert.False(controller.InCar);
    }
}
