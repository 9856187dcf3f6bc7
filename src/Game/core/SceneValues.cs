using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The scene's registry of the HUD objects and cameras that the car, the jobs and the phone need.</summary>
public class SceneValues : Component
{
    public SceneObject? CleaningButton;
    public SceneObject? ExitCleaningCameraButton;
    public SceneObject? PlayerControllerUI;
    public SceneObject? CarControllerUI;
    public SceneObject? ThirPersonCamera;
    public RectTransform? MiniMapInstantiateRect;
    public SceneObject? MiniMapUI;
    public SceneObject? CameraButton;
    public Transform? ButtonInstantiate;
    [NotSerialized] public bool DoingSideMission;
    public SpriteAtlas? SpriteAtlas;

    /// <summary>The scene's registry, searched on every call.</summary>
    public static SceneValues? Instance() => SceneObject.FindFirst<SceneValues>(includeInactive: true);

    public void InstantiateMiniMap(RectTransform rectTransform)
    {
        if (MiniMapUI is null) return;
        var t = MiniMapUI.Transform;
        t.SetParent(rectTransform.Transform, keepWorld: false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        if (MiniMapUI.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = Vector2.Zero;
    }

    protected override void Start()
    {
        // Pictures are re-linked by name from the scene's atlas; a name it lacks leaves the image blank.
        var atlas = SpriteAtlas ?? Engine.UI.SpriteAtlas.Of(Context);
        foreach (var image in SceneObject.FindAll<Image>(includeInactive: true))
        {
            if (image.Sprite is null) continue;
            image.Sprite = atlas.Has(image.Sprite.Name) ? atlas.Get(image.Sprite.Name) : null;
        }
    }
}
