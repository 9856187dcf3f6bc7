using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Per-layer clip distances of the camera on its object, scaled by the view distance.</summary>
public class ManualCameraClipping : Component
{
    public const int Layers = 32;

    [Serializable]
    public class LayerClipDistance
    {
        public string layerName = "";
        /// <summary>The distance in use; 0 leaves the layer to the camera's far plane.</summary>
        public float clipDistance;
        /// <summary>The base distance the view-distance factor scales.</summary>
        public float MainClipDistance;
    }

    public float defaultClipDistance;
    public LayerClipDistance?[] layerClipDistances = new LayerClipDistance?[Layers];
    public float oldDefaultClipDistance;
    public float furthestClipDistance;

    protected override void Start()
    {
        SetShowDistance(KsData.Data.ShowDistance);
        // From now on the bases carry the saved factor; a later call scales them again.
        foreach (var e in layerClipDistances) if (e is not null) e.MainClipDistance = e.clipDistance;
        Apply();
    }

    public void SetShowDistance(float v)
    {
        foreach (var e in layerClipDistances) if (e is not null) e.clipDistance = e.MainClipDistance * v;
        Apply();
    }

    /// <summary>Every slot gets a record (named after its layer) and entries at 0 take the default.</summary>
    public void ResetDefaults()
    {
        for (int i = 0; i < Layers && i < layerClipDistances.Length; i++)
            (layerClipDistances[i] ??= new LayerClipDistance { layerName = $"Layer {i}" }).clipDistance = defaultClipDistance;
    }

    private void Apply()
    {
        var d = new float[Layers];
        for (int i = 0; i < Layers && i < layerClipDistances.Length; i++) d[i] = layerClipDistances[i]?.clipDistance ?? 0f;
        if (GetComponent<Camera>() is { } cam) cam.LayerCullDistances = d;
    }
}
