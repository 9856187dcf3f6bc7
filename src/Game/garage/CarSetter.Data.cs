namespace CityDrive.Game;

public sealed partial class CarSetter
{
    /// <summary>The car's saved setup, written as the JSON file named by <see cref="name"/>; fields in this order are its keys.</summary>
    [Serializable]
    public sealed class Data
    {
        public string name = "";
        public ChangablePartData[] ChangablePartDatas = [];
        public bool CarBought;
        public int CurrentEngineTorqueLevel;
        public int CurrentEngineSpeedLevel;
        public int CurrentFuelConsumptionLevel;
        public int CurrentStrenghtLevel;
        public int CurrentBrakeTorqueLevel;
        public bool UseNOS;
        public bool UseBackFire;
        public bool UseTurbo;
        // Metres of ride height and degrees of camber: anything else is no car the physics can drive.
        [ValueRange(0f, 2f)] public float CurrentFHeight;
        [ValueRange(0f, 2f)] public float CurrentRHeight;
        [ValueRange(-45f, 45f)] public float CurrentFcamber;
        [ValueRange(-45f, 45f)] public float CurrentRCamber;
        public string PlaqueText = "";

        public void Save() => JsonSaveSystem.SaveData(name, this);

        /// <summary>
        /// Replaces the whole record with the file's content; a key the file lacks, or a value the car cannot mean,
        /// reads as <paramref name="defaults"/>' (a new record's when none is given).
        /// </summary>
        public void Load(Data? defaults = null)
        {
            var read = JsonSaveSystem.LoadInto(name, defaults ?? new Data());
            foreach (var f in typeof(Data).GetFields()) f.SetValue(this, f.GetValue(read));
            ChangablePartDatas ??= [];
            PlaqueText ??= "";
        }

        public bool IsDataExisted() => JsonSaveSystem.DataExist(name);

        public void DeleteData() => JsonSaveSystem.DeleteData(name);
    }

    /// <summary>The saved state of one changeable part.</summary>
    [Serializable]
    public sealed class ChangablePartData
    {
        public bool[] BoughtTextures = [];
        public bool[] BoughtParts = [];
        public int TextureIndex;
        public int ObjectIndex;
        public bool Default = true;
        public Color Color = Color.White;
        [ValueRange(0f, 1f)] public float Smoothness;
    }

    /// <summary>One changeable part of the car, as the car's builder sets it.</summary>
    [Serializable]
    public sealed class ChangablePart
    {
        public string Name = "";
        public bool SetZero;
        public bool ChangableTexture;
        public bool ChangableColor;
        public bool ChangableSmoothness;
        public bool ChangableIndex;
        public int ResourceIndex;
        public MaterialHolder? MaterialHolder;
        public SceneObject[] DefaultObjects = [];
        public SceneObject[] TunedObjects = [];
    }
}
