/*
 * Holds the data that describes each car, as an immutable record with defaults and a table of six
 * filled-in cars. Lengths and heights are stored directly, while positions along the car are
 * stored as shares of its length and turned into z by At. CarOpeningsBuilder reads the body
 * figures, and CarRegistry serves CarSpecs.All to the rest of the game. A car's place in that list
 * is its index, so inserting or reordering entries changes which car an existing index means.
 */
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Cars;

/// <summary>
/// BuildBonnetAndBoot chooses the rear opening from this: Hatchback and Suv get a top-hinged lid,
/// Pickup a tailgate, and a value without its own case gets the saloon's boot lid.
/// </summary>
public enum BodyStyle { Saloon, Hatchback, Pickup, Coupe, Suv }

/// <summary>
/// Everything a car's builder needs, as the editor would hold it: the body's proportions, paint, the
/// driving feel (mass, drive, wheels) and the upgrade tables its setup applies. Lengths in metres, z forward.
/// </summary>
public sealed record CarSpec
{
    /// <summary>
    /// Must be unique. CarRegistry builds content keys from it and skips a key that is already
    /// registered, so a second car of the same name would load the first one's template; IndexOf
    /// also stops at the first match.
    /// </summary>
    public required string Name { get; init; }
    /// <summary>The name the player reads (Persian); <see cref="Name"/> also names the car's save files.</summary>
    public string DisplayName { get; init; } = "";
    public required BodyStyle Style { get; init; }
    /// <summary>
    /// Also decides the starter car when no spec is owned from the start: the lowest price wins,
    /// and on a tie the earlier car.
    /// </summary>
    public int Price { get; init; }
    /// <summary>
    /// The first car with this set becomes CarRegistry.StarterIndex, whatever its price.
    /// </summary>
    public bool OwnedFromStart { get; init; }
    public bool Mavelo { get; init; }
    public string PlateText { get; init; } = "۱۲ ب ۳۴۵";

    // Body.
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.78f;
    /// <summary>
    /// Heights are measured from the car's origin. Door panels run from Sill + 0.08 to BeltY -
    /// 0.03, so BeltY has to exceed Sill by more than 0.11; the defaults give 0.38 to 0.95.
    /// </summary>
    public float Sill { get; init; } = 0.3f;
    public float NoseY { get; init; } = 0.68f;
    /// <summary>
    /// Keep it above NoseY, or the bonnet loses the forward slope that is worked out from their
    /// difference.
    /// </summary>
    public float HoodY { get; init; } = 0.95f;
    public float BeltY { get; init; } = 0.98f;
    public float DeckY { get; init; } = 1.0f;
    /// <summary>
    /// For hatchbacks and SUVs the lid ends at the lower of TailY - 0.02 and Sill + 0.3, so raising
    /// TailY alone may change nothing there.
    /// </summary>
    public float TailY { get; init; } = 0.8f;
    /// <summary>
    /// RoofY less BeltY sets both the side glass height and how far the windows slide down.
    /// </summary>
    public float RoofY { get; init; } = 1.45f;
    /// <summary>Where the glass meets the body at the front (windscreen base) and at the back, as shares of the length from the front.</summary>
    public float WindscreenAt { get; init; } = 0.33f;
    /// <summary>
    /// The four shares must grow from windscreen base to roof front, roof rear and rear glass,
    /// since a larger share means a smaller z and the glass outline is read in that order.
    /// </summary>
    public float RoofFrontAt { get; init; } = 0.45f;
    public float RoofRearAt { get; init; } = 0.7f;
    public float RearGlassAt { get; init; } = 0.82f;
    public float CabinTaper { get; init; } = 0.28f;
    public Color Paint { get; init; } = new(0.75f, 0.1f, 0.1f);
    public Color RoofPaint { get; init; } = new(0.75f, 0.1f, 0.1f);
    public float PaintSmoothness { get; init; } = 0.7f;
    public Color RimColor { get; init; } = new(0.78f, 0.79f, 0.8f);
    public int StockRim { get; init; }

    // Wheels and feel.
    public float WheelRadius { get; init; } = 0.33f;
    public float TyreWidth { get; init; } = 0.22f;
    /// <summary>
    /// At the default length of 4.4 the axles lie at 2.2 - 0.836 = 1.364 and 2.2 - 3.52 = -1.32, a
    /// wheelbase of 2.684. Changing Length moves the wheels too.
    /// </summary>
    public float FrontAxleAt { get; init; } = 0.19f;
    public float RearAxleAt { get; init; } = 0.8f;
    public float SuspensionDistance { get; init; } = 0.2f;
    public float Spring { get; init; } = 35000f;
    public float Damper { get; init; } = 4200f;
    public float TyreFriction { get; init; } = 1.05f;
    public float Mass { get; init; } = 1350f;
    public WheelDrive Drive { get; init; } = WheelDrive.FrontWheelDrive;
    public float SteerAngle { get; init; } = 34f;
    public float FinalDrive { get; init; } = 3.6f;
    public float FuelTankCapacity { get; init; } = 60f;

    // Upgrade tables (level 0 .. N).
    public int Levels { get; init; } = 5;
    public float MinTorque { get; init; } = 260f;
    public float MaxTorque { get; init; } = 340f;
    public float MinTorqueRpm { get; init; } = 4200f;
    public float MaxTorqueRpm { get; init; } = 4800f;
    public float MinSpeed { get; init; } = 170f;
    public float MaxSpeed { get; init; } = 200f;
    // Brake torque of each wheel: stock brakes stop at about 0.6 g, the last level near the tyres' grip, so each
    // level shortens the stop (about m · r · 9.81 / 4 per g).
    public float MinBrake { get; init; } = 680f;
    /// <summary>
    /// For the default car one g takes 1350 * 0.33 * 9.81 / 4, about 1093 per wheel, so 680 is
    /// roughly 0.62 g and 1040 roughly 0.95 g. A new Mass or WheelRadius calls for new brake
    /// figures.
    /// </summary>
    public float MaxBrake { get; init; } = 1040f;
    /// <summary>
    /// Min and Max name the ends of the upgrade table, not the smaller and larger number: fuel and
    /// strength fall from Min to Max in each car, so the pair can't serve as clamp bounds.
    /// </summary>
    public float MinFuel { get; init; } = 0.06f;
    public float MaxFuel { get; init; } = 0.035f;
    public float MinStrength { get; init; } = 0.3f;
    public float MaxStrength { get; init; } = 0.16f;
    public float MinCamber { get; init; } = -8f;
    public float MaxCamber { get; init; } = 8f;
    public int FancyParts { get; init; } = 3;

    /// <summary>
    /// The origin is at mid-length, so front and rear are half a length either way.
    /// </summary>
    public float FrontZ => Length * 0.5f;
    public float RearZ => -Length * 0.5f;
    /// <summary>z of a point a share of the length back from the front.</summary>
    public float At(float share) => FrontZ - Length * share;
    /// <summary>
    /// Computed on each read, so a copy made with another Length or share gets matching axle
    /// positions.
    /// </summary>
    public float FrontAxleZ => At(FrontAxleAt);
    public float RearAxleZ => At(RearAxleAt);
}

/// <summary>The game's cars, in the one order that the spawner, the showroom and the garage share.</summary>
public static class CarSpecs
{
    /// <summary>
    /// Static fields initialise from top to bottom, so each car has to be declared above All, or
    /// the list would hold null for it. No car is owned from the start, and at 4000 this one is the
    /// cheapest, which makes it the starter.
    /// </summary>
    public static readonly CarSpec Hatchback = new()
    {
        Name = "Peykan Hatch", DisplayName = "پیکان هاچ‌بک", Style = BodyStyle.Hatchback, Price = 4000, PlateText = "۲۲ ج ۴۱۷",
        Length = 3.85f, Width = 1.7f, NoseY = 0.7f, HoodY = 0.92f, BeltY = 0.96f, DeckY = 0.98f, TailY = 0.85f, RoofY = 1.48f,
        WindscreenAt = 0.3f, RoofFrontAt = 0.44f, RoofRearAt = 0.9f, RearGlassAt = 0.97f, CabinTaper = 0.22f,
        Paint = new(0.12f, 0.45f, 0.78f), RoofPaint = new(0.12f, 0.45f, 0.78f), RimColor = new(0.6f, 0.62f, 0.65f), StockRim = 0,
        WheelRadius = 0.3f, TyreWidth = 0.19f, FrontAxleAt = 0.17f, RearAxleAt = 0.83f, Mass = 1080f, Spring = 30000f, Damper = 3500f,
        Drive = WheelDrive.FrontWheelDrive, SteerAngle = 38f, FinalDrive = 4.1f, FuelTankCapacity = 45f,
        MinTorque = 185f, MaxTorque = 250f, MinTorqueRpm = 4000f, MaxTorqueRpm = 4600f, MinSpeed = 150f, MaxSpeed = 180f,
        MinBrake = 490f, MaxBrake = 760f, MinFuel = 0.045f, MaxFuel = 0.028f, MinStrength = 0.38f, MaxStrength = 0.22f,
    };

    /// <summary>
    /// Leaves body heights, glass shares, wheels and springs to the record's defaults, so editing a
    /// default there reshapes this car as well.
    /// </summary>
    public static readonly CarSpec Saloon = new()
    {
        Name = "Samand Saloon", DisplayName = "سمند سواری", Style = BodyStyle.Saloon, Price = 15000, PlateText = "۳۸ د ۲۹۱",
        Length = 4.5f, Width = 1.78f, Paint = new(0.82f, 0.83f, 0.85f), RoofPaint = new(0.82f, 0.83f, 0.85f), PaintSmoothness = 0.75f, StockRim = 1,
        Mass = 1380f, Drive = WheelDrive.FrontWheelDrive,
        MinTorque = 250f, MaxTorque = 330f, MinSpeed = 170f, MaxSpeed = 205f, MinBrake = 690f, MaxBrake = 1060f,
    };

    /// <summary>
    /// Shares the default body too, apart from size and roof: at 1.47 over a belt of 0.98 its
    /// windows slide down 0.45.
    /// </summary>
    public static readonly CarSpec Taxi = new()
    {
        Name = "Zard Taxi", DisplayName = "تاکسی زرد", Style = BodyStyle.Saloon, Price = 22000, Mavelo = true, PlateText = "۱۱ ت ۵۵۵",
        Length = 4.6f, Width = 1.8f, RoofY = 1.47f, Paint = new(0.98f, 0.78f, 0.08f), RoofPaint = new(0.98f, 0.78f, 0.08f), PaintSmoothness = 0.6f,
        RimColor = new(0.55f, 0.56f, 0.58f), StockRim = 0,
        Mass = 1450f, Spring = 36000f, Damper = 4400f, Drive = WheelDrive.FrontWheelDrive, FuelTankCapacity = 65f,
        MinTorque = 240f, MaxTorque = 310f, MinTorqueRpm = 3800f, MaxTorqueRpm = 4400f, MinSpeed = 165f, MaxSpeed = 195f,
        MinBrake = 730f, MaxBrake = 1110f, MinFuel = 0.05f, MaxFuel = 0.03f, MinStrength = 0.26f, MaxStrength = 0.14f,
    };

    /// <summary>
    /// The rear glass meets the body at 0.55 of 5.1 m, which leaves about 2.3 m behind the cab. The
    /// bed floor comes out at 0.42 + 0.45 = 0.87, so the tailgate is 1.2 - 0.87 = 0.33 high.
    /// </summary>
    public static readonly CarSpec Pickup = new()
    {
        Name = "Baran Pickup", DisplayName = "وانت باران", Style = BodyStyle.Pickup, Price = 28000, PlateText = "۵۴ ن ۱۸۳",
        Length = 5.1f, Width = 1.86f, Sill = 0.42f, NoseY = 0.95f, HoodY = 1.18f, BeltY = 1.2f, DeckY = 1.18f, TailY = 1.16f, RoofY = 1.86f,
        WindscreenAt = 0.3f, RoofFrontAt = 0.4f, RoofRearAt = 0.53f, RearGlassAt = 0.55f, CabinTaper = 0.15f,
        Paint = new(0.18f, 0.36f, 0.22f), RoofPaint = new(0.18f, 0.36f, 0.22f), PaintSmoothness = 0.45f, RimColor = new(0.2f, 0.2f, 0.22f), StockRim = 2,
        WheelRadius = 0.4f, TyreWidth = 0.27f, FrontAxleAt = 0.17f, RearAxleAt = 0.79f, SuspensionDistance = 0.26f,
        Spring = 48000f, Damper = 5600f, TyreFriction = 1.0f, Mass = 1900f, Drive = WheelDrive.RearWheelDrive, SteerAngle = 32f, FinalDrive = 3.9f,
        FuelTankCapacity = 80f,
        MinTorque = 330f, MaxTorque = 430f, MinTorqueRpm = 3000f, MaxTorqueRpm = 3600f, MinSpeed = 150f, MaxSpeed = 180f,
        MinBrake = 1120f, MaxBrake = 1680f, MinFuel = 0.08f, MaxFuel = 0.055f, MinStrength = 0.18f, MaxStrength = 0.09f,
    };

    /// <summary>
    /// The tail lid hangs from 1.26 - 0.03 = 1.23 down to 0.45 + 0.3 = 0.75, as that is lower than
    /// TailY - 0.02 = 1.10.
    /// </summary>
    public static readonly CarSpec Suv = new()
    {
        Name = "Alborz SUV", DisplayName = "البرز شاسی‌بلند", Style = BodyStyle.Suv, Price = 36000, PlateText = "۶۷ و ۸۰۲",
        Length = 4.7f, Width = 1.9f, Sill = 0.45f, NoseY = 0.98f, HoodY = 1.2f, BeltY = 1.24f, DeckY = 1.26f, TailY = 1.12f, RoofY = 1.85f,
        WindscreenAt = 0.3f, RoofFrontAt = 0.42f, RoofRearAt = 0.93f, RearGlassAt = 0.98f, CabinTaper = 0.16f,
        Paint = new(0.1f, 0.1f, 0.12f), RoofPaint = new(0.1f, 0.1f, 0.12f), PaintSmoothness = 0.8f, RimColor = new(0.8f, 0.8f, 0.82f), StockRim = 1,
        WheelRadius = 0.41f, TyreWidth = 0.26f, FrontAxleAt = 0.18f, RearAxleAt = 0.8f, SuspensionDistance = 0.28f,
        Spring = 50000f, Damper = 6000f, Mass = 2050f, Drive = WheelDrive.AllWheelDrive, SteerAngle = 33f, FinalDrive = 3.8f,
        FuelTankCapacity = 75f,
        MinTorque = 355f, MaxTorque = 455f, MinTorqueRpm = 3600f, MaxTorqueRpm = 4200f, MinSpeed = 175f, MaxSpeed = 205f,
        MinBrake = 1280f, MaxBrake = 1960f, MinFuel = 0.075f, MaxFuel = 0.05f, MinStrength = 0.2f, MaxStrength = 0.1f,
    };

    /// <summary>
    /// The one car whose roof colour differs from its body. The bonnet is built with RoofPaint(_s)
    /// rather than BodyPaint(_s), so check it as well when changing either colour. The top brake
    /// figure is about 1.04 g, still under its tyre friction of 1.15.
    /// </summary>
    public static readonly CarSpec Coupe = new()
    {
        Name = "Toofan GT", DisplayName = "طوفان جی‌تی", Style = BodyStyle.Coupe, Price = 50000, PlateText = "۹۹ س ۷۷۷",
        Length = 4.4f, Width = 1.86f, Sill = 0.24f, NoseY = 0.56f, HoodY = 0.82f, BeltY = 0.85f, DeckY = 0.88f, TailY = 0.78f, RoofY = 1.25f,
        WindscreenAt = 0.36f, RoofFrontAt = 0.52f, RoofRearAt = 0.66f, RearGlassAt = 0.86f, CabinTaper = 0.34f,
        Paint = new(0.85f, 0.2f, 0.04f), RoofPaint = new(0.08f, 0.08f, 0.09f), PaintSmoothness = 0.9f, RimColor = new(0.1f, 0.1f, 0.11f), StockRim = 2,
        WheelRadius = 0.34f, TyreWidth = 0.26f, FrontAxleAt = 0.18f, RearAxleAt = 0.78f, SuspensionDistance = 0.15f,
        Spring = 42000f, Damper = 4800f, TyreFriction = 1.15f, Mass = 1320f, Drive = WheelDrive.RearWheelDrive, SteerAngle = 32f, FinalDrive = 3.4f,
        MinTorque = 380f, MaxTorque = 500f, MinTorqueRpm = 5200f, MaxTorqueRpm = 6000f, MinSpeed = 225f, MaxSpeed = 265f,
        MinBrake = 750f, MaxBrake = 1150f, MinFuel = 0.09f, MaxFuel = 0.06f, MinStrength = 0.34f, MaxStrength = 0.2f,
    };

    /// <summary>The cars in <c>KsSubData.ChosenCar</c> order.</summary>
    public static readonly IReadOnlyList<CarSpec> All = [Hatchback, Saloon, Taxi, Pickup, Suv, Coupe];
}
