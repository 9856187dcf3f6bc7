namespace CityDrive.Engine.Runtime;

/// <summary>The two random draws the game uses, over the current context's generator (seedable for tests).</summary>
public static class GameRandom
{
    private static System.Random R => EngineContext.Current.Random;

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; stretch so that max itself can be drawn.
        double u = R.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(1.0, u));
    }

    public static float Value => Range(0f, 1f);
}
