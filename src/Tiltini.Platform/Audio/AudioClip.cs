using System.Buffers.Binary;

namespace Tiltini.Platform.Audio;

/// <summary>
/// A sound: its name, length and sample layout, and the file it plays from. Only the WAV header is
/// read here, so clips load without a sound device; a back end that plays sound opens the file itself.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    /// <summary>The WAV file, or null for a clip made in code (which only keeps time).</summary>
    public string? path { get; }

    private AudioClip(string name, int samples, int channels, int frequency, string? path)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.path = path;
    }

    public override string ToString() => $"{name} ({length:0.###} s)";

    /// <summary>A clip without a file, as a phone engine's <c>AudioClip.Create</c>: it keeps time but plays no sound.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name, lengthSamples, channels, frequency, null);
    }

    private static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    private static string? _folder;

    /// <summary>The folder <see cref="Load"/> reads from; by default assets/sounds beside the program or up the tree.</summary>
    public static string SoundsFolder
    {
        get => _folder ??= LocateSounds();
        set { lock (Cache) { _folder = value; Cache.Clear(); } }
    }

    /// <summary>The clip <c>&lt;name&gt;.wav</c> from <see cref="SoundsFolder"/>, loaded once; null (with an error logged) when it is missing or unreadable.</summary>
    public static AudioClip? Load(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            var file = Path.Combine(SoundsFolder, name + ".wav");
            try { c = FromWavFile(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Sound '{name}' could not be loaded from {file}: {e.Message}");
                c = null;
            }
            Cache[name] = c;
            return c;
        }
    }

    /// <summary>Reads a WAV file's header; the clip is named after the file.</summary>
    public static AudioClip FromWavFile(string file)
    {
        using var s = File.OpenRead(file);
        var (samples, channels, rate) = ReadWavHeader(s);
        return new AudioClip(Path.GetFileNameWithoutExtension(file), samples, channels, rate, Path.GetFullPath(file));
    }

    /// <summary>Sample frames, channels and sample rate of a RIFF/WAVE stream (PCM or float), from its fmt and data chunks.</summary>
    public static (int samples, int channels, int frequency) ReadWavHeader(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 ||
            !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, rate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) throw new InvalidDataException("short fmt chunk");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                Skip(s, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("data chunk before a valid fmt chunk");
                // Generators that stream often leave the size at its maximum: trust the file's length then.
                long available = s.CanSeek ? s.Length - s.Position : size;
                long bytes = Math.Min(size, available);
                return ((int)(bytes / blockAlign), channels, rate);
            }
            else Skip(s, size + (size & 1)); // chunks are padded to even sizes
        }
        throw new InvalidDataException("no data chunk");
    }

    private static void Skip(Stream s, long n)
    {
        if (n <= 0) return;
        if (s.CanSeek) { s.Seek(n, SeekOrigin.Current); return; }
        Span<byte> buf = stackalloc byte[256];
        while (n > 0)
        {
            int r = s.Read(buf[..(int)Math.Min(n, buf.Length)]);
            if (r <= 0) throw new InvalidDataException("truncated chunk");
            n -= r;
        }
    }

    private static string LocateSounds()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
    }
}
