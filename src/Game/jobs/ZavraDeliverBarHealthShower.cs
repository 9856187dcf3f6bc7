using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The health bar of the load on its way: fills with the running delivery's load health.</summary>
public class ZavraDeliverBarHealthShower : Component
{
    public DeliveryJob? DeliveryJob;
    public Image? BarImage;

    protected override void OnEnable() => DeliveryJob = SceneObject.FindFirst<DeliveryJob>(includeInactive: true);

    protected override void Update()
    {
        if (DeliveryJob is not null && BarImage is not null) BarImage.FillAmount = Math.Clamp(DeliveryJob.CurrentBarHealth, 0f, 1f);
    }
}
