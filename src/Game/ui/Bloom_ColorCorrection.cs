using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Switches the bloom and colour-correction screen effects to the saved settings.</summary>
public class Bloom_ColorCorrection : Component
{
    [NotSerialized] public PostProcessing? profile;

    protected override void Start() => Set();

    public void Set()
    {
        profile ??= PostProcessing.Of(Context);
        profile.Bloom = KsData.Data.Bloom;
        profile.ColorCorrection = KsData.Data.ColorCorrection;
    }
}
