using System.Globalization;
using System.Text;

namespace Tiltini.Platform.Imaging;

/// <summary>Where photos go and how they are written: whole files or none, never a broken one.</summary>
public static class PhotoAlbum
{
    /// <summary>The photo folder: Tiltini in the user's pictures folder ($XDG_PICTURES_DIR, else ~/Pictures).</summary>
    public static string DefaultFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var pictures = env("XDG_PICTURES_DIR");
        // A relative value is not a folder the user named: it would land wherever the game was started.
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures))
            pictures = Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Tiltini");
    }

    /// <summary>"Orange Juice 2027-01-02 14.05.09.png": the drink's name (made safe for any file system) and the time.</summary>
    public static string FileName(string subject, DateTime at)
    {
        var sb = new StringBuilder();
        foreach (var ch in subject.Trim())
            sb.Append(char.IsLetterOrDigit(ch) || ch is ' ' or '-' or '_' ? ch : ' ');
        var name = string.Join(' ', sb.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (name.Length == 0) name = "Tiltini";
        if (name.Length > 60) name = name[..60].TrimEnd();
        return $"{name} {at.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture)}.png";
    }

    /// <summary>
    /// Draws the shot and writes it into <paramref name="folder"/> under <paramref name="fileName"/> (a
    /// number is added when that name is taken); returns the path written. The file appears only when
    /// complete; a failure leaves nothing behind and throws <see cref="PhotoException"/> with one line.
    /// </summary>
    public static string Save(PhotoShot shot, string folder, string fileName)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new PhotoException($"The photo could not be saved: the folder {folder} cannot be made ({Reason(e)})", e); }
        var path = FreeName(folder, fileName);
        Write(shot, path);
        return path;
    }

    /// <summary>Draws the shot and writes it to exactly <paramref name="path"/> (replacing a file there), whole or not at all.</summary>
    public static void Write(PhotoShot shot, string path)
    {
        var rgba = shot.Render();
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".part");
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PngWriter.Write(f, rgba, PhotoShot.Width, PhotoShot.Height);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw new PhotoException($"The photo could not be saved to {Path.GetDirectoryName(full)}: {Reason(e)}", e);
        }
    }

    private static string FreeName(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem} ({n}).png");
        return path;
    }

    /// <summary>What went wrong, in the player's words.</summary>
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "it is not writable",
        IOException io when IsDiskFull(io) => "the disk is full",
        IOException io when io.HResult == 30 || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "it is on a read-only disk",
        _ => e.Message,
    };

    // ENOSPC on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 112 or 39 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A photo that could not be saved; the message is one line for the player.</summary>
public sealed class PhotoException(string message, Exception? inner = null) : Exception(message, inner);
