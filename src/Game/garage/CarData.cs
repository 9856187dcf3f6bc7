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
        public float R, G, B, A;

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
    public float FrontWheelSus;
    public float RearWheelSus;
    public float FrontWheelCamber;
    public float RearWheelCamber;
    public int Cartextureindex;
    public float BodySmoothness;
    public Color BodyColor = null!;
    public Color HeadLightColor = null!;
    public Color SpoilerColor = null!;
    public Color WheelColor = null!;
    public Color Windowolor = null!;
    public bool UseNOS;
    public bool UseTurbo;
    public bool UseExhausts;
    public float[] GearBox = null!;
    public float[] EngineTorqueRPM = null!;
    public float[] EngineTorque = null!;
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
