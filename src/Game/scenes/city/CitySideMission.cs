using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The side delivery mission of a city: a box at each of the city's load places, the delivery place on the plaza,
/// both on the minimap with the next step held at its rim, and the panel shown after each delivery.
/// </summary>
public static class CitySideMission
{
    // Editor values: the two parts of the preference keys form "DeliverySideMissionDelivered Bar", which the phone reads.
    public const string SaveName = "DeliverySideMission";
    public const string RemainSaveName = "Delivered Bar";
    public static readonly Color DestinationColor = MapColors.SideMission;
    /// <summary>A load's dot is smaller than the delivery place's.</summary>
    public const float LoadMarkerSize = 10f;

    public static SideLevelScripts AddTo(CityLayout city)
    {
        float kerb = city.Params.KerbHeight;
        var root = new SceneObject("SideMission");
        var places = new List<SceneObject>();
        foreach (var p in city.PlacesOf(PlaceKinds.LoadPlace))
        {
            var place = LoadPlaces.Create(p.Name, root.Transform, p.Position + new Vector3(0, kerb, 0), places.Count % 2 == 0 ? CargoKind.Box : CargoKind.Crate).SceneObject;
            place.AddComponent<MinimapMarker>(m => { m.Color = DestinationColor; m.Size = LoadMarkerSize; });
            places.Add(place);
        }
        var target = city.PlacesOf(PlaceKinds.LoadDestination).FirstOrDefault();
        var destination = LoadPlaces.Create("Side Mission Destination", root.Transform, (target?.Position ?? Vector3.Zero) + new Vector3(0, kerb, 0), null);
        var destinationMarker = destination.SceneObject.AddComponent<MinimapMarker>(m => m.Color = DestinationColor);

        var canvas = Widgets.NewCanvas("SideMissionPanels", sortOrder: 800);
        var done = new ResultPanel(canvas, "SideMissionDone", DeliveryTexts.DoneTitle);
        var pay = done.Row(DeliveryTexts.PayLabel, "coin");
        var count = done.Row(DeliveryTexts.CountLabel);
        done.Buttons(x2: true);

        var mission = root.AddComponent<SideLevelScripts>(s =>
        {
            s.SaveName = SaveName; s.RemainSaveName = RemainSaveName;
            s.Destination = destination; s.SideBars = places.ToArray();
            s.RewardButton = done.X2; s.DoneUI = done.Root; s.PayText = pay; s.DeliveredText = count;
        });
        root.AddComponent<SideMissionMarkers>(m => { m.Mission = mission; m.Destination = destinationMarker; });
        return mission;
    }
}
