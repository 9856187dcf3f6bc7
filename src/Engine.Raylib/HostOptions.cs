namespace CityDrive.Engine.Raylib;

/// <summary>How the desktop shell runs a context.</summary>
public sealed class HostOptions
{
    public string Title { get; init; } = "CityDrive";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Open borderless at the monitor's size (as F11 does).</summary>
    public bool FullScreen { get; init; }
    /// <summary>No window and no audio device; frames still run at 60 a second.</summary>
    public bool Headless { get; init; }
    /// <summary>Quit cleanly after this many frames (0 = run until closed).</summary>
    public int Frames { get; init; }
    /// <summary>Write a PNG of the last frame here (windowed only).</summary>
    public string? ScreenshotPath { get; init; }
}
