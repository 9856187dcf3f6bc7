namespace CityDrive.Engine.Runtime;

/// <summary>Frame and fixed-step time of one engine context.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDelta = 1f / 50f;
    /// <summary>A long frame (a hitch, a debugger pause) counts as at most this much game time.</summary>
    public const float MaximumDelta = 1f / 3f;
    /// <summary>Fixed steps one frame runs at most; a frame's game time is held to what they cover.</summary>
    public const int MaxFixedSteps = 8;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    // Kept in double so that many small frames add up exactly enough (60 x 1/60 s reaches 1 s).
    internal double time, realTime;
    /// <summary>Game time since start (scaled).</summary>
    public float Time => (float)time;
    /// <summary>Real time since start, unscaled.</summary>
    public float RealtimeSinceStartup => (float)realTime;
    public int FrameCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;
    /// <summary>True while fixed steps run, when <see cref="DeltaTime"/> reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }
    internal float fixedAccumulator;
    internal float frameDelta;

    /// <summary>The delta that callbacks should use: the fixed step inside fixed steps, else the frame's.</summary>
    public float Delta => InFixedStep ? FixedDeltaTime : DeltaTime;
}

/// <summary>Static access to the current context's time, as game code reads it.</summary>
public static class Time
{
    private static GameTime T => EngineContext.Current.Time;
    public static float DeltaTime => T.Delta;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = MathF.Max(0f, value); }
    public static float Now => T.Time;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;
    public static float FixedDeltaTime => T.FixedDeltaTime;
}
