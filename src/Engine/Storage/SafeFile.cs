using System.Text;

namespace CityDrive.Engine.Storage;

/// <summary>
/// The one way the game reads a save, preference or settings file: only a file of 1 byte to
/// <see cref="MaxBytes"/>. Pipes, devices and sockets report no size, so they are refused before they are opened
/// (opening a pipe waits for a writer for ever; a device such as /dev/zero never ends). What is refused throws
/// <see cref="IOException"/>, which every loader already reads as an unreadable file.
/// </summary>
public static class SafeFile
{
    /// <summary>8 MiB: the largest bundle the cloud restore takes, so every file it can write reads back.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>Why the entry at a path is no file to read, or null when it may be read.</summary>
    public static string? Refusal(string path, long maxBytes = MaxBytes)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists) return "it does not exist";
        bool link = info.LinkTarget is not null;
        long length;
        try
        {
            // A link reports its own size; what counts is what it leads to.
            if (link) info = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? info;
            if (info is not FileInfo target || !target.Exists) return link ? "it is a link to nothing or to a folder" : "it is not a regular file";
            length = target.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it is a link that cannot be followed: " + e.Message; }
        if (length == 0) return link ? "it is a link to an empty or special file (a pipe or a device)" : "it is empty or not a regular file (a pipe or a device)";
        if (length > maxBytes) return $"it is {length} bytes, more than the {maxBytes} bytes it may hold";
        return null;
    }

    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        if (Refusal(path, maxBytes) is { } why) throw new IOException($"\"{Path.GetFileName(path)}\" not read: {why}");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // Never more than the limit, even from a file that grew or lied about its size after the check.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new IOException($"\"{Path.GetFileName(path)}\" not read: it grew past {maxBytes} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>The whole text (UTF-8, or the encoding its byte-order mark names) of a file that <see cref="Refusal"/> passes.</summary>
    public static string ReadAllText(string path, long maxBytes = MaxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
