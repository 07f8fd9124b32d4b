using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.ShotCheck;

/// <summary>
/// CI's look at the game's screenshots: each PNG named on the command line must exist, decode, have the
/// 9:16 picture's shape and show something — not one flat colour, not a picture that is almost all one
/// colour (a screen that failed to draw). Prints one line per file; exit code 1 when any fails.
/// </summary>
public static unsafe class Program
{
    /// <summary>Largest share of the picture one colour may cover; a drawn screen has far more variety.</summary>
    private const double MaxDominantShare = 0.97;
    /// <summary>Fewest distinct colours (at 4 bits a channel) a drawn screen shows.</summary>
    private const int MinColours = 24;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Tiltini.ShotCheck FILE.png ...");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.None);
        int failed = 0;
        foreach (var path in args)
        {
            var problem = Check(path, out var summary);
            if (problem is null) Console.WriteLine($"ok    {path}: {summary}");
            else { Console.WriteLine($"FAIL  {path}: {problem}"); failed++; }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Why the screenshot is not acceptable, or null when it is.</summary>
    public static string? Check(string path, out string summary)
    {
        summary = "";
        if (!File.Exists(path)) return "missing (the game did not save it)";
        if (new FileInfo(path).Length == 0) return "empty file";
        var img = RL.LoadImage(path);
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return "not a readable PNG";
            if (img.Width < 90 || img.Height < 160) return $"too small ({img.Width}x{img.Height})";
            float aspect = img.Width / (float)img.Height;
            if (MathF.Abs(aspect - 9f / 16f) > 0.02f) return $"not the 9:16 picture ({img.Width}x{img.Height})";

            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            var counts = new int[4096];
            for (int i = 0; i < px.Length; i += 4)
                counts[(px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4)]++;
            int total = img.Width * img.Height, distinct = 0, top = 0, topKey = 0;
            for (int k = 0; k < counts.Length; k++)
            {
                if (counts[k] > 0) distinct++;
                if (counts[k] > top) { top = counts[k]; topKey = k; }
            }
            double share = top / (double)total;
            string colour = $"#{(topKey >> 8) * 17:X2}{((topKey >> 4) & 15) * 17:X2}{(topKey & 15) * 17:X2}";
            summary = $"{img.Width}x{img.Height}, {distinct} colours, the commonest ({colour}) covers {share:P0}";
            if (distinct == 1) return $"blank: one flat colour {colour}";
            if (share > MaxDominantShare) return $"blank: {share:P1} of the picture is {colour}";
            if (distinct < MinColours) return $"nearly blank: only {distinct} colours ({summary})";
            return null;
        }
        finally { RL.UnloadImage(img); }
    }
}
