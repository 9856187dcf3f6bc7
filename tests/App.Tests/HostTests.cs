/*
 * Runs the host headless for twelve fixed-step frames, with a small system noting the time step
 * the engine reports in each.
 */
using CityDrive.Engine.Raylib;
using CityDrive.Engine.Runtime;

namespace CityDrive.App.Tests;

public class HostTests
{
    private sealed class StepRecorder(EngineContext ctx, List<float> steps) : IEngineSystem
    {
        /// <summary>
        /// Adds one entry per call, so the list's length also checks how many frames ran.
        /// </summary>
        void IEngineSystem.BeginFrame() => steps.Add(ctx.Time.DeltaTime);
    }

    [Fact]
    public void AFixedStepRunStepsASixtiethOfASecondEveryFrameWhateverTheWallClockDid()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var steps = new List<float>();
            // The inner block disposes the context before the folders it uses are deleted.
            using (var ctx = new EngineContext(new EngineOptions { DataDir = dir, ConfigDir = dir + "-cfg", LogToConsole = false }))
            {
                ctx.AddSystem(new StepRecorder(ctx, steps));
                Assert.Equal(0, RaylibHost.Run(ctx, new HostOptions { Headless = true, Frames = 12, FixedStep = true }));
            }
            // The headless loop paces itself by the wall clock, whose steps are never exactly a sixtieth.
            Assert.Equal(12, steps.Count);
            // Compared without a tolerance: a step measured from the clock, however close, should
            // fail.
            Assert.All(steps, dt => Assert.Equal(1f / 60f, dt));
        }
        finally { try { Directory.Delete(dir, true); Directory.Delete(dir + "-cfg", true); } catch (IOException) { } }
    }
}
