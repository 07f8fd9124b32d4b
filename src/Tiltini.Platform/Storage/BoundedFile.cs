using System.Text;

namespace Tiltini.Platform.Storage;

/// <summary>Reads small text files that a user names (settings, input scripts) without trusting their size.</summary>
public static class BoundedFile
{
    /// <summary>The most a settings or script file may hold.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file's text; an <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>.
    /// Reads at most one byte past the limit, so a device or a pipe that never ends (/dev/zero) is refused
    /// at once instead of filling the memory.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes = DefaultMaxBytes)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var text = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = f.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - text.Length))) > 0)
        {
            text.Write(chunk, 0, n);
            if (text.Length > maxBytes) throw new IOException($"it is larger than {maxBytes / (1024 * 1024)} MiB");
        }
        // Editors on Windows often start UTF-8 files with a byte-order mark; JSON readers refuse it.
        var bytes = text.GetBuffer().AsSpan(0, (int)text.Length);
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        return new UTF8Encoding(false).GetString(bytes);
    }
}
