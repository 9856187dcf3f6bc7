using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>The scene's catalogue of part variants, textures and prices that the cars' setups index.</summary>
public sealed class GarageResources : Component
{
    [Serializable]
    public sealed class ChangablePartResource
    {
        public string Name = "";
        public int ColorChangePrice;
        public int[] TexturesPrices = [];
        public int[] ObjectPrices = [];
        public Texture[] textures = [];
        public SceneObject[] Objects = [];
        /// <summary>What the garage's list calls each variant (objects, else textures), in their order.</summary>
        public string[] DisplayNames = [];

        /// <summary>The name a player reads for variant <paramref name="i"/>: its own, else "design" and its number from 1.</summary>
        public string DisplayName(int i) => i >= 0 && i < DisplayNames.Length && DisplayNames[i].Length > 0
            ? DisplayNames[i] : UnnamedName(i);
    }

    /// <summary>What a variant with no name of its own is called: "design" and its number from 1.</summary>
    public static string UnnamedName(int i) => GarageMessages.UnnamedVariant + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ChangablePartResource[] Resources = [];

    /// <summary>The entry at an index, or null (and a log line) when the index is not in the catalogue.</summary>
    public ChangablePartResource? Entry(int index)
    {
        if (index >= 0 && index < Resources.Length) return Resources[index];
        Log.Error($"[CarSetter] no catalogue entry {index} in GarageResources ({Resources.Length} entries)");
        return null;
    }
}
