/*
 * Reports one exception twice to an installed CrashReporter, then checks that the log holds the
 * error with its stack and that the player's message came once.
 */
using CityDrive.Engine.Runtime;

namespace CityDrive.App.Tests;

public class CrashReporterTests
{
    [Fact]
    public void AnErrorThatEndsTheGameIsLoggedWithItsStackAndThePlayerIsToldWhereOnce()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when a check fails.
        var before = Console.Error;
        try
        {
            using (var ctx = new EngineContext(new EngineOptions { DataDir = dir, ConfigDir = dir + "-cfg", LogToConsole = false }))
            using (var crashes = CrashReporter.Install(ctx))
            {
                Console.SetError(err);
                Exception thrown;
                // Thrown for real, because an exception gets its stack trace only when thrown; the
                // log check for this method's name depends on it.
                try { throw new InvalidOperationException("boom"); } catch (Exception e) { thrown = e; }
                crashes.Report(thrown, "the main loop");
                crashes.Report(thrown, "the main loop");
            }
            // Read after the using blocks have disposed the reporter and the context.
            string log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
            Assert.Contains("CityDrive stopped on an error in the main loop: System.InvalidOperationException: boom", log);
            Assert.Contains(nameof(AnErrorThatEndsTheGameIsLoggedWithItsStackAndThePlayerIsToldWhereOnce), log);
            Assert.Equal($"CityDrive stopped on an error; the details are in {Path.Combine(dir, "logs", "game.log")}", err.ToString().Trim());
        }
        finally
        {
            Console.SetError(before);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
