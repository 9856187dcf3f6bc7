namespace CityDrive.Engine.Runtime;

/// <summary>Things a stepping routine can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static readonly object EndOfFrame = new EndOfFrameWait();
    public static readonly object FixedStep = new FixedStepWait();
    public static object Seconds(float seconds) => new SecondsWait(seconds, realTime: false);
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);
    public static object Until(Func<bool> condition) => new UntilWait(condition);
    public static object While(Func<bool> condition) => new UntilWait(() => !condition());
    public static object ForTask(Task task) => new UntilWait(() => task.IsCompleted);

    internal sealed class EndOfFrameWait;
    internal sealed class FixedStepWait;
    internal sealed record SecondsWait(float Duration, bool realTime);
    internal sealed record UntilWait(Func<bool> Condition);
}

/// <summary>Something a routine can wait on until it is done (scene loads, downloads).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
