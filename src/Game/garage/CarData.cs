namespace CityDrive.Game;

/// <summary>
/// One car of the car-definition set: its definition and state, saved as the JSON file named by <see cref="Name"/>.
/// The fields in this order are the file's keys; the constructor sets nothing.
/// </summary>
[Serializable]
public class CarData
{
    /// <summary>A colour as the record keeps it: a nested object with the keys R, G, B and A.</summary>
    [Serializable]
    public class Color
    {
        // Headlights may shine brighter than white; alpha is a fraction.
        [ValueRange(0f, 16f)] public float R, G, B;
        [ValueRange(0f, 1f)] public float A;

        public Color() { }

        public Color(float r, float g, float b, float a)
        {
            R = r; G = g; B = b; A = a;
        }

        public Color(Engine.Runtime.Color c) : this(c.r, c.g, c.b, c.a) { }

        public Engine.Runtime.Color GetColor() => new(R, G, B, A);
    }

    public string Name = null!;
    public int SpoilerIndex;
    public int WheelIndex;
    // What a car can mean: metres of suspension, degrees of camber, a smoothness fraction, km/h, rpm and N m.
    [ValueRange(0f, 2f)] public float FrontWheelSus;
    [ValueRange(0f, 2f)] public float RearWheelSus;
    [ValueRange(-45f, 45f)] public float FrontWheelCamber;
    [ValueRange(-45f, 45f)] public float RearWheelCamber;
    public int Cartextureindex;
    [ValueRange(0f, 1f)] public float BodySmoothness;
    public Color BodyColor = null!;
    public Color HeadLightColor = null!;
    public Color SpoilerColor = null!;
    public Color WheelColor = null!;
    public Color Windowolor = null!;
    public bool UseNOS;
    public bool UseTurbo;
    public bool UseExhausts;
    [ValueRange(1f, 1000f)] public float[] GearBox = null!;
    [ValueRange(1f, 30000f)] public float[] EngineTorqueRPM = null!;
    [ValueRange(0f, 100000f)] public float[] EngineTorque = null!;
    public int CurrentGearBox;
    public int CurrentEngineTorque;
    public string PlaquesText = null!;
    public bool[] BoughtSpoilers = null!;
    public bool[] BoughtWheels = null!;
    public bool[] BoughtTexture = null!;
    public bool Pentiumatic;
    public bool DefaultSpoiler;
    public bool DefaultWheel;
    public bool CarBought;
    public int CarPrice;

    /// <summary>A shallow copy.</summary>
    public CarData Clone() => (CarData)MemberwiseClone();
}
