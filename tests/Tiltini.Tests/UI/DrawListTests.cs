using System.Numerics;

namespace Tiltini.Tests.UI;

public class DrawListTests
{
    private static Sprite Pic(string name, int page = 0) => new(name, page, 0, 0, 100, 100, new Vector2(0.5f, 0.5f), 100);

    [Fact]
    public void WorldSpritesDrawBySortingOrderAroundTheCanvas()
    {
        using var s = new UITestScene();
        void Make(int page, int order)
        {
            var r = new GameObject("S" + page).AddComponent<SpriteRenderer>();
            r.sprite = Pic("s", page); r.sortingOrder = order;
        }
        Make(4, 5); Make(1, -1); Make(2, 0); Make(3, 0);   // equal orders keep hierarchy order
        UIFactory.Image(s.Root, "UI", Pic("ui", 9), Vector2.Zero, new Vector2(10, 10));
        var list = new DrawListBuilder().Build(s.Runtime).Commands.ToArray();

        Assert.Equal(new[] { 1, 2, 3, 9, 4 }, list.Select(c => c.page));   // the canvas has order 0
        // One unit is 192 canvas pixels; a 100-pixel sprite at 100 per unit spans one unit, centred on the picture.
        var back = list[0];
        Assert.Equal(new Vector2(540 - 96, 960 - 96), back.p0);
        Assert.Equal(new Vector2(540 + 96, 960 + 96), back.p2);
    }

    [Fact]
    public void GroupsMultiplyOpacityDownTheTreeAndTransparentGroupsDrawNothing()
    {
        using var s = new UITestScene();
        var outer = UIFactory.Rect(s.Root, "Outer", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        var inner = UIFactory.Rect(outer.transform, "Inner", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        UIFactory.Image(inner.transform, "I", null, Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        outer.alpha = 0.5f; inner.alpha = 0.5f;
        var builder = new DrawListBuilder();
        Assert.Equal(0.2f, builder.Build(s.Runtime)[0].color.a, 4);
        outer.alpha = 0f;
        Assert.Equal(0, builder.Build(s.Runtime).Count);
    }

    [Fact]
    public void AnInnerMaskIsSeenThroughTheOuterOneAndTheOuterComesBackAfterIt()
    {
        using var s = new UITestScene();
        var outer = UIFactory.Image(s.Root, "Outer", Pic("glass"), Vector2.Zero, new Vector2(400, 400));
        outer.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        UIFactory.Image(outer.transform, "Liquid", Pic("liquid"), Vector2.Zero, new Vector2(400, 400));
        var inner = UIFactory.Image(outer.transform, "Inner", null, Vector2.Zero, new Vector2(100, 100));
        inner.gameObject.AddComponent<Mask>();
        var third = UIFactory.Image(inner.transform, "Third", Pic("third"), Vector2.Zero, new Vector2(60, 60));
        third.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        UIFactory.Image(third.transform, "Spark", Pic("spark"), Vector2.Zero, new Vector2(20, 20));
        UIFactory.Image(inner.transform, "Bubble", Pic("bubble"), Vector2.Zero, new Vector2(50, 50));
        UIFactory.Image(outer.transform, "Foam", Pic("foam"), Vector2.Zero, new Vector2(50, 50));
        UIFactory.Image(s.Root, "After", Pic("after"), Vector2.Zero, new Vector2(50, 50));

        static string Name(DrawCommand c) => c.texture == DrawTexture.White ? "rect" : "sprite";
        var ops = new DrawListBuilder().Build(s.Runtime).Commands.ToArray()
            .Select(c => c.op switch { DrawOp.Quad => "q", DrawOp.MaskClear => "clear", DrawOp.MaskSet => "set:" + Name(c), _ => "and:" + Name(c) }).ToArray();
        Assert.Equal(new[]
        {
            "set:sprite", "q", "q",            // the glass, the liquid and the inner mask's own picture
            "and:rect",                        // inner: clipped by the glass
            "set:rect", "and:sprite", "q",     // third level: clipped by its parent only (two masks at once)
            "set:sprite", "and:rect", "q",     // back to glass and inner for the bubble
            "set:sprite", "q",                 // back to the glass alone for the foam
            "clear", "q",
        }, ops);
    }

    [Fact]
    public void ARadialFillCoversTheSweptPartOfTheRectangle()
    {
        using var s = new UITestScene();
        var img = UIFactory.Image(s.Root, "R", null, Vector2.Zero, new Vector2(200, 200));
        img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Bottom;
        img.fillAmount = 0.25f;   // a quarter turn clockwise from the bottom: the lower-left quarter
        var quads = new DrawListBuilder().Build(s.Runtime).Commands.ToArray();
        Assert.Equal(2, quads.Length);
        foreach (var q in quads)
            foreach (var p in new[] { q.p0, q.p1, q.p2, q.p3 })
            {
                Assert.InRange(p.X, 440 - 0.01f, 540 + 0.01f);
                Assert.InRange(p.Y, 860 - 0.01f, 960 + 0.01f);
            }
        img.fillAmount = 0.1f;  // 36 degrees: the ray meets the bottom edge at tan(36) of the half width from the middle
        var tip = new DrawListBuilder().Build(s.Runtime)[0].p2;
        Assert.Equal(540 - 100 * MathF.Tan(36 * MathF.PI / 180), tip.X, 2);
        Assert.Equal(860, tip.Y, 2);
    }

    [Fact]
    public void AUIPictureTurnedAboutItsCentreDrawsTurnedAndTurnsAddUpDownTheTree()
    {
        using var s = new UITestScene();
        // A tall picture kept to its shape in a square: 20 x 100 about the centre of the picture.
        var tall = new Sprite("tall", 0, 0, 0, 20, 100, new Vector2(0.5f, 0.5f), 100);
        var img = UIFactory.Image(s.Root, "Knife", tall, Vector2.Zero, new Vector2(100, 100));
        img.preserveAspect = true;
        static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        static void Near(Vector2 expected, Vector2 actual)
        {
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }

        img.transform.localRotation = Turn(90f);   // a quarter turn anticlockwise: lying on its side
        var c = new DrawListBuilder().Build(s.Runtime)[0];
        Near(new Vector2(590, 950), c.p0);   // its bottom-left corner is now at the right, below the middle
        Near(new Vector2(590, 970), c.p3);
        Near(new Vector2(490, 970), c.p2);
        // The picture turns with its corners: each still samples the same texel.
        var upright = new DrawListBuilder();
        img.transform.localRotation = Quaternion.Identity;
        var u = upright.Build(s.Runtime)[0];
        Assert.Equal((u.t0, u.t1, u.t2, u.t3), (c.t0, c.t1, c.t2, c.t3));

        // A 47-degree tilt: the long side leans left of upright by that angle; a parent turned back straightens it.
        img.transform.localRotation = Turn(47f);
        var t = new DrawListBuilder().Build(s.Runtime)[0];
        var side = t.p1 - t.p0;
        Assert.Equal(47f, MathF.Atan2(-side.X, side.Y) * 180f / MathF.PI, 2);
        Assert.Equal(100f, side.Length(), 2);
        var holder = UIFactory.Rect(s.Root, "Holder", Vector2.Zero, new Vector2(100, 100));
        holder.localRotation = Turn(-47f);
        img.transform.SetParent(holder, false);
        var back = new DrawListBuilder().Build(s.Runtime)[0];
        Near(u.p0, back.p0);
        Near(u.p2, back.p2);
    }
}
