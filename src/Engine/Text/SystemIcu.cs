/*
 * Loads an ICU library at run time and turns its bidi and line-break exports into managed objects.
 * TryLoadFirst hands each candidate path to TryLoad, which opens the library, has TryFindSuffix
 * work out how its exports are named, resolves the function pointers and passes them to the
 * constructor. CreateBidi and CreateLineBreaks then open native objects, which Bidi and LineBreaks
 * own until they are disposed. Calls that report a status go through Check, which turns a failure
 * into an exception. On a Bidi, SetPara comes before any query, because the queries read the
 * paragraph it analysed. A library that loads successfully is not freed here, so the pointers stay
 * valid.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace CityDrive.Engine.Text;

/// <summary>
/// Our own binding to the ICU a platform ships, for where icu.net finds none: Windows' combined icu.dll
/// (Windows 10 1903 on) or its older icuuc.dll, macOS' libicucore, Linux's libicuuc.so.NN. Windows and
/// macOS export plain names (ubidi_open); Linux's builds add the major version (ubidi_open_72), found by
/// probing u_getVersion. Only the calls the bidi analysis and the line breaker make are bound.
/// </summary>
internal sealed unsafe class SystemIcu : IcuBackendBase
{
    // The order the resolved pointers are read back in; tests add a name to see a missing one refused.
    internal static readonly string[] Functions =
    [
        "u_errorName",
        "ubidi_open", "ubidi_close", "ubidi_setPara", "ubidi_getParaLevel", "ubidi_getLogicalRun",
        "ubidi_countRuns", "ubidi_getVisualRun", "ubidi_getLevels", "ubidi_setLine",
        "ubrk_open", "ubrk_close", "ubrk_setText", "ubrk_first", "ubrk_next",
    ];

    /// <summary>
    /// Passed as the paragraph level, this makes ICU take the direction from the first strong
    /// character, and right-to-left when there is none.
    /// </summary>
    private const byte DefaultRtl = 0xFF; // UBIDI_DEFAULT_RTL
    private const int LineBreakType = 2;  // UBRK_LINE
    private const int Done = -1;          // UBRK_DONE

    private readonly string _path;

    /// <summary>
    /// These calls are not checked at run time: each signature must match ICU's C declaration, or
    /// arguments and results are misread. The trailing int* is the status that Check reads.
    /// </summary>
    private readonly delegate* unmanaged[Cdecl]<int, byte*> _errorName;
    private readonly delegate* unmanaged[Cdecl]<int*, IntPtr> _bidiOpen;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> _bidiClose;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, char*, int, byte, byte*, int*, void> _setPara;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte> _getParaLevel;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int*, byte*, void> _getLogicalRun;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int*, int> _countRuns;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, int> _getVisualRun;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int*, byte*> _getLevels;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, int*, void> _setLine;
    private readonly delegate* unmanaged[Cdecl]<int, byte*, char*, int, int*, IntPtr> _brkOpen;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> _brkClose;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, char*, int, int*, void> _brkSetText;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _brkFirst;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _brkNext;

    /// <summary>"" for plain names, else the version suffix the library's names carry ("_72").</summary>
    public string Suffix { get; }
    /// <summary>The library's ICU version ("72.1").</summary>
    public string Version { get; }

    public override string Name => $"system ICU {Version} ({_path})";

    /// <summary>
    /// Pointers are taken by position, so f must follow the order of Functions and hold at least
    /// its 15 entries. A name inserted in the middle shifts every later index and would bind the
    /// wrong function; a name added at the end leaves the others in place.
    /// </summary>
    private SystemIcu(string path, string suffix, string version, IntPtr[] f)
    {
        _path = path;
        Suffix = suffix;
        Version = version;
        _errorName = (delegate* unmanaged[Cdecl]<int, byte*>)f[0];
        _bidiOpen = (delegate* unmanaged[Cdecl]<int*, IntPtr>)f[1];
        _bidiClose = (delegate* unmanaged[Cdecl]<IntPtr, void>)f[2];
        _setPara = (delegate* unmanaged[Cdecl]<IntPtr, char*, int, byte, byte*, int*, void>)f[3];
        _getParaLevel = (delegate* unmanaged[Cdecl]<IntPtr, byte>)f[4];
        _getLogicalRun = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, byte*, void>)f[5];
        _countRuns = (delegate* unmanaged[Cdecl]<IntPtr, int*, int>)f[6];
        _getVisualRun = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, int>)f[7];
        _getLevels = (delegate* unmanaged[Cdecl]<IntPtr, int*, byte*>)f[8];
        _setLine = (delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, int*, void>)f[9];
        _brkOpen = (delegate* unmanaged[Cdecl]<int, byte*, char*, int, int*, IntPtr>)f[10];
        _brkClose = (delegate* unmanaged[Cdecl]<IntPtr, void>)f[11];
        _brkSetText = (delegate* unmanaged[Cdecl]<IntPtr, char*, int, int*, void>)f[12];
        _brkFirst = (delegate* unmanaged[Cdecl]<IntPtr, int>)f[13];
        _brkNext = (delegate* unmanaged[Cdecl]<IntPtr, int>)f[14];
    }

    /// <summary>The libraries tried on this platform, in order.</summary>
    public static IReadOnlyList<string> Candidates()
    {
        // Both names are unrooted, which sends them down TryLoad's System32-only branch.
        if (OperatingSystem.IsWindows()) return ["icu.dll", "icuuc.dll"];
        // On macOS 11 and later the file lives only in the dyld cache, so it is loaded by path without a check.
        if (OperatingSystem.IsMacOS()) return ["/usr/lib/libicucore.dylib"];
        return LinuxCandidates(["/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/lib/x86_64-linux-gnu", "/usr/lib64", "/usr/lib", "/usr/local/lib"]);
    }

    /// <summary>Every libicuuc.so.NN in the folders, newest version first.</summary>
    internal static List<string> LinuxCandidates(IEnumerable<string> folders)
    {
        var found = new List<(int Major, string Path)>();
        foreach (var folder in folders)
        {
            // The try sits inside the loop, so a folder that fails part-way keeps what it already
            // gave and the next folder is still searched.
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var path in Directory.EnumerateFiles(folder, "libicuuc.so.*"))
                {
                    var name = Path.GetFileName(path);
                    // A name shorter than the prefix would make the slice below throw, and the
                    // catch would then drop the rest of the folder.
                    if (name.Length <= "libicuuc.so.".Length) continue;
                    // NumberStyles.None takes digits only: libicuuc.so.72 gives 72, while
                    // libicuuc.so.72.1 is passed over.
                    if (int.TryParse(name.AsSpan("libicuuc.so.".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int major))
                        found.Add((major, path));
                }
            }
            catch (Exception) { /* an unreadable folder is skipped */ }
        }
        // Majors are compared as numbers, so 100 would come before 72. The same major found in two
        // folders stays in the list twice, in no fixed order.
        found.Sort((a, b) => b.Major.CompareTo(a.Major));
        var paths = new List<string>();
        foreach (var (_, path) in found) paths.Add(path);
        // With no versioned file found, the bare name leaves the search to the system's loader,
        // and the list is never empty.
        if (paths.Count == 0) paths.Add("libicuuc.so");
        return paths;
    }

    /// <summary>The first candidate that loads with every function; null with what was tried and why.</summary>
    public static SystemIcu? TryLoadFirst(IReadOnlyList<string> candidates, out string error)
    {
        // Collects one reason per failed candidate, such as "icu.dll not found; icuuc.dll has no
        // u_getVersion".
        var why = new StringBuilder();
        foreach (var path in candidates)
        {
            var icu = TryLoad(path, out var e);
            if (icu != null) { error = ""; return icu; }
            if (why.Length > 0) why.Append("; ");
            why.Append(e);
        }
        // Every failed TryLoad gives a non-empty reason, so an empty builder means the candidate
        // list itself was empty.
        error = why.Length == 0 ? "no library to try" : why.ToString();
        return null;
    }

    public static SystemIcu? TryLoad(string path, out string error) => TryLoad(path, Functions, out error);

    /// <summary>
    /// The list must begin with the names in Functions, in that order, because the constructor
    /// reads the pointers by index.
    /// </summary>
    internal static SystemIcu? TryLoad(string path, IReadOnlyList<string> functions, out string error)
    {
        IntPtr library;
        // An exception while loading becomes an error text like a plain miss, so TryLoadFirst can
        // go on to the next candidate.
        try
        {
            // Windows: only from System32, never a same-named file beside the game or in the working folder.
            bool loaded = OperatingSystem.IsWindows() && !Path.IsPathRooted(path)
                ? NativeLibrary.TryLoad(path, typeof(SystemIcu).Assembly, DllImportSearchPath.System32, out library)
                : NativeLibrary.TryLoad(path, out library);
            if (!loaded) { error = $"{path} not found"; return null; }
        }
        catch (Exception e) { error = $"{path}: {e.Message}"; return null; }

        // The suffix has to be known first, since every look-up below appends it. From here on,
        // each failing path frees the library before it returns.
        if (!TryFindSuffix(library, path, out var suffix, out var version))
        {
            NativeLibrary.Free(library);
            error = $"{path} has no u_getVersion";
            return null;
        }
        var pointers = new IntPtr[functions.Count];
        for (int i = 0; i < functions.Count; i++)
        {
            // With suffix "_72" this looks up "ubidi_open_72". One missing export rejects the
            // whole library, so an instance never holds a null pointer.
            if (!NativeLibrary.TryGetExport(library, functions[i] + suffix, out pointers[i]) || pointers[i] == IntPtr.Zero)
            {
                NativeLibrary.Free(library);
                error = $"{path} has no {functions[i] + suffix}";
                return null;
            }
        }
        error = "";
        return new SystemIcu(path, suffix, version, pointers);
    }

    /// <summary>
    /// Finds how the library names its functions: plain, or with the major version it reports, tried
    /// first from the file name (libicuuc.so.72), then over the versions ICU has used or may soon.
    /// </summary>
    internal static bool TryFindSuffix(IntPtr library, string path, out string suffix, out string version)
    {
        if (TryVersion(library, "", out version)) { suffix = ""; return true; }
        int hint = -1;
        int dot = path.LastIndexOf(".so.", StringComparison.Ordinal);
        // Adding 4 skips ".so.", so "/usr/lib/libicuuc.so.72" gives 72. A failed parse sets hint
        // to 0 and a path without ".so." leaves it at -1; the test for hint > 0 rules out both.
        if (dot >= 0) int.TryParse(path.AsSpan(dot + 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out hint);
        if (hint > 0 && TryVersion(library, "_" + hint.ToString(System.Globalization.CultureInfo.InvariantCulture), out version))
        {
            suffix = "_" + hint.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        // Reached when the file name gave no usable number, as with plain "libicuuc.so". It costs
        // one export look-up per major, from 150 down to 49.
        for (int major = 150; major >= 49; major--)
        {
            var s = "_" + major.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (TryVersion(library, s, out version)) { suffix = s; return true; }
        }
        // An empty suffix is also the valid answer for plain names, so callers must go by the
        // return value.
        suffix = version = "";
        return false;
    }

    private static bool TryVersion(IntPtr library, string suffix, out string version)
    {
        version = "";
        if (!NativeLibrary.TryGetExport(library, "u_getVersion" + suffix, out var fn) || fn == IntPtr.Zero) return false;
        // u_getVersion fills exactly four bytes, the major version first.
        byte* v = stackalloc byte[4];
        ((delegate* unmanaged[Cdecl]<byte*, void>)fn)(v);
        // A version suffix names the major version the library reports; a plain name takes any.
        if (suffix.Length > 0 && "_" + v[0].ToString(System.Globalization.CultureInfo.InvariantCulture) != suffix) return false;
        version = v[2] == 0 && v[3] == 0 ? $"{v[0]}.{v[1]}" : $"{v[0]}.{v[1]}.{v[2]}";
        return true;
    }

    /// <summary>
    /// Throws on failure, so a caller holding a native handle that no wrapper owns yet must close
    /// it before calling this.
    /// </summary>
    private void Check(int status, string call)
    {
        if (status <= 0) return; // zero is success, below zero a warning
        // The name is a static string inside ICU and is not freed here; if none comes back, the
        // number stands in for it.
        var name = Marshal.PtrToStringAnsi((IntPtr)_errorName(status)) ?? status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"{call} failed with {name} ({status})");
    }

    public override IIcuBidi CreateBidi()
    {
        // ICU functions return at once when the status passed in already holds a failure, so it
        // must start at zero.
        int status = 0;
        var para = _bidiOpen(&status);
        if (para == IntPtr.Zero && status <= 0) status = 7; // U_MEMORY_ALLOCATION_ERROR
        Check(status, "ubidi_open");
        // The second object receives one line at a time in TryLineRuns, which leaves the
        // paragraph's own analysis intact.
        var line = _bidiOpen(&status);
        if (line == IntPtr.Zero || status > 0)
        {
            // No Bidi exists yet to own the paragraph object, so it is closed before Check throws.
            // The value given to Check is always above zero, so the return below is not reached
            // from here.
            _bidiClose(para);
            Check(status > 0 ? status : 7, "ubidi_open");
        }
        return new Bidi(this, para, line);
    }

    public override IIcuLineBreaks CreateLineBreaks(string locale)
    {
        int status = 0;
        // ICU reads a C string, and GetBytes adds no terminator of its own.
        var name = Encoding.ASCII.GetBytes(locale + "\0");
        IntPtr it;
        // Opened without text; Breaks supplies it on each call, so one iterator serves many texts.
        fixed (byte* p = name) it = _brkOpen(LineBreakType, p, null, 0, &status);
        if (it == IntPtr.Zero && status <= 0) status = 7;
        if (status > 0 && it != IntPtr.Zero) _brkClose(it);
        Check(status, "ubrk_open");
        return new LineBreaks(this, it);
    }

    /// <summary>
    /// ICU keeps a pointer to the text it was given, so each object holds its own native copy,
    /// alive until the next text or until it is disposed.
    /// </summary>
    private sealed class TextBuffer : IDisposable
    {
        private char* _chars;
        private int _capacity;

        /// <summary>
        /// The returned pointer holds only until the next Set or Dispose: a longer text moves the
        /// buffer and a shorter one overwrites it.
        /// </summary>
        public char* Set(string text)
        {
            // The extra char is for the terminator: 63 characters fit the smallest buffer of 64,
            // while 64 characters need 65. Old contents are not carried over, since the whole text
            // is replaced.
            if (text.Length + 1 > _capacity)
            {
                if (_chars != null) NativeMemory.Free(_chars);
                _capacity = Math.Max(64, text.Length + 1);
                _chars = (char*)NativeMemory.Alloc((nuint)_capacity, sizeof(char));
            }
            text.AsSpan().CopyTo(new Span<char>(_chars, _capacity));
            _chars[text.Length] = '\0';
            return _chars;
        }

        public void Dispose()
        {
            if (_chars != null) NativeMemory.Free(_chars);
            _chars = null;
            _capacity = 0;
        }
    }

    private sealed class Bidi(SystemIcu icu, IntPtr para, IntPtr line) : IIcuBidi
    {
        private readonly TextBuffer _text = new();
        private IntPtr _para = para, _line = line;
        private int _length;

        public void SetPara(string text)
        {
            if (_para == IntPtr.Zero) throw new ObjectDisposedException(nameof(SystemIcu));
            int status = 0;
            var chars = _text.Set(text);
            icu._setPara(_para, chars, text.Length, DefaultRtl, null, &status);
            icu.Check(status, "ubidi_setPara");
            // Updated only after the call has succeeded; Levels uses it as the number of bytes to
            // read.
            _length = text.Length;
        }

        /// <summary>
        /// An odd level means right-to-left, an even one left-to-right.
        /// </summary>
        public byte ParaLevel => icu._getParaLevel(_para);

        /// <summary>
        /// Returns the index just past the run containing pos, so a caller can walk the paragraph
        /// by passing each result back as the next pos.
        /// </summary>
        public int LogicalRun(int pos, out byte level)
        {
            int limit;
            byte l;
            icu._getLogicalRun(_para, pos, &limit, &l);
            level = l;
            return limit;
        }

        public int CountRuns()
        {
            int status = 0;
            int n = icu._countRuns(_para, &status);
            icu.Check(status, "ubidi_countRuns");
            return n;
        }

        /// <summary>
        /// Runs are numbered from left to right on screen, but start is a logical index into the
        /// text.
        /// </summary>
        public bool VisualRun(int index, out int start, out int length)
        {
            int s, n;
            int dir = icu._getVisualRun(_para, index, &s, &n);
            start = s;
            length = n;
            return dir == 1; // UBIDI_RTL
        }

        public byte[] Levels()
        {
            int status = 0;
            var levels = icu._getLevels(_para, &status);
            icu.Check(status, "ubidi_getLevels");
            // Copied because the levels lie in memory owned by the paragraph object, which the
            // next SetPara may overwrite.
            return new ReadOnlySpan<byte>(levels, _length).ToArray();
        }

        public bool TryLineRuns(int start, int limit, List<BidiRun> into)
        {
            int status = 0;
            icu._setLine(_para, start, limit, _line, &status);
            icu.Check(status, "ubidi_setLine");
            int count = icu._countRuns(_line, &status);
            icu.Check(status, "ubidi_countRuns");
            for (int i = 0; i < count; i++)
            {
                int s, n;
                int dir = icu._getVisualRun(_line, i, &s, &n);
                // ICU counts from the start of the line, so start is added back: on a line
                // starting at 10, a run at 3 of length 5 becomes 13, length 5. Runs are appended,
                // and into is not cleared.
                into.Add(new BidiRun(start + s, n, dir == 1));
            }
            return true;
        }

        public void Dispose()
        {
            // The line object refers to the paragraph, so it goes first.
            if (_line != IntPtr.Zero) icu._bidiClose(_line);
            if (_para != IntPtr.Zero) icu._bidiClose(_para);
            // Zeroed handles make a second Dispose do nothing and make a later SetPara throw
            // ObjectDisposedException.
            _line = _para = IntPtr.Zero;
            _text.Dispose();
        }
    }

    private sealed class LineBreaks(SystemIcu icu, IntPtr iterator) : IIcuLineBreaks
    {
        private readonly TextBuffer _text = new();
        private IntPtr _iterator = iterator;

        public void Breaks(string text, List<int> into)
        {
            if (_iterator == IntPtr.Zero) throw new ObjectDisposedException(nameof(SystemIcu));
            int status = 0;
            icu._brkSetText(_iterator, _text.Set(text), text.Length, &status);
            icu.Check(status, "ubrk_setText");
            // The first boundary is 0 and the last is the text's length: "ab cd" adds 0, 3 and 5.
            // Earlier entries in into are kept.
            for (int b = icu._brkFirst(_iterator); b != Done; b = icu._brkNext(_iterator)) into.Add(b);
        }

        public void Dispose()
        {
            // The iterator still points into the text buffer, so it is closed before the buffer is
            // freed.
            if (_iterator != IntPtr.Zero) icu._brkClose(_iterator);
            _iterator = IntPtr.Zero;
            _text.Dispose();
        }
    }
}
