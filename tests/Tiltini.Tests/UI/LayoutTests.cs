/*
 * Checks where the layout code puts rectangles: anchors and pivots, scaled and rotated parents,
 * vertical and grid groups, and the two fitters. Each test builds a small tree under the root of
 * its own UITestScene, sets the layout properties and compares sizes or canvas rectangles through
 * Near. Canvas y grows upwards, so the top edge of an element is its yMax. Groups and fitters are
 * read only after a Step, which gives them a frame to do their work; the anchor and parent tests
 * read straight after setting the values.
 */
using System.Numerics;

namespace Tiltini.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Allows 0.01 either way, because scaling, rotation and the trip from world to canvas space
    /// leave float rounding behind.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.x, actual.x); Near(expected.y, actual.y);
        Near(expected.width, actual.width); Near(expected.height, actual.height);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas rectangle inside a 1000 x 500 panel at (40, 100)
    public static TheoryData<float[], Rect> Placements => new()
    {
        { new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100 }, new Rect(440, 300, 200, 100) },
        { new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 200, 100 }, new Rect(50, 120, 200, 100) },
        { new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 200, 100 }, new Rect(830, 480, 200, 100) },
        { new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60 }, new Rect(60, 130, 960, 440) },
        { new float[] { 0, 1, 1, 1, 0.5f, 1, 0, -5, 0, 80 }, new Rect(40, 515, 1000, 80) },
        { new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 200, 100 }, new Rect(540, 250, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizePlaceTheRectangle(float[] p, Rect expected)
    {
        using var s = new UITestScene();
        // With anchor and pivot at zero, the position is the panel's lower left corner seen from
        // the canvas corner, so the expected values include (40, 100). In the third case x is 40 +
        // 1000 - 10 - 200 = 830.
        var panel = UIFactory.Rect(s.Root, "Panel", new Vector2(40, 100), new Vector2(1000, 500), Vector2.Zero, Vector2.Zero);
        var r = UIFactory.Rect(panel, "R", Vector2.Zero, Vector2.Zero);
        // Anchors that are apart turn sizeDelta into a difference from the parent. In the fourth
        // case the width is 1000 - 40 = 960, and the centred pivot splits the missing 40 evenly,
        // so x is 40 + 20 = 60.
        r.anchorMin = new(p[0], p[1]); r.anchorMax = new(p[2], p[3]); r.pivot = new(p[4], p[5]);
        r.anchoredPosition = new(p[6], p[7]); r.sizeDelta = new(p[8], p[9]);
        Near(expected, UITestScene.CanvasRect(r));
    }

    [Fact]
    public void ScaledAndRotatedParentsCarryTheirChildren()
    {
        using var s = new UITestScene();
        var panel = UIFactory.Rect(s.Root, "Panel", Vector2.Zero, new Vector2(400, 400));
        panel.localScale = new Vector3(2, 2, 1);
        panel.localRotation = MathUtil.RotationZ(90);
        var child = UIFactory.Rect(panel, "C", new Vector2(50, 0), new Vector2(10, 10));
        // 50 px to the right, doubled and turned a quarter anticlockwise: 100 px above the centre.
        var c = UITestScene.Centre(child);
        // The canvas centre is (540, 960), and the child's offset of (50, 0) has become (0, 100).
        Near(540, c.X); Near(1060, c.Y);
    }

    [Fact]
    public void VerticalGroupStacksChildrenAndTheFitterGrowsTheContent()
    {
        using var s = new UITestScene();
        var content = UIFactory.Rect(s.Root, "Content", Vector2.Zero, new Vector2(300, 10), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The offsets run left, right, top, bottom, so 20 lies above the first child and 30 below
        // the last.
        g.padding = new RectOffset(10, 10, 20, 30); g.spacing = 5;
        g.childControlWidth = true; g.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = UIFactory.Rect(content, "A", Vector2.Zero, new Vector2(100, 40));
        // If an inactive child took up room, its height of 999 would show in the total at once.
        var hidden = UIFactory.Rect(content, "Hidden", Vector2.Zero, new Vector2(100, 999));
        hidden.gameObject.SetActive(false);
        var b = UIFactory.Rect(content, "B", Vector2.Zero, new Vector2(100, 60));
        s.Step();

        // Two visible children have one gap between them, so the height grows from 10 to 155.
        Near(20 + 40 + 5 + 60 + 30, content.size.Y);
        var top = UITestScene.CanvasRect(content).yMax;
        var ra = UITestScene.CanvasRect(a); var rb = UITestScene.CanvasRect(b);
        // The width of 100 gives way to the content's 300 less 10 on each side, while the height
        // keeps its 40.
        Near(top - 20, ra.yMax); Near(280, ra.width);
        Near(ra.yMin - 5, rb.yMax); Near(UITestScene.CanvasRect(content).x + 10, rb.x);
    }

    [Fact]
    public void GridFillsRowsOfTheFixedColumnCount()
    {
        using var s = new UITestScene();
        var content = UIFactory.Rect(s.Root, "Grid", Vector2.Zero, new Vector2(400, 400), new Vector2(0, 1), new Vector2(0, 1));
        var g = content.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50); g.spacing = new Vector2(10, 20); g.padding = new RectOffset(5, 0, 7, 0);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 3;
        // Cells start at 1 x 1, so the 100 x 50 checked below can only come from cellSize.
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Rect(content, "C" + i, Vector2.Zero, Vector2.One)).ToArray();
        s.Step();
        var origin = UITestScene.CanvasRect(content);
        var r4 = UITestScene.CanvasRect(cells[4]);   // second row, second column
        // Index 4 in three columns is column 4 % 3 = 1 and row 4 / 3 = 1, so one cell and one gap
        // lie before it: 100 + 10 across, 50 + 20 down.
        Near(origin.x + 5 + 110, r4.x);
        Near(origin.yMax - 7 - 50 - 20, r4.yMax);
        Near(100, r4.width); Near(50, r4.height);
        // Five cells need two rows, and the bottom padding is 0, so the height is 127.
        Near(2 * 50 + 20 + 7, g.preferredSize.Y);
    }

    /// <summary>
    /// The ratio is width over height. In a 400 x 300 parent a ratio of 2 fits inside as 400 x 200
    /// and covers it as 600 x 300; WidthControlsHeight keeps the element's own width, so 100 / 4 =
    /// 25.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 2f, 400, 200)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 2f, 600, 300)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 4f, 100, 25)]
    public void AspectRatioFitterKeepsTheRatio(AspectRatioFitter.AspectMode mode, float ratio, float w, float h)
    {
        using var s = new UITestScene();
        var parent = UIFactory.Rect(s.Root, "P", Vector2.Zero, new Vector2(400, 300));
        var r = UIFactory.Rect(parent, "R", Vector2.Zero, new Vector2(100, 100));
        var f = r.gameObject.AddComponent<AspectRatioFitter>();
        f.aspectMode = mode; f.aspectRatio = ratio;
        s.Step();
        Near(w, r.size.X); Near(h, r.size.Y);
    }
}
