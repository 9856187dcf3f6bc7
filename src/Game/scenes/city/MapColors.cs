namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The minimap's colours: one per kind of place and used by nothing else, so a dot always says what it is.
/// The tutorial's map page lists <see cref="Legend"/>; the world rings and zones of a kind wear the same colour.
/// </summary>
public static class MapColors
{
    public static readonly Color Showroom = new(0.15f, 0.45f, 1f);        // blue
    public static readonly Color Garage = new(1f, 0.5f, 0f);              // orange
    public static readonly Color GasStation = new(0.9f, 0.1f, 0.1f);      // red
    public static readonly Color CarWash = new(0.25f, 0.9f, 1f);          // cyan
    public static readonly Color StreetRace = new(0.55f, 0.2f, 0.9f);     // purple
    public static readonly Color DriftRace = new(1f, 0.5f, 0.8f);         // pink
    public static readonly Color TimeRace = new(0.7f, 1f, 0.15f);         // lime
    public static readonly Color RidePickup = new(0.05f, 0.7f, 0.2f);     // green
    public static readonly Color RideDropOff = new(1f, 1f, 1f);            // white
    public static readonly Color Delivery = new(1f, 0.85f, 0.1f);         // yellow: the load and where it goes
    public static readonly Color SideMission = new(0.55f, 0.32f, 0.1f);   // brown
    public static readonly Color NextGate = new(0.1f, 0.1f, 0.13f);       // black: the gate a race goes through next
    public static readonly Color OwnCar = new(1f, 0.1f, 0.9f);            // magenta: the player's car, while on foot
    // Not places, so not in the legend, but kept apart from every place's colour.
    public static readonly Color RaceRoute = new(0.62f, 0.62f, 0.68f);    // grey dots of the way ahead
    public static readonly Color RaceRival = new(0.5f, 0f, 0.1f);         // dark red: the other cars of a race

    /// <summary>Race starts by kind, in the order of the level starts (street, drift, time).</summary>
    public static readonly Color[] RaceStarts = [StreetRace, DriftRace, TimeRace];

    /// <summary>What the map page names, in reading order.</summary>
    public static readonly (Color color, string name)[] Legend =
    [
        (Showroom, HudTexts.ShowroomPlace),
        (Garage, HudTexts.GaragePlace),
        (GasStation, HudTexts.GasStationPlace),
        (CarWash, HudTexts.CarWashPlace),
        (StreetRace, HudTexts.StreetRacePlace),
        (DriftRace, HudTexts.DriftRacePlace),
        (TimeRace, HudTexts.TimeRacePlace),
        (RidePickup, HudTexts.RidePickupPlace),
        (RideDropOff, HudTexts.RideDropOffPlace),
        (Delivery, HudTexts.DeliveryPlace),
        (SideMission, HudTexts.SideMissionPlace),
        (NextGate, HudTexts.NextGatePlace),
        (OwnCar, HudTexts.OwnCarPlace),
    ];
}
