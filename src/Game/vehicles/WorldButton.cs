using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A trigger zone that offers a screen button while something tagged <see cref="Tag"/> is inside: one button from
/// the first collider of an object to enter until the last one leaves, placed over the zone like the car's buttons.
/// </summary>
public class WorldButton : Component
{
    public string Tag = "";
    public Vector3 ShowOffset = new(0, 1.5f, 0);
    public float DistanceOfShow = 12f;
    public GameEvent OnClick = new();
    public SceneObject? Button;
    public Transform? InstantiatePos;
    [NotSerialized] public SceneObject? CurrentButton;

    // Colliders inside, per tagged object: a car has several, each entering and leaving on its own.
    private readonly Dictionary<SceneObject, int> _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Visitor(other) is not { } who) return;
        _inside.TryGetValue(who, out int n);
        _inside[who] = n + 1;
        if (CurrentButton is null || CurrentButton.IsDestroyed) Create();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Visitor(other) is null) return;
        Place();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Visitor(other) is not { } who || !_inside.TryGetValue(who, out int n)) return;
        if (n > 1) { _inside[who] = n - 1; return; }
        _inside.Remove(who);
        if (_inside.Count == 0) Remove();
    }

    protected override void OnDisable()
    {
        _inside.Clear();
        Remove();
    }

    private SceneObject? Visitor(Collider other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(Tag)) return t.SceneObject;
        return null;
    }

    private void Create()
    {
        if (Button is null) return;
        var parent = InstantiatePos ?? SceneValues.Instance()?.ButtonInstantiate;
        CurrentButton = SceneObject.Instantiate(Button, parent);
        CurrentButton.SetActive(false);
        CurrentButton.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(OnClick.Invoke);
    }

    private void Remove()
    {
        if (CurrentButton is { IsDestroyed: false }) SceneObject.Destroy(CurrentButton);
        CurrentButton = null;
    }

    private void Place()
    {
        if (CurrentButton is null || CurrentButton.IsDestroyed) return;
        var cam = Camera.MainOf(Context);
        if (cam is null) { CurrentButton.SetActive(false); return; }
        var world = Transform.Position + ShowOffset;
        var toAnchor = world - cam.Transform.Position;
        bool show = Vector3.Dot(toAnchor, cam.Transform.Forward) > 0 && toAnchor.Length() < DistanceOfShow;
        CurrentButton.SetActive(show);
        if (!show || CurrentButton.GetComponent<RectTransform>() is not { } rt) return;
        var screen = cam.WorldToScreenPoint(world);
        UiPoints.PlaceAt(rt, new Vector2(screen.X, screen.Y) / UiPoints.ScaleOf(rt));
    }
}
