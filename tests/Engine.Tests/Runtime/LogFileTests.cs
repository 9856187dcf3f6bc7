/*
 * Drives a Logger against a real file in a new temporary folder, then reads back what reached the
 * disk. Tune, called before OpenFile, swaps in a size limit and a clock that the test controls, so
 * ten seconds pass without waiting. The inner using closes the logger before the file is read, and
 * the finally block removes the folder even when an assertion fails.
 */
namespace CityDrive.Engine.Tests.Runtime;

/// <summary>A fault that logs every frame can neither fill the disk nor bury the log in one line.</summary>
public class LogFileTests
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void TheLogRotatesDuringTheRunWhenItPassesItsSize()
    {
        string dir = NewDir();
        string path = Path.Combine(dir, "game.log");
        long ms = 0;
        try
        {
            using (var log = new Logger { WriteToConsole = false })
            {
                log.Tune(rotateAt: 4000, () => ms += 1000);
                log.OpenFile(path);
                // At 39 characters or more a line, 400 lines come to over 15 000 bytes, so the
                // 4000 byte limit is passed several times and the oldest text must go.
                for (int i = 0; i < 400; i++) log.Write(LogLevel.Info, $"line {i} of a fault that logs every frame");
            }
            Assert.True(new FileInfo(path).Length <= 4000 + 200);
            Assert.True(new FileInfo(path + ".1").Length <= 4000 + 200);
            Assert.Contains("line 399 ", File.ReadAllText(path));
            Assert.Equal(2, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AnIdenticalLineIsWrittenAFewTimesASecondAndTheRestAreCounted()
    {
        string dir = NewDir();
        string path = Path.Combine(dir, "game.log");
        long ms = 0;
        try
        {
            using (var log = new Logger { WriteToConsole = false })
            {
                log.Tune(Logger.RotateBytes, () => ms);
                log.OpenFile(path);
                // Ten seconds of a per-frame exception at 60 frames a second, between two other lines.
                for (int frame = 0; frame < 600; frame++)
                {
                    // Frames 0 to 59 give 0 to 983 ms and frame 60 gives 1000, so each second gets
                    // exactly 60 writes.
                    ms = frame * 1000L / 60;
                    log.Write(LogLevel.Error, "Exception in CarSetter: NaN");
                }
                ms = 10_000;
                log.Write(LogLevel.Info, "after");
                Assert.Equal(600, log.Count("Exception in CarSetter: NaN"));
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(10 * Logger.RepeatsPerSecond, lines.Count(l => l.Contains("ERROR Exception in CarSetter: NaN") && !l.Contains("repeated")));
            // The tenth count covers the last second, which is over only once the clock stands at
            // 10 000; it is in the file ahead of "after".
            Assert.Equal(10, lines.Count(l => l.Contains($"... repeated {60 - Logger.RepeatsPerSecond} times: ERROR Exception in CarSetter: NaN")));
            Assert.EndsWith("INFO  after", lines[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
