/*
 * Checks which addresses UrlOpener agrees to open, how it starts the program that opens them, and
 * that a failed start is reported through the return value and the log.
 */
using System.Diagnostics;
using CityDrive.Engine.Services;

namespace CityDrive.Engine.Tests.UI;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("https://example.com/\"; rm -rf ~", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("ftp://example.com", false)]
    public void OnlyAbsoluteWebAddressesAreOpened(string? url, bool opens)
    {
        using var f = new UiFixture();
        var started = new List<ProcessStartInfo>();
        var opener = UrlOpener.Of(f.Ctx);
        // Collects the start requests instead of running them, so no program starts during the
        // test.
        opener.Launcher = started.Add;
        Assert.Equal(opens, opener.Open(url));
        Assert.Equal(opens ? 1 : 0, started.Count);
        if (opens)
        {
            var psi = started[0];
            Assert.False(psi.UseShellExecute);
            // The address must be one argument of its own, with no shell in between to split it or
            // act on its characters.
            Assert.Equal(new[] { url }, psi.ArgumentList);
            Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
        }
        else Assert.True(f.Ctx.Log.Contains("[UrlOpener] refused"));
    }

    [Fact]
    public void AFailingLauncherIsLoggedNotThrown()
    {
        using var f = new UiFixture();
        var opener = UrlOpener.Of(f.Ctx);
        // Process.Start throws this exception type when a program cannot be started. Open has to
        // turn it into false and a log entry.
        opener.Launcher = _ => throw new System.ComponentModel.Win32Exception("no opener");
        Assert.False(opener.Open("https://example.com"));
        Assert.True(f.Ctx.Log.Contains("[UrlOpener] could not open"));
    }
}
