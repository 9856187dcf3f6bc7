using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Moves every active mesh renderer on its object and under it to rendering layer 1 alone.</summary>
public class RendererLayerSetter : Component
{
    public const uint LayerOneMask = 2;

    public void SetLayer()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: false))
            if (r.IsActiveAndEnabled) r.RenderingLayerMask = LayerOneMask;
    }
}
