/*
 * Queues the jobs that paint backdrops and store them in the atlas, and maps scene numbers to
 * their painters. AddAll only fills the list; painting starts when the caller runs the jobs. A
 * numbered scene yields a full picture and an icon that Thumb cuts from it, while number 0 has
 * just the drawn CameraIcon.
 */
namespace Tiltini.Assets;

/// <summary>Full-screen scenes (1080x1920) for the drink backdrops, the home and loading screens and the knife mode.</summary>
public static partial class Backgrounds
{
    public const int W = 1080, H = 1920;
    /// <summary>A full-screen picture spans the camera's ten world units.</summary>
    public const float Ppu = 192;

    /// <summary>
    /// The index is the scene number used by Scene and in the bg_ names, so the order must match
    /// both.
    /// </summary>
    public static readonly string[] SceneNames = ["camera", "beach", "sunset", "bar counter", "neon city", "party lights", "tropical leaves", "pastel bokeh", "starry night", "kitchen", "pool", "snowy window"];

    public static void AddAll(Atlas atlas, List<Action> jobs)
    {
        jobs.Add(() => atlas.Add("bg_icon_0", CameraIcon()));
        for (int i = 1; i <= 11; i++)
        {
            // The loop variable is shared by the lambdas, so jobs run after the loop would all see
            // 12 without this copy.
            int k = i;
            jobs.Add(() =>
            {
                var bg = Scene(k);
                atlas.Add($"bg_{k}", bg, Ppu);
                // Top picks the square to show; the default is (1920 - 1080) / 2 = 420. Scene 8
                // uses 0 because its moon, between 250 and 470, would otherwise be cut.
                atlas.Add($"bg_icon_{k}", Thumb(bg, k switch { 1 => 200, 8 => 0, 11 => 300, _ => (H - W) / 2 }));
            });
        }
        jobs.Add(() => atlas.Add("bg_clouds", DriftClouds(), Ppu));
        jobs.Add(() => atlas.Add("home_bg", Home(), Ppu));
        jobs.Add(() => atlas.Add("loading_bg", Loading(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg", KnifeKitchen(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_2", KnifeOrchard(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_3", KnifeDusk(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_xmas", XmasNight(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_xmas_2", XmasRed(), Ppu));
    }

    /// <summary>
    /// Numbers outside 1 to 10 fall through to Snowy, so 11 does, but so does 0.
    /// </summary>
    public static Canvas Scene(int i) => i switch
    {
        1 => Beach(),
        2 => Sunset(),
        3 => Bar(),
        4 => Neon(),
        5 => Party(),
        6 => Tropical(),
        7 => Bokeh(),
        8 => Starry(),
        9 => Kitchen(),
        10 => Pool(),
        _ => Snowy(),
    };

    /// <summary>
    /// Top should be 0 to 840, or the square runs past the picture.
    /// </summary>
    private static Canvas Thumb(Canvas bg, int top)
    {
        var crop = new Canvas(W, W);
        crop.Draw(bg, 0, -top);
        var small = crop.Resized(184, 184);
        var c = new Canvas(200, 200);
        c.Draw(small, 8, 6);
        c.ClipTo(c.FillMask(Shapes.RoundRect(8, 6, 184, 184, 34)));
        // Stroked after the clip, which would otherwise trim the outer half of the border.
        c.Stroke(Shapes.RoundRect(8, 6, 184, 184, 34), 7, Col.White);
        return Art.Shadowed(c, 5, 4, 0.28f);
    }

    private static Canvas CameraIcon()
    {
        var c = new Canvas(200, 200);
        // Same frame, border and shadow values as Thumb, so the icons match.
        var sq = Shapes.RoundRect(8, 6, 184, 184, 34);
        c.Fill(sq, new LinearPaint(0, 6, 0, 190, (0, Col.Hex("#8C7CFF")), (1, Col.Hex("#4B3FD0"))));
        c.Fill(Shapes.RoundRect(40, 70, 120, 86, 18), Col.White);
        c.Fill(Shapes.RoundRect(74, 54, 52, 26, 10), Col.White);
        c.Fill(Shapes.Circle(100, 112, 30), Col.Hex("#5A4BD6"));
        c.Fill(Shapes.Circle(100, 112, 19), Col.Hex("#9FD8FF"));
        c.Fill(Shapes.Circle(93, 105, 6), Col.White);
        c.Fill(Shapes.Circle(140, 86, 6), Col.Hex("#FF5E6E"));
        c.Stroke(sq, 7, Col.White);
        return Art.Shadowed(c, 5, 4, 0.28f);
    }
}
