using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The side delivery mission of a city: a box at each of the city's load places, the delivery place on the plaza
/// (on the minimap too), and the panel shown after each delivery.
/// </summary>
public static class CitySideMission
{
    // Editor values: the two parts of the preference keys form "DeliverySideMissionDelivered Bar", which the phone reads.
    public const string SaveName = "DeliverySideMission";
    public const string RemainSaveName = "Delivered Bar";
    public static readonly Color DestinationColor = MapColors.SideMission;

    // Texts.
    public const string DoneTitle = "بار تحویل داده شد";   // the load was delivered
    public const string PayLabel = "دستمزد";   // pay
    public const string CountLabel = "بارهای تحویل شده";   // loads delivered
    public const string CloseText = "بستن";   // close

    public static SideLevelScripts AddTo(CityLayout city)
    {
        float kerb = city.Params.KerbHeight;
        var root = new SceneObject("SideMission");
        var places = new List<SceneObject>();
        foreach (var p in city.PlacesOf(PlaceKinds.LoadPlace))
            places.Add(LoadPlaces.Create(p.Name, root.Transform, p.Position + new Vector3(0, kerb, 0), places.Count % 2 == 0 ? CargoKind.Box : CargoKind.Crate).SceneObject);
        var target = city.PlacesOf(PlaceKinds.LoadDestination).FirstOrDefault();
        var destination = LoadPlaces.Create("Side Mission Destination", root.Transform, (target?.Position ?? Vector3.Zero) + new Vector3(0, kerb, 0), null);
        destination.SceneObject.AddComponent<MinimapMarker>(m => m.Color = DestinationColor);

        var canvas = Widgets.NewCanvas("SideMissionPanels", sortOrder: 800);
        var (dim, panel) = Widgets.NewModalPanel("SideMissionDone", canvas, 0.55f, 820, 22, 44);
        var title = Widgets.NewLabel("Title", panel, DoneTitle, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(title, preferredHeight: 80);
        var pay = Row(panel, PayLabel);
        var count = Row(panel, CountLabel);
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 30, default, TextAnchor.MiddleCenter).ChildForceExpandWidth = false;
        var close = Widgets.NewButton("Close", row, CloseText, Widgets.Neutral, onClick: () => dim.SceneObject.SetActive(false));
        var x2 = Widgets.NewButton("X2", row, "X2", new Color(0.95f, 0.65f, 0.1f));
        Widgets.SetLayout(close, preferredWidth: 300, preferredHeight: 100);
        Widgets.SetLayout(x2, preferredWidth: 300, preferredHeight: 100);
        dim.SceneObject.SetActive(false);

        return root.AddComponent<SideLevelScripts>(s =>
        {
            s.SaveName = SaveName; s.RemainSaveName = RemainSaveName;
            s.Destination = destination; s.SideBars = places.ToArray();
            s.RewardButton = x2; s.DoneUI = dim.SceneObject; s.PayText = pay; s.DeliveredText = count;
        });
    }

    private static Label Row(Component panel, string label)
    {
        var row = Widgets.NewImage(label, panel, Widgets.FieldBg, "rounded_small");
        Widgets.SetLayout(row, preferredHeight: 76);
        var name = Widgets.NewLabel("Name", row, label, 38, Widgets.Muted, TextAnchor.MiddleRight);
        name.RectTransform.Stretch(); name.RectTransform.OffsetMax = new Vector2(-24, 0); name.RectTransform.OffsetMin = new Vector2(300, 0);
        var value = Widgets.NewLabel("Value", row, "0", 42, Widgets.TextColor, TextAnchor.MiddleLeft, bold: true);
        value.RectTransform.Stretch(); value.RectTransform.OffsetMin = new Vector2(30, 0); value.RectTransform.OffsetMax = new Vector2(-400, 0);
        return value;
    }
}
