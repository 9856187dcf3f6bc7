/*
 * Polls the car once a frame and shows one of its values as a bar. OnEnable starts the Show
 * routine, which finds the car's components, gets a value and two flags from Read, paints the bar,
 * waits a frame and hands the flags to Notice. Notice remembers in two fields what it has
 * announced, so listeners hear of a state when it begins and not on every frame of it.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// One condition bar of the car HUD (health, fuel or dirt): fills with the value, turns to its critical colour,
/// and raises its critical and empty notices once each time the condition begins.
/// </summary>
public class CarFuelShower : Component
{
    public enum Type { Health = 0, Fuel = 1, Dirt = 2 }

    public Type type;
    public Image? Bar;
    public float CriticalValue = 0.2f;
    public Color NormalColor = Color.White;
    public Color CriticalColor = new(0.9f, 0.2f, 0.15f);
    public GameEvent OnCriticalValue = new();
    public GameEvent OnEmptyValue = new();
    [NotSerialized] public CarHealthControl? CarHealthControl;
    [NotSerialized] public CarDirt? CarDirt;
    [NotSerialized] public bool CriticalMessageSent;
    [NotSerialized] public bool EmptyMassage;

    protected override void OnEnable() => StartRoutine(Show());

    private IEnumerator<object?> Show()
    {
        while (true)
        {
            // The car spawns on its own time; look again until it is there (and after it is replaced).
            if (CarHealthControl is null || CarHealthControl.IsDestroyed || CarDirt is null || CarDirt.IsDestroyed)
            {
                CarHealthControl = SceneObject.FindFirst<CarHealthControl>();
                CarDirt = SceneObject.FindFirst<CarDirt>();
                yield return null;
                continue;
            }
            var (value, critical, empty) = Read();
            if (Bar is not null)
            {
                Bar.FillAmount = Math.Clamp(value, 0f, 1f);
                Bar.Color = critical ? CriticalColor : NormalColor;
            }
            yield return null;
            Notice(critical, empty);
        }
    }

    private (float value, bool critical, bool empty) Read()
    {
        switch (type)
        {
            case Type.Health:
            {
                float v = CarHealthControl!.CurrentHealth;
                return (v, v <= CriticalValue, v <= 0f);
            }
            case Type.Fuel:
            {
                float v = CarHealthControl!.GetFuelValue();
                return (v, v <= CriticalValue, v <= 0f);
            }
            default:
            {
                float v = CarDirt!.GetDirtValue();
                // Dirt gets worse as it rises, so both tests run the other way: with a threshold
                // of 0.8, a mean of 0.85 is critical and 1 counts as empty.
                return (v, v >= CriticalValue, v >= 1f);
            }
        }
    }

    private void Notice(bool critical, bool empty)
    {
        if (EmptyMassage && !empty)
        {
            // CriticalMessageSent stays set here: fuel going from 0 to 0.1 with a threshold of 0.2
            // raises no critical notice, and only a rise above 0.2 arms it again.
            EmptyMassage = false;
            return;
        }
        if (empty && !EmptyMassage)
        {
            OnEmptyValue.Invoke();
            EmptyMassage = true;
            // The empty notice stands in for the critical one, even when the value skipped the
            // critical range.
            CriticalMessageSent = true;
            return;
        }
        if (CriticalMessageSent && !critical) CriticalMessageSent = false;
        else if (critical && !CriticalMessageSent)
        {
            OnCriticalValue.Invoke();
            CriticalMessageSent = true;
        }
    }
}
