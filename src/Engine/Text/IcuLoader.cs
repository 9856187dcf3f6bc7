namespace CityDrive.Engine.Text;

/// <summary>
/// Loads the system's ICU once per process. Where there is none the text layer still works,
/// with one run per paragraph and breaks at spaces, so a missing library never stops the game.
/// </summary>
internal static class IcuLoader
{
    private static readonly object Gate = new();
    private static int _state; // 0 not tried, 1 loaded, 2 failed

    public static string? Error { get; private set; }

    public static bool Available
    {
        get
        {
            if (Volatile.Read(ref _state) == 0) Load();
            return _state == 1;
        }
    }

    private static void Load()
    {
        lock (Gate)
        {
            if (_state != 0) return;
            try
            {
                Icu.Wrapper.Init();
                using (var probe = new Icu.BiDi()) probe.SetPara("a", 0, null!);
                _state = 1;
            }
            catch (Exception e)
            {
                Error = e.GetType().Name + ": " + e.Message;
                _state = 2;
            }
        }
    }
}
