using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.UI;

namespace CityDrive.Benchmarks;

/// <summary>
/// One UI frame of 200 Persian labels with the real text pipeline: layout of every rectangle, shaping of the
/// texts that changed and the fill of the frame's draw list. "Fresh" texts are never seen before (the worst
/// case); "Cycling" texts are counters that come round again (a HUD); "Steady" texts do not change.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[WarmupCount(3)]
[IterationCount(5)]
public class UiLabelsBenchmark
{
    private const int Count = 200;
    private EngineContext _ctx = null!;
    private Label[] _labels = null!;
    private string _dir = "";
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "cd-bench-" + Guid.NewGuid().ToString("N"));
        _ctx = new EngineContext(new EngineOptions { DataDir = _dir, ConfigDir = _dir, LogToConsole = false, LogToFile = false });
        _ctx.Screen.Width = 1920; _ctx.Screen.Height = 1080;
        var canvas = Widgets.NewCanvas("Bench");
        _labels = new Label[Count];
        for (int i = 0; i < Count; i++)
        {
            var l = Widgets.NewLabel("L" + i, canvas, "درحال دانلود: 0%", 28);
            l.RectTransform.Place(Vector2.Zero, new Vector2(380, 40), new Vector2(i % 5 * 384, i / 5 * 27));
            _labels[i] = l;
        }
        for (int i = 0; i < 200; i++) { Cycle(); _ctx.Step(1f / 60); } // warm the caches and the atlas
    }

    private void Cycle()
    {
        _frame++;
        for (int i = 0; i < Count; i++) _labels[i].Text = "درحال دانلود: " + ((_frame + i) % 101).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    [Benchmark]
    public int Fresh()
    {
        _frame++;
        for (int i = 0; i < Count; i++) _labels[i].Text = "سکه‌ها: " + (_frame * Count + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _ctx.Step(1f / 60);
        return DrawList2D.Of(_ctx).Quads.Count;
    }

    /// <summary>Only the making of <see cref="Fresh"/>'s texts, which the benchmark itself allocates (about 19 KB a frame).</summary>
    [Benchmark]
    public int FreshTextsOnly()
    {
        _frame++;
        int n = 0;
        for (int i = 0; i < Count; i++) n += ("سکه‌ها: " + (_frame * Count + i).ToString(System.Globalization.CultureInfo.InvariantCulture)).Length;
        return n;
    }

    /// <summary>The text pipeline alone on the same fresh texts, to split the cost of <see cref="Fresh"/>.</summary>
    [Benchmark]
    public int FreshShapingOnly()
    {
        _frame++;
        var text = CityDrive.Engine.Text.TextSystem.Of(_ctx);
        int n = 0;
        for (int i = 0; i < Count; i++)
            n += text.Layout("سکه‌ها: " + (_frame * Count + i).ToString(System.Globalization.CultureInfo.InvariantCulture), new CityDrive.Engine.Text.TextStyle(28, WrapWidth: 380)).Glyphs.Count;
        return n;
    }

    [Benchmark]
    public int Cycling()
    {
        Cycle();
        _ctx.Step(1f / 60);
        return DrawList2D.Of(_ctx).Quads.Count;
    }

    [Benchmark]
    public int Steady()
    {
        _ctx.Step(1f / 60);
        return DrawList2D.Of(_ctx).Quads.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ctx.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
