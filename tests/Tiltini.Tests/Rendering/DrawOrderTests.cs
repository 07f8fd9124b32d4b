using System.Numerics;

namespace Tiltini.Tests.Rendering;

/// <summary>World sprites and root canvases share one sorting order, as a phone engine's camera-space canvases do.</summary>
[Collection(AllocationCount.Name)]
public class DrawOrderTests
{
    private static Sprite Pic(int page) => new("p" + page, page, 0, 0, 100, 100, new Vector2(0.5f, 0.5f), 100);

    private static void WorldSprite(int page, int order)
    {
        var r = new GameObject("S" + page).AddComponent<SpriteRenderer>();
        r.sprite = Pic(page); r.sortingOrder = order;
    }

    private static void CanvasWith(int page, int order)
    {
        var c = UIFactory.Canvas("C" + page);
        c.sortingOrder = order;
        UIFactory.Image(c.transform, "I" + page, Pic(page), Vector2.Zero, new Vector2(10, 10));
    }

    [Fact]
    public void CanvasesInterleaveWithSpritesBySortingOrderSpritesFirstOnTies()
    {
        using var host = new HeadlessHost();
        // Made out of drawing order on purpose: the hierarchy decides only among equal orders.
        CanvasWith(60, 20);    // controls
        WorldSprite(50, 10);   // glass
        CanvasWith(30, 0);     // liquid
        WorldSprite(40, 5);    // topping
        WorldSprite(41, 5);    // another topping, later in the hierarchy
        CanvasWith(20, -10);   // web-cam picture
        WorldSprite(10, -20);  // backdrop
        CanvasWith(70, 20);    // a second canvas at the controls' order: hierarchy order
        WorldSprite(55, 20);   // a sprite at the controls' order goes before both canvases
        var pages = new DrawListBuilder().Build(host.Runtime).Commands.ToArray().Select(c => c.page);
        Assert.Equal(new[] { 10, 20, 30, 40, 41, 50, 55, 60, 70 }, pages);
    }

    [Fact]
    public void ASteadySceneBuildsWithoutAllocating()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Tiltini.Platform.Rendering.Camera>();
        for (int i = 0; i < 40; i++) WorldSprite(i % 4, i % 7 - 3);
        for (int i = 0; i < 3; i++) CanvasWith(10 + i, i - 1);
        host.Steps(2);
        var builder = new DrawListBuilder();
        for (int i = 0; i < 3; i++) builder.Build(host.Runtime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) builder.Build(host.Runtime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
