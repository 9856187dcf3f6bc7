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
        OpenCleaningCameras.Of(Context).Open.Add(this);
        // Listened to once however often the camera opens, so touches never clean twice.
        if (!_listening) { TouchInput.performed += Touched; _listening = true; }
    }

    protected override void OnDisable()
    {
        TouchInput.Disable();
        OpenCleaningCameras.Of(Context).Open.Remove(this);
        if (_listening) { TouchInput.performed -= Touched; _listening = false; }
    }

    /// <summary>
    /// The dirt still to go on this view's zones, 0 to 1: 1 fully dirty, 0 as clean as a hand gets them (the wash
    /// takes them further).
    /// </summary>
    public float DirtLeft
    {
        get
        {
            if (carDirt is null || MaterialIndexes.Count == 0) return 0f;
            float floor = Math.Clamp(carDirt.MaxCleaningWithHand, 0f, 0.99f), sum = 0f;
            int n = 0;
            foreach (int i in MaterialIndexes)
            {
                if (i < 0 || i >= carDirt.data.infos.Count) continue;
                sum += Math.Clamp((carDirt.data.infos[i].Dirt - floor) / (1f - floor), 0f, 1f);
                n++;
            }
            return n > 0 ? sum / n : 0f;
        }
    }

    /// <summary>Every zone of this view is down to the hand-cleaning floor.</summary>
    public bool IsClean => IsCleanAt(DirtLeft);

    /// <summary>Whether this much dirt left counts as clean.</summary>
    public static bool IsCleanAt(float dirtLeft) => dirtLeft <= 0.001f;

    private void Touched()
    {
        if (carDirt is null) return;
        foreach (int i in MaterialIndexes) carDirt.Clean(i);
    }
}
