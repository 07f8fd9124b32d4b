using Tiltini.Platform.Storage;

namespace Tiltini.Tests.Hosting;

public class WindowPlacementTests
{
    /// <summary>Work areas (the monitor less its panels) and the first window on each: 9:16 within 90 %, centred.</summary>
    [Theory]
    [InlineData(0, 0, 1366, 740, 374, 666)]     // a 768-pixel laptop with a 28-pixel panel: the old 960 did not fit
    [InlineData(0, 27, 1920, 1053, 532, 947)]   // a top bar
    [InlineData(0, 0, 2560, 1440, 729, 1296)]
    [InlineData(1920, 0, 1080, 1920, 972, 1728)] // a portrait monitor to the right, itself 9:16
    [InlineData(0, 0, 720, 1600, 648, 1152)]    // a narrow one: the width binds
    [InlineData(0, 0, 200, 300, 180, 320)]      // a tiny one: never below the smallest window
    public void The_first_window_is_the_largest_9_16_within_90_percent_of_the_work_area(int x, int y, int w, int h, int ew, int eh)
    {
        var area = new PixelRect(x, y, w, h);
        var r = WindowPlacement.FirstWindow(area);
        Assert.Equal((ew, eh), (r.Width, r.Height));
        Assert.InRange(r.Width * 16, r.Height * 9 - 16, r.Height * 9 + 16);
        Assert.Equal(area.X + (area.Width - r.Width) / 2, r.X);
        Assert.Equal(area.Y + (area.Height - r.Height) / 2, r.Y);
    }

    [Fact]
    public void A_remembered_window_is_restored_where_a_monitor_holds_it_and_otherwise_clamped_into_view()
    {
        PixelRect laptop = new(0, 0, 1366, 740), right = new(1366, 0, 1920, 1050);
        var onRight = new WindowMemory(new PixelRect(2000, 60, 540, 960), FullScreen: true);

        Assert.Equal(onRight, WindowPlacement.Place(onRight, [laptop, right], primary: 0));

        // The right monitor is unplugged: the window comes onto the laptop, shrunk to its height and inside it.
        var back = WindowPlacement.Place(onRight, [laptop], primary: 0);
        Assert.True(back.FullScreen);
        Assert.True(laptop.Contains(back.Bounds), back.Bounds.ToString());
        Assert.Equal(740, back.Bounds.Height);
        Assert.Equal(540 * 740 / 960, back.Bounds.Width);

        // Half off the edge of the monitor it is on: moved in, its size kept.
        var half = WindowPlacement.Place(new WindowMemory(new PixelRect(1100, -200, 400, 700), false), [laptop, right], 0);
        Assert.Equal(new PixelRect(966, 0, 400, 700), half.Bounds);

        Assert.Equal(WindowPlacement.FirstWindow(right), WindowPlacement.Place(null, [laptop, right], primary: 1).Bounds);
    }

    [Fact]
    public void The_place_is_kept_in_the_preferences_and_a_stored_size_of_nothing_counts_as_none()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Null(WindowMemory.Read(prefs));
        var m = new WindowMemory(new PixelRect(-1200, 40, 500, 890), true);
        m.Write(prefs);
        Assert.Equal(m, WindowMemory.Read(prefs));
        prefs.SetInt(WindowMemory.WidthKey, 0);
        Assert.Null(WindowMemory.Read(prefs));
    }
}
