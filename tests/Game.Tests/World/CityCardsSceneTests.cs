/*
 * Loads the city scene and checks two things a player finds there: the screen of city cards,
 * opened by pressing its button, and the showroom door's minimap marker. The cards are looked up
 * while their screen is still hidden, so the search has to include inactive objects.
 */
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class CityCardsSceneTests
{
    [Fact]
    public void TheCityCarriesTheCityCardsAndAMarkedShowroomDoorInsideItsZone()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(3);

        var cards = SceneObject.FindAll<SceneDownloader>(includeInactive: true);
        Assert.Equal(new[] { CityScenes.City, CityScenes.Town }, cards.Select(c => c.sceneData.SceneName).ToArray());
        Assert.Equal(0, cards[0].price);
        // The second city has to cost something, yet no more than the money a fresh save record
        // holds.
        Assert.InRange(cards[1].price, 1, new KsSubData().Money);
        Assert.True(cards[1].sceneData.Addressable);
        var screen = cards[0].GetComponentInParent<Engine.UI.EscapeCloses>(includeInactive: true)!.SceneObject;
        Assert.False(screen.ActiveSelf);
        var open = SceneObject.Find("CitiesButton")!;
        // It goes with the on-foot controls: in the car the seat view's door buttons stand where it is.
        Assert.True(open.Transform.IsChildOf(SceneValues.Instance()!.PlayerControllerUI!.Transform));
        open.GetComponent<Engine.UI.Button>()!.Press();
        t.Step();
        Assert.True(cards[0].youAreHerePanel!.ActiveSelf);
        Assert.True(cards[1].buyPanel!.ActiveSelf);

        var door = SceneObject.Find("ShowroomDoorMarker")!;
        Assert.True(door.GetComponent<Engine.Services.MinimapMarker>()!.PinToEdge); // no car yet: the way is on the map's rim
        var zone = SceneObject.Find("ShowroomMarkerZone")!;
        var d = door.Transform.Position - zone.Transform.Position;
        // Offsets run from the zone's centre, so half its size is the limit each way; height is
        // left out.
        Assert.True(MathF.Abs(d.X) < CarSpawn.MarkerZoneSize.X / 2 && MathF.Abs(d.Z) < CarSpawn.MarkerZoneSize.Z / 2);
    }
}
