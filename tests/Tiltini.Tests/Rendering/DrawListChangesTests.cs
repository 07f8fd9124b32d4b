/*
 * Checks DrawListChanges, which compares a frame's commands and overlay with those of the previous
 * Compare and leaves the rectangles to redraw in Regions. Quad and Mask append commands, Scene
 * builds a small interface from them with one thing varied per argument, and Covered and Touched
 * question the reported rectangles. A test first calls Compare to set a base, then calls it with a
 * varied scene and reads Regions. Each Compare sets the base for the next, so the order of calls
 * matters.
 */
using System.Numerics;

namespace Tiltini.Tests.Rendering;

/// <summary>
/// Which parts of the picture a frame must draw again: every pixel that may differ from the last frame's
/// lies inside a reported rectangle, and a frame that repeats the last one reports none.
/// </summary>
public class DrawListChangesTests
{
    /// <summary>
    /// The corners run from the lower left up, across and down, with y growing upwards: 200 by 100
    /// at (100, 200) spans x 100 to 300 and y 200 to 300.
    /// </summary>
    private static void Quad(DrawList l, float x, float y, float w, float h, float alpha = 1f, int page = 1, ITexture? raw = null)
    {
        ref var c = ref l.Add();
        c.op = DrawOp.Quad;
        c.texture = raw is null ? DrawTexture.Page : DrawTexture.Raw;
        c.raw = raw;
        c.page = page;
        c.p0 = new Vector2(x, y); c.p1 = new Vector2(x, y + h); c.p2 = new Vector2(x + w, y + h); c.p3 = new Vector2(x + w, y);
        c.t0 = new Vector2(0, 10); c.t1 = Vector2.Zero; c.t2 = new Vector2(10, 0); c.t3 = new Vector2(10, 10);
        c.color = new Color(1, 1, 1, alpha);
    }

    private static void Mask(DrawList l, DrawOp op, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        ref var c = ref l.Add();
        c.op = op;
        c.p0 = new Vector2(x, y); c.p1 = new Vector2(x, y + h); c.p2 = new Vector2(x + w, y + h); c.p3 = new Vector2(x + w, y);
    }

    /// <summary>
    /// One rectangle must hold the whole box; two that cover it only together do not count.
    /// </summary>
    private static bool Covered(IReadOnlyList<Rect> regions, float x0, float y0, float x1, float y1) =>
        regions.Any(r => r.xMin <= x0 && r.yMin <= y0 && r.xMax >= x1 && r.yMax >= y1);

    /// <summary>
    /// The comparisons are strict, so a rectangle that merely shares an edge with the box does not
    /// touch it.
    /// </summary>
    private static bool Touched(IReadOnlyList<Rect> regions, float x0, float y0, float x1, float y1) =>
        regions.Any(r => r.xMin < x1 && r.xMax > x0 && r.yMin < y1 && r.yMax > y0);

    /// <summary>A scene: a backdrop, a bar at the top, a masked list of three rows, a button under the list.</summary>
    private static DrawList Scene(float rowShift = 0, float buttonX = 100, float maskTop = 1500, float barAlpha = 1f, bool extraRow = false)
    {
        var l = new DrawList();
        Quad(l, 0, 0, 1080, 1920);                      // backdrop
        Quad(l, 0, 1800, 1080, 120, barAlpha);          // top bar
        Mask(l, DrawOp.MaskSet, 0, 900, 1080, maskTop - 900);
        for (int i = 0; i < 3; i++) Quad(l, 40, 1000 + i * 150 + rowShift, 1000, 120);
        // Added before the mask is cleared, so it moves the clear command and the button one place
        // further on in the list.
        if (extraRow) Quad(l, 40, 950, 1000, 40);
        Mask(l, DrawOp.MaskClear);
        Quad(l, buttonX, 200, 200, 100);                // button
        return l;
    }

    [Fact]
    public void TheFirstFrameHasNothingToBuildOnAndARepeatedOneChangesNothing()
    {
        var changes = new DrawListChanges();
        var overlay = new DrawList();
        Assert.False(changes.Compare(Scene(), overlay));
        // Scene() makes a new list each time, so equality has to come from the commands' contents,
        // not from the list object.
        Assert.True(changes.Compare(Scene(), overlay));
        Assert.Empty(changes.Regions);

        changes.Forget();
        Assert.False(changes.Compare(Scene(), overlay));
    }

    [Fact]
    public void AMovedOrRecolouredCommandCountsWhereItWasAndWhereItIsAndNothingElse()
    {
        var changes = new DrawListChanges();
        var overlay = new DrawList();
        changes.Compare(Scene(), overlay);

        Assert.True(changes.Compare(Scene(buttonX: 600), overlay));
        Assert.True(Covered(changes.Regions, 100, 200, 300, 300) && Covered(changes.Regions, 600, 200, 800, 300));
        Assert.False(Touched(changes.Regions, 0, 900, 1080, 1920)); // the list and the bar stayed

        // buttonX stays at 600 because the base is now the frame just compared; going back to 100
        // would make the button count too.
        changes.Compare(Scene(buttonX: 600, barAlpha: 0.5f), overlay);
        Assert.True(Covered(changes.Regions, 0, 1800, 1080, 1920));
        Assert.False(Touched(changes.Regions, 0, 0, 1080, 1700));
    }

    [Fact]
    public void AChangedMaskCountsOverWhatItClipsUpToWhereMaskingStops()
    {
        var changes = new DrawListChanges();
        var overlay = new DrawList();
        changes.Compare(Scene(), overlay);
        changes.Compare(Scene(maskTop: 1300), overlay);
        // The mask's top drops from 1500 to 1300, which hides only the row at 1300 to 1420, yet
        // all three rows must be reported, because a changed mask counts for what it clips as a
        // whole.
        for (int i = 0; i < 3; i++) Assert.True(Covered(changes.Regions, 40, 1000 + i * 150, 1040, 1120 + i * 150));
        Assert.False(Touched(changes.Regions, 100, 200, 300, 300)); // the button after the mask was cleared
    }

    [Fact]
    public void InsertedCommandsAndScrolledRowsCountButTheUnchangedEndsDoNot()
    {
        var changes = new DrawListChanges();
        var overlay = new DrawList();
        changes.Compare(Scene(), overlay);
        changes.Compare(Scene(rowShift: 30, extraRow: true), overlay);
        Assert.True(Covered(changes.Regions, 40, 950, 1040, 990));
        // The first row moved from 1000 to 1030 and is 120 high, so its old and new places
        // together reach from 1000 to 1150.
        for (int i = 0; i < 3; i++) Assert.True(Covered(changes.Regions, 40, 1000 + i * 150, 1040, 1150 + i * 150));
        // The button's index went from 7 to 8; pairing commands by index alone would report it.
        Assert.False(Touched(changes.Regions, 100, 200, 300, 300));
        Assert.False(Touched(changes.Regions, 0, 1800, 1080, 1920));

        // And out again: the row that is gone counts where it was.
        changes.Compare(Scene(rowShift: 30), overlay);
        Assert.True(Covered(changes.Regions, 40, 950, 1040, 990));
    }

    [Fact]
    public void TheOverlayCountsAndACameraPictureAlwaysDoes()
    {
        var changes = new DrawListChanges();
        var camera = new MemoryTexture(4, 4);
        DrawList Frame() { var l = Scene(); Quad(l, 300, 600, 400, 300, raw: camera); return l; }
        var overlay = new DrawList();
        Quad(overlay, 20, 20, 300, 60);
        changes.Compare(Frame(), overlay);
        // The commands and the texture object are the same as before, but a raw texture's pixels
        // can change without its command showing it, so its area must still be reported.
        changes.Compare(Frame(), overlay);
        Assert.True(Covered(changes.Regions, 300, 600, 700, 900));

        var toast = new DrawList();
        Quad(toast, 20, 20, 300, 60, alpha: 0.5f);
        changes.Compare(Frame(), toast);
        Assert.True(Covered(changes.Regions, 20, 20, 320, 80));
    }

    [Fact]
    public void ManyScatteredChangesComeAsFewRectanglesThatStillHoldThemAll()
    {
        var changes = new DrawListChanges();
        var overlay = new DrawList();
        DrawList Bubbles(float rise)
        {
            var l = new DrawList();
            Quad(l, 0, 0, 1080, 1920);
            for (int i = 0; i < 40; i++) Quad(l, (i * 397) % 1000, (i * 613) % 1800 + rise, 30, 30);
            return l;
        }
        changes.Compare(Bubbles(0), overlay);
        changes.Compare(Bubbles(5), overlay);
        Assert.InRange(changes.Regions.Count, 1, DrawListChanges.MaxRegions);
        for (int i = 0; i < 40; i++)
        {
            float x = (i * 397) % 1000, y = (i * 613) % 1800;
            // The height of 30 plus the rise of 5: the box holds the bubble's old and new places.
            Assert.True(Covered(changes.Regions, x, y, x + 30, y + 35), $"bubble {i}");
        }
    }
}
