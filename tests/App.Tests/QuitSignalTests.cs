using System.Diagnostics;

namespace CityDrive.App.Tests;

public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalRunsTheQuitPathAndWritesThePreferences(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        string prefs = Path.Combine(dir, "prefs", "prefs.json");
        try
        {
            // A player with a car in the city: its fuel and health reach the preferences only at a save point.
            Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
            File.WriteAllText(prefs, "{\"Toturial Has Ended\":{\"int\":1}}");
            File.WriteAllText(Path.Combine(dir, "Global Data"), "{\"ChosenCar\":0,\"CarIsChosen\":true}");
            using var child = CommandLineTests.Start("--headless", "--scene", "City", "--data-dir", dir, "--config-dir", dir + "-cfg");
            var p = child.Process;
            // Both pipes are drained: a full one would block the game's writes and so its quit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            string log = Path.Combine(dir, "logs", "game.log");
            var until = DateTime.UtcNow.AddSeconds(90);
            // The car is up once its dirt file is written, at its first frame; its fuel is then in the prefs' memory only.
            while (DateTime.UtcNow < until && !Directory.EnumerateFiles(dir, "*CarDirt").Any()) Thread.Sleep(100);
            Assert.True(Directory.EnumerateFiles(dir, "*CarDirt").Any(), "the car never came up");
            Thread.Sleep(1000);
            Assert.DoesNotContain("CarFuel", File.ReadAllText(prefs));
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(30_000), "the game did not quit on the signal; its log ends:\n" + LogTail(log));
            Assert.Equal(0, p.ExitCode);
            Assert.Contains($"SIG{signal} received; quitting", File.ReadAllText(log));
            Assert.Contains("CarFuel", File.ReadAllText(prefs));
        }
        finally { try { Directory.Delete(dir, true); Directory.Delete(dir + "-cfg", true); } catch (IOException) { } }
    }

    private static string LogTail(string log) =>
        File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(15)) : "(no log)";
}
