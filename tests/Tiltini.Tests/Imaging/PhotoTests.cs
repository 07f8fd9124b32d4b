using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Cocktail.Photo;
using Tiltini.Core;
using Tiltini.Tests.Drink;

namespace Tiltini.Tests.Imaging;

/// <summary>Photos of the dressed drink: the picture itself, what it leaves out, and where and how it is saved.</summary>
public class PhotoTests
{
    /// <summary>
    /// The reference photo, a quarter of the size on each side. After a deliberate change of the drink's
    /// look, write a new one with TILTINI_WRITE_PHOTO_REFERENCE set to the file to write, and look at it.
    /// </summary>
    private static string ReferencePath => Path.Combine(AppContext.BaseDirectory, "Imaging", "photo-reference.png");
    private const int Shrink = 4;

    [Fact]
    public void A_scripted_drink_is_photographed_as_its_reference_picture()
    {
        using var d = new DrinkFixture(settings: new GameSettings { seed = 11 });
        d.Hold(new Vector3(MathF.Sin(0.35f), -MathF.Cos(0.35f), 0));
        d.Run(1.5f);
        var photo = PhotoShot.Take(d.Rt).Render();
        var small = Downscale(photo, PhotoShot.Width, PhotoShot.Height, Shrink);
        int w = PhotoShot.Width / Shrink, h = PhotoShot.Height / Shrink;
        if (Environment.GetEnvironmentVariable("TILTINI_WRITE_PHOTO_REFERENCE") is { Length: > 0 } target)
        {
            using var f = File.Create(target);
            PngWriter.Write(f, small, w, h);
        }
        var reference = PngReader.Read(ReferencePath, out int rw, out int rh);
        Assert.Equal((w, h), (rw, rh));
        // Small differences of filtering and rounding pass; a moved glass, another liquid level or a control left in does not.
        double mean = 0; int far = 0;
        for (int i = 0; i < small.Length; i += 4)
        {
            int diff = Math.Max(Math.Abs(small[i] - reference[i]), Math.Max(Math.Abs(small[i + 1] - reference[i + 1]), Math.Abs(small[i + 2] - reference[i + 2])));
            mean += diff;
            if (diff > 40) far++;
        }
        mean /= small.Length / 4;
        Assert.True(mean < 2.5, $"the photo differs from the reference by {mean:0.00} levels on average");
        Assert.True(far < small.Length / 4 / 200, $"{far} pixels of the photo differ from the reference by more than 40 levels");
    }

    [Fact]
    public void A_photo_holds_the_drink_and_none_of_the_controls_or_the_banner()
    {
        using var d = new DrinkFixture();
        d.Run(1f);
        var screen = PhotoShot.Take(d.Rt, leaveOut: false).Render();
        var photo = PhotoShot.Take(d.Rt).Render();

        // Where the controls and the banner are drawn, and nowhere else, the photo differs from the screen.
        var covered = new bool[PhotoShot.Width * PhotoShot.Height];
        var shown = new[] { "ButtonBack", "ButtonCamera", "ButtonControls", "ButtonPhoto", "ButtonBackground", "ButtonGlass", "ButtonDecor", "ButtonTopping", "BannerStrip" };
        var controls = new List<(string name, RectTransform rect)>();
        foreach (var root in SceneEntity.FindObjectsOfType<LeftOutOfPhotos>())
            foreach (var g in root.GetComponentsInChildren<Graphic>())
            {
                if (!g.isActiveAndEnabled) continue;
                Cover(covered, g.rectTransform, slack: 20);
                if (shown.Contains(g.name)) controls.Add((g.name, g.rectTransform));
            }
        Assert.Equal(shown.Order(), controls.Select(c => c.name).Order());
        int strays = 0;
        for (int p = 0; p < covered.Length; p++)
            if (!covered[p] && Differs(screen, photo, p, 2)) strays++;
        Assert.Equal(0, strays);
        foreach (var (name, rect) in controls)
        {
            var centre = CanvasSpace.WorldToCanvas(rect.TransformPoint(new Vector3(rect.rect.center, 0)));
            int x = (int)centre.X, y = PhotoShot.Height - 1 - (int)centre.Y;
            Assert.True(Differs(screen, photo, y * PhotoShot.Width + x, 8), $"{name} shows in the photo");
        }
        // The drink is there: the middle of the glass is the liquid's colour, not the sky behind it.
        Assert.True(Differs(photo, ClearSky(), (PhotoShot.Height / 2) * PhotoShot.Width + PhotoShot.Width / 2, 30));
    }

    [Fact]
    public void The_shutter_saves_a_whole_png_named_after_the_drink_with_a_flash_a_sound_and_a_toast()
    {
        using var d = new DrinkFixture();
        using var dir = new Storage.TempDir();
        var camera = SceneEntity.FindObjectOfType<DrinkPhotographer>()!;
        camera.folder = Path.Combine(dir.Path, "Pictures", "Tiltini");
        d.Rt.Input.PressKey("P");
        d.Game.Host.Step();
        Assert.True(camera.flash!.gameObject.activeSelf);
        Assert.Equal(1, d.Audio.Count("shutter"));
        var path = Finished(camera.LastSave!);
        d.Game.Host.Step();
        d.Game.Host.Run(DrinkPhotographer.FlashSeconds);
        Assert.False(camera.flash.gameObject.activeSelf);

        Assert.Equal(camera.folder, Path.GetDirectoryName(path));
        var juice = GameManager.Instance.GetCurrentJuice()!.name;
        Assert.StartsWith(juice + " ", Path.GetFileName(path));
        Assert.Equal(PngReader.Size(path), (PhotoShot.Width, PhotoShot.Height));
        Assert.Single(Directory.GetFiles(camera.folder)); // no part file left beside it
        Assert.StartsWith("Photo saved to ", ToastAfterSave(d));

        // A second photo of the same second gets a name of its own.
        d.Game.Host.Step();
        camera.OnClick_Photo();
        Assert.NotEqual(path, Finished(camera.LastSave!));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_photo_gives_one_line_and_leaves_nothing_behind()
    {
        using var d = new DrinkFixture();
        using var dir = new Storage.TempDir();
        // A file where the folder should be: no folder can be made there, whoever runs the test.
        var blocker = Path.Combine(dir.Path, "Tiltini");
        File.WriteAllText(blocker, "");
        var camera = SceneEntity.FindObjectOfType<DrinkPhotographer>()!;
        camera.folder = blocker;
        using var log = Log.Capture();
        camera.OnClick_Photo();
        Assert.Throws<PhotoException>(() => Finished(camera.LastSave!));
        var toast = ToastAfterSave(d)!;
        Assert.StartsWith("The photo could not be saved", toast);
        Assert.DoesNotContain('\n', toast);
        Assert.Equal(1, log.Count(LogLevel.Error, "The photo could not be saved"));
        Assert.Equal([blocker], Directory.GetFileSystemEntries(dir.Path));
        // The game plays on and the next photo, somewhere writable, is saved.
        camera.folder = Path.Combine(dir.Path, "ok");
        camera.OnClick_Photo();
        Assert.True(File.Exists(Finished(camera.LastSave!)));
    }

    [Theory]
    [InlineData("Orange Juice", "Orange Juice 2027-01-02 14.05.09.png")]
    [InlineData("Piña / Colada: *", "Piña Colada 2027-01-02 14.05.09.png")]
    [InlineData("../..", "Tiltini 2027-01-02 14.05.09.png")]
    [InlineData("", "Tiltini 2027-01-02 14.05.09.png")]
    public void A_photo_is_named_after_the_drink_and_the_time_and_stays_in_its_folder(string drink, string expected)
    {
        Assert.Equal(expected, PhotoAlbum.FileName(drink, new DateTime(2027, 1, 2, 14, 5, 9)));
    }

    [Theory]
    [InlineData("/data/pics", "/home/ann", "/data/pics/Tiltini")]
    [InlineData(null, "/home/ann", "/home/ann/Pictures/Tiltini")]
    [InlineData("relative/pics", "/home/ann", "/home/ann/Pictures/Tiltini")]
    public void Photos_go_to_the_pictures_folder(string? pictures, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures, ["HOME"] = home };
        Assert.Equal(expected, PhotoAlbum.DefaultFolder(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_png_writer_round_trips_through_the_reader()
    {
        var rng = new Random(3);
        var rgba = new byte[37 * 23 * 4];
        rng.NextBytes(rgba);
        using var dir = new Storage.TempDir();
        var path = Path.Combine(dir.Path, "x.png");
        using (var f = File.Create(path)) PngWriter.Write(f, rgba, 37, 23);
        Assert.Equal(rgba, PngReader.Read(path, out int w, out int h));
        Assert.Equal((37, 23), (w, h));
    }

    /// <summary>The saved photo's path once the worker is done (the game's frames do not wait for it, a test does).</summary>
    /// <summary>
    /// The toast the finished save put up: the save's continuation hands it to the main thread a moment
    /// after the save completes, so frames are stepped (in real time) until it is there.
    /// </summary>
    private static string? ToastAfterSave(DrinkFixture d)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            d.Game.Host.Step();
            if (Toasts.For(d.Rt).Current(out _) is not null || DateTime.UtcNow > until) return Toasts.For(d.Rt).Current(out _);
            Thread.Sleep(5);
        }
    }

    private static string Finished(Task<string> save)
    {
        Assert.True(SpinWait.SpinUntil(() => save.IsCompleted, TimeSpan.FromSeconds(60)), "the photo was not saved within a minute");
        if (save.Exception is { } e) throw e.GetBaseException();
        return save.Result;
    }

    private static bool Differs(byte[] a, byte[] b, int pixel, int levels)
    {
        int i = pixel * 4;
        return Math.Abs(a[i] - b[i]) > levels || Math.Abs(a[i + 1] - b[i + 1]) > levels || Math.Abs(a[i + 2] - b[i + 2]) > levels;
    }

    private static byte[] ClearSky()
    {
        // A stand-in: pure sky blue everywhere, which the liquid is far from.
        var b = new byte[PhotoShot.Width * PhotoShot.Height * 4];
        for (int i = 0; i < b.Length; i += 4) { b[i] = 0x60; b[i + 1] = 0xC8; b[i + 2] = 0xFF; b[i + 3] = 255; }
        return b;
    }

    private static void Cover(bool[] covered, RectTransform rect, int slack)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = CanvasSpace.WorldToCanvas(c);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        int ix0 = Math.Max(0, (int)x0 - slack), ix1 = Math.Min(PhotoShot.Width - 1, (int)x1 + slack);
        int iy0 = Math.Max(0, PhotoShot.Height - 1 - (int)y1 - slack), iy1 = Math.Min(PhotoShot.Height - 1, PhotoShot.Height - 1 - (int)y0 + slack);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++) covered[y * PhotoShot.Width + x] = true;
    }

    private static byte[] Downscale(byte[] rgba, int w, int h, int k)
    {
        int sw = w / k, sh = h / k;
        var o = new byte[sw * sh * 4];
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
                for (int ch = 0; ch < 4; ch++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < k; dy++)
                        for (int dx = 0; dx < k; dx++) sum += rgba[((y * k + dy) * w + x * k + dx) * 4 + ch];
                    o[(y * sw + x) * 4 + ch] = (byte)(sum / (k * k));
                }
        return o;
    }
}
