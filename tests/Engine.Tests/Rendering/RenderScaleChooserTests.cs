using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Tests.Rendering;

public class RenderScaleChooserTests
{
    /// <summary>Runs frames that take <paramref name="scaledMs"/> drawn scaled and <paramref name="fullMs"/> at full size; returns the last choice.</summary>
    private static bool Run(RenderScaleChooser c, int frames, float scale, double scaledMs, double fullMs, int width = 1280)
    {
        bool last = false;
        for (int i = 0; i < frames; i++)
        {
            if (i > 0) c.FrameTook(last ? scaledMs : fullMs);
            last = c.UseScaled(scale, width, 720);
        }
        return last;
    }

    [Theory]
    [InlineData(0.9f, 20.0, 15.0, false)] // the stretch costs more than the pixels save: full resolution
    [InlineData(0.9f, 12.0, 15.0, true)]
    [InlineData(0.9f, 15.0, 15.0, false)] // a tie keeps the sharper picture
    [InlineData(0.6f, 20.0, 15.0, true)]  // a small scale is used as it is, untimed
    [InlineData(1f, 10.0, 15.0, false)]
    public void AMildScaleIsKeptOnlyWhileItMeasuresQuicker(float scale, double scaledMs, double fullMs, bool scaled)
    {
        var c = new RenderScaleChooser();
        Assert.Equal(scaled, Run(c, RenderScaleChooser.TrialFrames + 10, scale, scaledMs, fullMs));
        Assert.False(c.InTrial);
    }

    [Fact]
    public void TheChoiceIsTimedAgainLaterAndWhenTheWindowChanges()
    {
        var c = new RenderScaleChooser();
        Assert.False(Run(c, 40, 0.9f, 20, 15));
        // The machine got quieter for the scaled path: the next trial notices.
        Assert.True(Run(c, RenderScaleChooser.FramesBetweenTrials + 40, 0.9f, 10, 15));
        Assert.False(c.InTrial);
        c.UseScaled(0.9f, 1920, 720);
        Assert.True(c.InTrial);
    }
}
