using Step = Tiltini.Platform.Rendering.PictureKeeping.Step;

namespace Tiltini.Tests.Rendering;

/// <summary>Which pictures the window keeps as textures and at what level: loading, going coarser, loading ahead and freeing.</summary>
public class PictureKeepingTests
{
    private const long MiB = 1 << 20;

    private static (Step step, int level) Draw(PictureKeeping k, int q, double now, int finest)
    {
        var step = k.Decide(q, now, drawn: true, finest, seen: true, aheadLevel: 1, aheadBytes: 4 * MiB, out int level);
        return (step, level);
    }

    [Fact]
    public void ADrawnPictureComesAtTheLevelShownAndGoesCoarserOnlyAfterFramesStoppedNeedingTheFinerOne()
    {
        var k = new PictureKeeping(3, 64 * MiB);
        Assert.Equal((Step.Load, 1), Draw(k, 1, 0, finest: 1));
        k.Held(1, 1, 4 * MiB, 0);
        Assert.Equal((Step.Load, 0), Draw(k, 1, 0.5, finest: 0)); // shown larger: the finer level
        k.Held(1, 0, 16 * MiB, 0.5);

        // Shown smaller for a while (levels 2 and 3): coarser only after the wait, at the finer of what was shown.
        Assert.Equal(Step.None, Draw(k, 1, 1, finest: 3).step);
        Assert.Equal(Step.None, Draw(k, 1, 1.5, finest: 2).step);
        Assert.Equal((Step.Coarser, 2), Draw(k, 1, 2.1, finest: 3));

        // One frame that needs the held level starts the wait again; a decode on its way holds it off.
        Assert.Equal(Step.None, Draw(k, 1, 2.5, finest: 0).step);
        Assert.Equal(Step.None, Draw(k, 1, 3.9, finest: 2).step);
        k.SetPending(1, true);
        Assert.Equal(Step.None, Draw(k, 1, 4.1, finest: 2).step);
        k.SetPending(1, false);
        Assert.Equal((Step.Coarser, 2), Draw(k, 1, 4.2, finest: 2));
    }

    [Fact]
    public void PicturesOnlyHeldOutOfViewLoadAheadWhileThereIsRoom()
    {
        var k = new PictureKeeping(4, 16 * MiB);
        Assert.Equal(Step.Load, k.Decide(1, 0, drawn: false, 0, seen: true, aheadLevel: 1, aheadBytes: 4 * MiB, out int level));
        Assert.Equal(1, level);
        Assert.Equal(Step.None, k.Decide(2, 0, drawn: false, 0, seen: false, 1, 4 * MiB, out _));
        k.Held(1, 1, 10 * MiB, 0);
        // 10 + 4 MiB would pass three quarters of the budget: it waits until drawn.
        Assert.Equal(Step.None, k.Decide(3, 0, drawn: false, 0, seen: true, 1, 4 * MiB, out _));
        Assert.Equal(Step.Load, k.Decide(3, 0, drawn: true, 2, seen: true, 1, 4 * MiB, out _));
    }

    [Fact]
    public void OverTheBudgetTheLeastRecentlyDrawnGoesFirstAndUnderItOnlyIdlePictures()
    {
        var k = new PictureKeeping(5, 18 * MiB);
        for (int q = 0; q < 5; q++) k.Held(q, 1, 4 * MiB, 0);
        Draw(k, 0, 1, 1);
        Draw(k, 3, 1, 1);
        Draw(k, 2, 2, 1);
        k.Decide(4, 2, drawn: false, 0, seen: true, 1, 4 * MiB, out _); // held out of view: no shield over the budget
        Draw(k, 1, 3, 1);
        k.SetPending(4, true);

        // At 3 s: picture 1 is drawn now, 4 is being decoded, 0 always stays; 3 was drawn longest ago.
        Assert.Equal(3, k.Evictee(3));
        k.Held(3, -1, 0, 3);
        Assert.Equal(16 * MiB, k.HeldBytes);

        // Under the budget nothing goes until a picture has been idle for the idle time.
        k.SetPending(4, false);
        for (int i = 0; i < 8; i++) Assert.Equal(-1, k.Evictee(3 + i));
        var freed = Enumerable.Range(0, 8).Select(i => k.Evictee(2 + PictureKeeping.IdleSeconds + 0.5)).Where(q => q > 0).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 4 }, freed); // 1 was used half a second later, 0 is the text
    }
}
