namespace CityDrive.Engine.Services;

/// <summary>The stand-in for the phone's vibrator: the desktop has none, so it counts and logs each buzz.</summary>
public sealed class Vibration
{
    public static Vibration Of(EngineContext ctx) => ctx.GetService(() => new Vibration());

    public int Count { get; private set; }

    public void Vibrate()
    {
        Count++;
        Log.Info("[Device] vibrate");
    }
}
