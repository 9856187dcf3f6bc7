/*
 * Starts the built game through dotnet and checks its exit code and what it prints. RunToEnd is
 * the usual path: it calls Start, collects both output streams and returns them with the code.
 * Start can also be used alone by a test that must act while the game runs; that test then owns
 * the Child and has to dispose it. The cases expect code 0 for success, 2 for bad options and 1
 * for a folder that can't be used.
 */
using System.Diagnostics;

namespace CityDrive.App.Tests;

/// <summary>The game run as a player or packager runs it: a child process with its exit code and output.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The game's dll is looked for beside the test assembly, so the build has to put it there.
    /// </summary>
    private static readonly string Exe = Path.Combine(AppContext.BaseDirectory, "CityDrive.dll");

    internal sealed record Run(int Code, string Out, string Err);

    /// <summary>A game started by a test; disposing it kills a game still running, so a failed test leaves none behind.</summary>
    internal sealed class Child(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        public void Dispose()
        {
            // An InvalidOperationException from the check or the kill is swallowed, so that
            // cleanup doesn't replace the test's own failure and the process handle is still
            // released.
            try
            {
                if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }

    internal static Child Start(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be off. Both become pipes, which the
        // caller must keep reading.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Exe);
        // Each argument is added on its own, so a path with spaces arrives whole without quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new Child(Process.Start(psi)!);
    }

    internal static Run RunToEnd(params string[] args)
    {
        using var child = Start(args);
        var p = child.Process;
        // Both reads begin before the wait: a game that filled an unread pipe would block on its
        // write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // On a timeout the assertion throws, and leaving the method disposes the child, which
        // kills the game.
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Only makes up a path and creates nothing. The new Guid keeps tests from sharing a folder.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageOnStandardOutput(string flag)
    {
        var r = RunToEnd(flag);
        Assert.Equal(0, r.Code);
        Assert.Contains("Usage: CityDrive", r.Out);
        Assert.Equal("", r.Err);
    }

    /// <summary>
    /// The text is split at spaces into arguments. In the first case --scene is followed by another
    /// option, which must not be taken as its value; 100x100 has the right form but must still be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--scene --data-dir x", "--scene is missing its value")]
    [InlineData("--data-dir", "--data-dir is missing its value")]
    [InlineData("--frobnicate", "Unknown option '--frobnicate'")]
    [InlineData("--window 1920", "--window needs a size such as 1920x1080")]
    [InlineData("--window 100x100", "--window needs a size such as 1920x1080")]
    [InlineData("--window", "--window needs a size such as 1920x1080")]
    public void BadOptionsSayWhatIsWrong(string args, string line)
    {
        var r = RunToEnd(args.Split(' '));
        Assert.Equal(2, r.Code);
        Assert.Contains(line, r.Err);
    }

    [Theory]
    [InlineData("--data-dir", "data folder")]
    [InlineData("--config-dir", "settings folder")]
    public void AFolderOptionThatIsAFileEndsWithOneLine(string option, string what)
    {
        // This call creates the empty file, so the option names something that exists but isn't a
        // folder.
        string file = Path.GetTempFileName();
        try
        {
            var r = RunToEnd("--headless", "--frames", "1", option, file);
            Assert.Equal(1, r.Code);
            // Comparing the whole trimmed text, not a part of it, also proves that nothing else,
            // such as a stack trace, was printed.
            Assert.Equal($"CityDrive cannot use the {what} \"{file}\": it is a file, not a folder.", r.Err.Trim());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void SceneNamesIgnoreCase()
    {
        string dir = NewDir();
        try
        {
            var r = RunToEnd("--headless", "--frames", "3", "--scene", "uigallery", "--data-dir", dir, "--config-dir", dir + "-cfg");
            Assert.Equal(0, r.Code);
        }
        finally { try { Directory.Delete(dir, true); Directory.Delete(dir + "-cfg", true); } catch (IOException) { } }
    }

    [Fact]
    public void ABigLogIsRotatedAtStart()
    {
        string dir = NewDir();
        Directory.CreateDirectory(Path.Combine(dir, "logs"));
        string log = Path.Combine(dir, "logs", "game.log");
        // One byte over 5 MiB, 5,242,881 bytes, written before the game starts because the
        // rotation happens at startup.
        File.WriteAllBytes(log, new byte[5 * 1024 * 1024 + 1]);
        try
        {
            Assert.Equal(0, RunToEnd("--headless", "--frames", "2", "--scene", "UiGallery", "--data-dir", dir, "--config-dir", dir + "-cfg").Code);
            // The full length under the new name shows the old log was kept whole; the small size
            // checked next shows a fresh one was begun.
            Assert.Equal(5 * 1024 * 1024 + 1, new FileInfo(log + ".1").Length);
            Assert.True(new FileInfo(log).Length < 1024 * 1024);
        }
        finally { try { Directory.Delete(dir, true); Directory.Delete(dir + "-cfg", true); } catch (IOException) { } }
    }
}
