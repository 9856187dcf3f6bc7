/*
 * Compares text layout cost for labels that are new each frame with labels that repeat. Both
 * benchmarks lay out the same number of labels through one shared TextSystem and close the frame
 * with EndFrame. They return the summed width so that the work has a used result.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using CityDrive.Engine.Text;

namespace CityDrive.Benchmarks;

/// <summary>
/// One UI frame of 200 Persian labels whose numbers change every frame (coins, speed, distance, timers).
/// Every label is new each frame, so nothing comes from the layout cache: the worst case.
/// </summary>
[MemoryDiagnoser]
public class TextBench
{
    private const int Labels = 200;
    private TextSystem _text = null!;
    private readonly TextStyle _style = new(28);
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _text = new TextSystem();
        // One frame runs here, so first-use costs fall outside the timing.
        ChangingLabels();
    }

    [GlobalCleanup]
    public void Cleanup() => _text.Dispose();

    [Benchmark(Description = "200 changing labels")]
    public float ChangingLabels()
    {
        int f = ++_frame;
        float width = 0;
        for (int i = 0; i < Labels; i++)
        {
            // Each frame takes its own block of numbers, so no label repeats: frame 1 uses 200 to
            // 399, frame 2 uses 400 to 599. In frame 1, i = 3 gives n = 203, shown as 3:23.
            int n = f * Labels + i;
            string label = (i % 4) switch
            {
                0 => "خرید" + n.ToString(CultureInfo.InvariantCulture),
                1 => "درحال دانلود: " + n.ToString(CultureInfo.InvariantCulture) + "%",
                2 => "فاصله " + n.ToString(CultureInfo.InvariantCulture) + " متر",
                _ => "زمان " + (n / 60).ToString(CultureInfo.InvariantCulture) + ":" + (n % 60).ToString("00", CultureInfo.InvariantCulture),
            };
            width += _text.Layout(label, _style).Size.X;
        }
        _text.EndFrame();
        return width;
    }

    [Benchmark(Description = "200 unchanged labels")]
    public float UnchangedLabels()
    {
        float width = 0;
        // Only six distinct texts are spread over the 200 calls.
        for (int i = 0; i < Labels; i++) width += _text.Layout(Fixed[i % Fixed.Length], _style).Size.X;
        _text.EndFrame();
        return width;
    }

    private static readonly string[] Fixed = ["خرید", "گاراژ", "تنظیمات", "شروع مسابقه", "سکه: 1500", "مرحله 3/1"];
}
