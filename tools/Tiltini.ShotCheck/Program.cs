using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.ShotCheck;

/// <summary>
/// CI's look at the game's screenshots: each PNG named on the command line must exist, decode, have the
/// 9:16 picture's shape and show something — not one flat colour, not a picture that is almost all one
/// colour (a screen that failed to draw). A region given after a file must hold what it is named for:
/// <c>glass=0.28,0.46,0.44,0.36~#F0A040:25</c> asks that at least 25 % of that part of the picture (left,
/// top, width, height as fractions of it) be near the colour #F0A040 (each channel within 40), the juice in
/// the glass. Prints one line per file and region; exit code 1 when any fails. <c>--describe</c> before the
/// files prints each region's commonest colours instead, to choose a region's colour from.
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
            Console.Error.WriteLine("usage: Tiltini.ShotCheck [--describe] FILE.png [NAME=LEFT,TOP,WIDTH,HEIGHT~#RRGGBB:PERCENT ...] ...");
            return 2;
        }
        bool describe = args[0] == "--describe";
        var shots = new List<(string path, List<Region> regions)>();
        foreach (var a in args.Skip(describe ? 1 : 0))
        {
            if (!a.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && a.Contains('='))
            {
                if (shots.Count == 0 || Region.Parse(a) is not { } region)
                {
                    Console.Error.WriteLine($"bad region: {a} (NAME=LEFT,TOP,WIDTH,HEIGHT~#RRGGBB:PERCENT, after its file)");
                    return 2;
                }
                shots[^1].regions.Add(region);
            }
            else shots.Add((a, new List<Region>()));
        }
        RL.SetTraceLogLevel(TraceLogLevel.None);
        int failed = 0;
        foreach (var (path, regions) in shots)
        {
            var problem = Check(path, regions, describe, out var summary, out var lines);
            if (problem is null) Console.WriteLine($"ok    {path}: {summary}");
            else { Console.WriteLine($"FAIL  {path}: {problem}"); failed++; }
            foreach (var (ok, line) in lines)
            {
                Console.WriteLine((ok ? "ok      " : "FAIL    ") + line);
                if (!ok) failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A part of the picture, in fractions of it, and the colour that must cover a share of it.</summary>
    public sealed record Region(string Name, float Left, float Top, float Width, float Height, int Rgb, float Percent)
    {
        /// <summary>How far each channel may stand from the region's colour (shading, blending, scaling).</summary>
        public const int Tolerance = 40;

        public static Region? Parse(string text)
        {
            var m = System.Text.RegularExpressions.Regex.Match(text,
                @"^([A-Za-z0-9_-]+)=([0-9.]+),([0-9.]+),([0-9.]+),([0-9.]+)~#([0-9A-Fa-f]{6}):([0-9.]+)$");
            if (!m.Success) return null;
            float F(int g) => float.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
            var r = new Region(m.Groups[1].Value, F(2), F(3), F(4), F(5), Convert.ToInt32(m.Groups[6].Value, 16), F(7));
            bool inside = r.Width > 0 && r.Height > 0 && r.Left + r.Width <= 1.0001f && r.Top + r.Height <= 1.0001f && r.Percent is > 0 and <= 100;
            return inside ? r : null;
        }
    }

    /// <summary>Why the screenshot is not acceptable, or null when it is.</summary>
    public static string? Check(string path, IReadOnlyList<Region> regions, bool describe, out string summary, out List<(bool ok, string line)> lines)
    {
        summary = "";
        lines = new List<(bool, string)>();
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
            foreach (var r in regions) lines.Add(describe ? (true, Describe(px, img.Width, img.Height, r)) : CheckRegion(px, img.Width, img.Height, r));
            return null;
        }
        finally { RL.UnloadImage(img); }
    }

    private static (int x0, int y0, int x1, int y1) Pixels(Region r, int w, int h) =>
        ((int)(r.Left * w), (int)(r.Top * h), Math.Min(w, (int)MathF.Ceiling((r.Left + r.Width) * w)), Math.Min(h, (int)MathF.Ceiling((r.Top + r.Height) * h)));

    private static (bool, string) CheckRegion(ReadOnlySpan<byte> px, int w, int h, Region r)
    {
        var (x0, y0, x1, y1) = Pixels(r, w, h);
        int near = 0, total = 0;
        int cr = r.Rgb >> 16, cg = (r.Rgb >> 8) & 255, cb = r.Rgb & 255;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                total++;
                if (Math.Abs(px[i] - cr) <= Region.Tolerance && Math.Abs(px[i + 1] - cg) <= Region.Tolerance && Math.Abs(px[i + 2] - cb) <= Region.Tolerance) near++;
            }
        float share = total == 0 ? 0 : 100f * near / total;
        bool ok = share >= r.Percent;
        return (ok, $"{r.Name}: {share:0.#} % near #{r.Rgb:X6} (at least {r.Percent:0.#} % wanted)" + (ok ? "" : ": it is not there"));
    }

    private static string Describe(ReadOnlySpan<byte> px, int w, int h, Region r)
    {
        var (x0, y0, x1, y1) = Pixels(r, w, h);
        var counts = new Dictionary<int, int>();
        int total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                int key = (px[i] >> 5) << 16 | (px[i + 1] >> 5) << 8 | px[i + 2] >> 5;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                total++;
            }
        var top = counts.OrderByDescending(c => c.Value).Take(5)
            .Select(c => $"#{((c.Key >> 16) << 5) + 16:X2}{(((c.Key >> 8) & 7) << 5) + 16:X2}{((c.Key & 7) << 5) + 16:X2} {100.0 * c.Value / total:0.#} %");
        return $"{r.Name}: " + string.Join(", ", top);
    }
}
