using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>A view of the car opened for hand cleaning: each touch on it cleans its zones one step.</summary>
public class CleaningCamera : Component
{
    public TouchInputAction TouchInput = new();
    public List<int> MaterialIndexes = new();
    [NotSerialized] public Camera? mainCamera;
    [NotSerialized] public CarDirt? carDirt;

    private bool _listening;

    protected override void OnEnable()
    {
        mainCamera = Camera.MainOf(Context);
        carDirt = SceneObject.FindFirst<CarDirt>();
        TouchInput.Enable();
        // Listened to once however often the camera opens, so touches never clean twice.
        if (!_listening) { TouchInput.performed += Touched; _listening = true; }
    }

    protected override void OnDisable()
    {
        TouchInput.Disable();
        if (_listening) { TouchInput.performed -= Touched; _listening = false; }
    }

    private void Touched()
    {
        if (carDirt is null) return;
        foreach (int i in MaterialIndexes) carDirt.Clean(i);
    }
}
