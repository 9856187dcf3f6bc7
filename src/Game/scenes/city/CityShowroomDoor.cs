using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// What shows a player the way into the showroom: a glowing ring on the pavement over the door's zone, a lit sign
/// above the glass front and, while the player has no car, a map dot held at the minimap's rim.
/// </summary>
public static class CityShowroomDoor
{
    public static readonly Color RingColor = MapColors.Showroom;
    public const float RingRadius = 2.6f;
    public const float SignHeight = 8.6f;

    public static void AddTo(CityLayout city)
    {
        foreach (var p in city.PlacesOf(PlaceKinds.ShowroomMarker))
        {
            var door = new SceneObject("ShowroomDoorMarker") { Layer = CityLayers.Props };
            door.Transform.SetPositionAndRotation(p.Position + new Vector3(0, city.Params.KerbHeight + 0.02f, 0), p.Rotation);
            var ring = new MeshBuilder()
                .AddCylinder(RingRadius, 0.04f, 40, true, null, MeshBuilder.At(Vector3.Zero), RingColor)
                .AddCylinder(RingRadius * 0.16f, 2.2f, 12, true, 0.02f, MeshBuilder.At(new Vector3(0, 0.4f, 0)), RingColor)
                .ToMesh("ShowroomDoorRing");
            var glow = new Material(RingColor.WithAlpha(0.55f), "ShowroomDoorGlow") { Transparent = true, Unlit = true, EmissionColor = RingColor };
            door.AddComponent<MeshRenderer>(r => { r.Mesh = ring; r.SharedMaterial = glow; r.CastShadows = false; });
            // A player without a car sees the way to the showroom on the map's rim however far it is.
            if (KsData.Data.ChosenCar < 0) door.AddComponent<MinimapMarker>(m => { m.Color = RingColor; m.Size = 20f; m.PinToEdge = true; });

            var sign = new SceneObject("ShowroomSign", door.Transform);
            // The sign faces the street just in front of the glass, which stands a pavement's half and a metre behind the door.
            sign.Transform.LocalPosition = new Vector3(0, SignHeight, -(city.Params.PavementWidth * 0.5f + 0.7f));
            sign.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
            sign.AddComponent<WorldText>(t => { t.Size = new Vector2(9f, 1.4f); t.Color = new Color(0.85f, 0.93f, 1f); t.FontSize = 56f; t.text = CityTexts.SignText; });
        }
    }
}
