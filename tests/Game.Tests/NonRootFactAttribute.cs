using System.Runtime.InteropServices;

namespace CityDrive.Game.Tests;

/// <summary>A test of file permissions: root reads and writes everything, so there the test is skipped with the reason.</summary>
public sealed class NonRootFactAttribute : FactAttribute
{
    public NonRootFactAttribute()
    {
        if (IsRoot) Skip = "runs as root, which ignores file permissions; the same path is tested with a folder in place of the file";
    }

    public static bool IsRoot => !OperatingSystem.IsWindows() && geteuid() == 0;

    [DllImport("libc")]
    private static extern uint geteuid();
}
