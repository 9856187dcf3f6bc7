using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's UI skeleton: the HUD objects its registry names (placeholders the walker and car issues fill),
/// the minimap, the popup canvas and the help pages holder, all wired into <see cref="SceneValues"/>.
/// </summary>
public static class CityHud
{
    public static SceneValues Build(CityLayout city, Transform? mapTarget, SceneObject thirdPersonCamera)
    {
        var hud = Widgets.NewCanvas("HUD", sortOrder: 0);
        var walking = Widgets.NewObject("PlayerControllerUI", hud).Stretch();
        var driving = Widgets.NewObject("CarControllerUI", hud).Stretch();
        driving.SceneObject.SetActive(false);
        CarHud.Build(driving.SceneObject);
        var camButton = Widgets.NewImage("CameraButton", hud, Widgets.Panel.WithAlpha(0.8f), "rounded_small");
        // The view switch sits under the phone button, in the place the cleaning view's exit takes while cleaning.
        camButton.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-30, 160));
        camButton.SceneObject.AddComponent<Button>(b => b.TargetGraphic = camButton);
        Widgets.NewImage("Icon", camButton, Color.White, "camera", ImageType.Simple).RectTransform.Stretch(24);
        var cleaning = Widgets.NewImage("CleaningButton", hud, Widgets.Panel.WithAlpha(0.8f), "rounded_small");
        cleaning.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-160, 30));
        cleaning.SceneObject.SetActive(false);
        var exitCleaning = Widgets.NewButton("ExitCleaningCameraButton", hud, "×", Widgets.Neutral);
        exitCleaning.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-30, 160));
        exitCleaning.SceneObject.SetActive(false);
        CleaningBar(hud);
        // World-anchored buttons get their own canvas above the HUD, so panels like the minimap never cover them.
        var buttons = WorldButtonLayer.Build();
        buttons.SceneObject.Name = "ButtonInstantiate";

        // Minimap: a frame in the top-left corner and the map inside it; the bottom left belongs to the walk
        // joystick and the steering buttons, which the third-person view shows with this frame.
        var frame = Widgets.NewImage("MiniMapFrame", hud, new Color(0.05f, 0.06f, 0.08f, 0.9f), "rounded_small");
        frame.RectTransform.Place(new Vector2(0, 0), new Vector2(380, 380), new Vector2(30, 30));
        var mapRect = Widgets.NewObject("MiniMapInstantiateRect", frame).Stretch(10);
        var (tex, min, size) = CityMapPicture.Once(city);
        var mapUi = Widgets.NewObject("MiniMapUI", mapRect).Stretch();
        mapUi.SceneObject.AddComponent<Minimap>(m => { m.Map = tex; m.WorldMin = min; m.WorldSize = size; m.Target = mapTarget; m.ViewSize = 220; m.RaycastTarget = false; });
        mapUi.SceneObject.AddComponent<RectMask>();
        // World buttons keep off the minimap (wherever it is moved) and the phone button.
        mapUi.SceneObject.AddComponent<WorldButtonBlocker>();
        camButton.SceneObject.AddComponent<WorldButtonBlocker>();

        AddMarkers(city);
        CityJobHud.Build(hud);
        CityCards.AddTo(hud);
        PopupCanvas.Build();
        HelpPages.Build();
        Rides.CityRides.AddTo(city, hud);
        CityPhone.AddTo(city, hud);

        LabelBacking.OutlineBareLabels(hud);
        return new SceneObject("SceneValues").AddComponent<SceneValues>(v =>
        {
            v.CleaningButton = cleaning.SceneObject;
            v.ExitCleaningCameraButton = exitCleaning.SceneObject;
            v.PlayerControllerUI = walking.SceneObject;
            v.CarControllerUI = driving.SceneObject;
            v.ThirPersonCamera = thirdPersonCamera;
            v.MiniMapInstantiateRect = mapRect;
            v.MiniMapUI = mapUi.SceneObject;
            v.CameraButton = camButton.SceneObject;
            v.ButtonInstantiate = buttons.Transform;
            v.SpriteAtlas = SpriteAtlas.Of(EngineContext.Current);
        });
    }

    /// <summary>The cleaning view's dirt bar, in the bottom centre where the in-car bars sit (hidden while cleaning).</summary>
    private static void CleaningBar(Component hud)
    {
        var holder = Widgets.NewObject("CleaningProgress", hud).Stretch();
        var panel = Widgets.NewImage("Panel", holder, new Color(0.12f, 0.13f, 0.17f, 0.85f), "rounded");
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(560, 110), new Vector2(0, -40));
        panel.RaycastTarget = false;
        var label = Widgets.NewLabel("Label", panel, HudTexts.CleaningDirtText, 34, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 80), new Vector2(-24, 0));
        var track = Widgets.NewImage("Track", panel, new Color(1, 1, 1, 0.15f), "rounded_small");
        track.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(340, 30), new Vector2(30, 0));
        var fill = Widgets.NewImage("Fill", track, new Color(0.55f, 0.4f, 0.25f));
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        panel.SceneObject.SetActive(false);
        holder.SceneObject.AddComponent<CleaningProgress>(c => { c.Panel = panel.SceneObject; c.Fill = fill; });
    }

    private static void AddMarkers(CityLayout city)
    {
        var markers = new SceneObject("MapMarkers");
        foreach (var (kind, color) in new[]
        {
            (PlaceKinds.GarageMarker, MapColors.Garage), (PlaceKinds.ShowroomMarker, MapColors.Showroom),
            (PlaceKinds.GasStation, MapColors.GasStation), (PlaceKinds.CarWash, MapColors.CarWash),
        })
            foreach (var p in city.PlacesOf(kind))
            {
                var o = new SceneObject($"{p.Name} Marker", markers.Transform);
                o.Transform.Position = p.Position;
                // The garage is where a car is mended and changed: however far, its dot waits on the map's rim.
                bool pin = kind == PlaceKinds.GarageMarker;
                o.AddComponent<MinimapMarker>(m => { m.Color = color; m.PinToEdge = pin; });
            }
    }
}
