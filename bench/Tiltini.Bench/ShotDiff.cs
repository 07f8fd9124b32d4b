using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Bench;

/// <summary>
/// "shot-diff A.png B.png": how far two screenshots of the same scene differ: the mean difference per
/// channel (0-255), the share of pixels that differ by more than 16 in some channel, and the largest
/// difference. For checking that a renderer change keeps the picture.
/// </summary>
public static unsafe class ShotDiff
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: shot-diff A.png B.png"); return 2; }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var a = RL.LoadImage(args[0]);
        var b = RL.LoadImage(args[1]);
        try
        {
            if (a.Width == 0 || b.Width == 0) { Console.Error.WriteLine("shot-diff: cannot read both pictures"); return 2; }
            if (a.Width != b.Width || a.Height != b.Height) { Console.WriteLine($"shot-diff: sizes differ ({a.Width}x{a.Height} and {b.Width}x{b.Height})"); return 1; }
            RL.ImageFormat(ref a, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFormat(ref b, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
            var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
            long sum = 0, off = 0;
            int max = 0;
            for (int i = 0; i < pa.Length; i += 4)
            {
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(pa[i + c] - pb[i + c]);
                    sum += d;
                    worst = Math.Max(worst, d);
                }
                if (worst > 16) off++;
                max = Math.Max(max, worst);
            }
            long pixels = (long)a.Width * a.Height;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"shot-diff: mean {sum / (3.0 * pixels):0.00} per channel, {100.0 * off / pixels:0.00} % of pixels off by more than 16, largest {max} ({Path.GetFileName(args[0])} vs {Path.GetFileName(args[1])})"));
            return 0;
        }
        finally { RL.UnloadImage(a); RL.UnloadImage(b); }
    }
}
