/*
 * Checks how an AnimationCurve evaluates between its keys, beyond them and with too few of them.
 * Most tests use straight lines or simple keys, so that the expected value can be worked out by
 * hand. The last one measures allocation on the calling thread.
 */
namespace Tiltini.Tests.Animation;

[Collection(AllocationCount.Name)]
public class AnimationCurveTests
{
    private static AnimationCurve Ramp(CurveWrap pre, CurveWrap post)
    {
        var c = AnimationCurve.Linear(1f, 10f, 3f, 30f);
        c.preWrapMode = pre; c.postWrapMode = post;
        return c;
    }

    /// <summary>
    /// The line spans 2 s and rises 10 per second. Loop takes 3.5 back to 1.5, giving 15, and 0.5
    /// forward to 2.5, giving 25. PingPong mirrors instead: 3.5 becomes 2.5, and 0.5 becomes 1.5.
    /// </summary>
    [Theory]
    // a line from (1, 10) to (3, 30), wrapped before and after
    [InlineData(CurveWrap.Clamp, 2f, 20f)]
    [InlineData(CurveWrap.Clamp, 1f, 10f)]
    [InlineData(CurveWrap.Clamp, 3f, 30f)]
    [InlineData(CurveWrap.Clamp, -5f, 10f)]
    [InlineData(CurveWrap.Clamp, 9f, 30f)]
    [InlineData(CurveWrap.Loop, 3.5f, 15f)]
    [InlineData(CurveWrap.Loop, 0.5f, 25f)]
    [InlineData(CurveWrap.Loop, 101.5f, 15f)]
    [InlineData(CurveWrap.PingPong, 3.5f, 25f)]
    [InlineData(CurveWrap.PingPong, 5.5f, 15f)]
    [InlineData(CurveWrap.PingPong, 0.5f, 15f)]
    public void A_line_evaluates_between_its_keys_and_wraps_outside_them(CurveWrap wrap, float t, float expected)
    {
        Assert.Equal(expected, Ramp(wrap, wrap).Evaluate(t), 3);
    }

    [Fact]
    public void Flat_keys_ease_in_and_out_and_an_infinite_slope_holds_the_value()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f && ease.Evaluate(0.9f) > 0.9f);

        // The infinite slope leaves the first key, so 1 holds right up to the second key's time.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_whatever_order_they_come_in()
    {
        // All three keys lie on a line of slope 10, so a correct order gives 15 at 1.5.
        var c = new AnimationCurve(new Keyframe(2, 20, 10, 10), new Keyframe(0, 0, 10, 10));
        c.AddKey(new Keyframe(1, 10, 10, 10));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.ToArray().Select(k => k.time));
        Assert.Equal(15f, c.Evaluate(1.5f), 3);
        Assert.Equal((0f, 2f), (c.firstTime, c.lastTime));
    }

    [Fact]
    public void Degenerate_curves_give_a_value_and_never_fail()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve(new Keyframe(2, 7));
        one.postWrapMode = CurveWrap.Loop;
        Assert.Equal(7f, one.Evaluate(100f));
        Assert.Equal(7f, one.Evaluate(float.NaN));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 1)));
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var c = new AnimationCurve(new(0, 0), new(0.3f, 1), new(0.7f, 0.4f), new(1, 1)).SmoothTangents();
        c.postWrapMode = CurveWrap.PingPong;
        // This first call keeps one-off costs of evaluating out of the measured loop.
        float sum = c.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run to about 13, far past the last key at 1, so the wrapping is measured too.
        for (int i = 0; i < 1000; i++) sum += c.Evaluate(i * 0.013f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One NaN or infinity among the values would carry through the sum.
        Assert.True(float.IsFinite(sum));
    }
}
