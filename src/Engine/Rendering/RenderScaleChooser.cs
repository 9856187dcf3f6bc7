namespace CityDrive.Engine.Rendering;

/// <summary>
/// Whether a render scale is worth its stretch. Drawing the scene smaller and stretching it over the window costs a
/// full-window pass; on a software rasteriser that pass can cost more than the pixels a mild scale saves. So for a
/// mild scale the window times both ways now and then, frame about frame, and keeps whichever was quicker; small
/// scales always pay and are used as they are. Ties go to full resolution, the sharper picture.
/// </summary>
public sealed class RenderScaleChooser
{
    /// <summary>Scales below this are used as they are (they save at least 40 % of the pixels).</summary>
    public const float ProbeFrom = 0.775f;
    /// <summary>Frames of one trial, half of them each way, alternating.</summary>
    public const int TrialFrames = 24;
    /// <summary>Frames between trials, so a change in what is on screen or on the machine is noticed.</summary>
    public const int FramesBetweenTrials = 1800;
    /// <summary>Frames left out after a trial starts or the choice changes (the frame in flight is the old way).</summary>
    private const int SettleFrames = 2;

    private readonly double[] _scaled = new double[TrialFrames / 2], _full = new double[TrialFrames / 2];
    private int _nScaled, _nFull, _trialFrame = -1, _untilTrial;
    private float _scale = 1f;
    private int _width, _height;
    private bool _lastWasScaled;

    /// <summary>What the last trial chose: true when the scaled picture was quicker.</summary>
    public bool ScaledWins { get; private set; } = true;
    public bool InTrial => _trialFrame >= 0;

    /// <summary>For the frame about to be drawn: draw it at the scale (true) or at full resolution (false).</summary>
    public bool UseScaled(float scale, int width, int height)
    {
        if (scale >= 0.999f) return false;
        if (scale < ProbeFrom) return true;
        if (scale != _scale || width != _width || height != _height)
        {
            (_scale, _width, _height) = (scale, width, height);
            StartTrial();
        }
        else if (!InTrial && --_untilTrial <= 0) StartTrial();
        if (!InTrial) return _lastWasScaled = ScaledWins;
        // Alternate in pairs (scaled, full, full, scaled, ...) so a slow drift of the scene favours neither.
        int k = _trialFrame - SettleFrames;
        _lastWasScaled = k < 0 ? ScaledWins : (k % 4 == 0 || k % 4 == 3);
        return _lastWasScaled;
    }

    /// <summary>
    /// The interval of the frame drawn last (start to next start, its swap included), as the window measured it.
    /// </summary>
    public void FrameTook(double milliseconds)
    {
        if (!InTrial) return;
        int k = _trialFrame++ - SettleFrames;
        if (k >= 0 && milliseconds > 0)
        {
            if (_lastWasScaled) { if (_nScaled < _scaled.Length) _scaled[_nScaled++] = milliseconds; }
            else if (_nFull < _full.Length) _full[_nFull++] = milliseconds;
        }
        if (_nScaled < _scaled.Length || _nFull < _full.Length) return;
        ScaledWins = Median(_scaled) < Median(_full);
        _trialFrame = -1;
        _untilTrial = FramesBetweenTrials;
    }

    private void StartTrial()
    {
        _trialFrame = 0;
        _nScaled = _nFull = 0;
    }

    private static double Median(double[] v)
    {
        Array.Sort(v);
        return (v[(v.Length - 1) / 2] + v[v.Length / 2]) / 2;
    }
}
