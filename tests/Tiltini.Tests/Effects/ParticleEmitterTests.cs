/*
 * Checks when a ParticleEmitter emits, how its particles move, age and draw, and that a running
 * effect allocates nothing. The tests start a HeadlessHost first and build their objects in it;
 * time then advances only through Step and Steps, at 60 frames a second. Emitter sets up and shows
 * an effect, but the burst waits for the next step, so counts are read after stepping. Drawing is
 * checked through the commands a DrawListBuilder makes of the current frame.
 */
using System.Numerics;
using Cam = Tiltini.Platform.Rendering.Camera;

namespace Tiltini.Tests.Effects;

[Collection(AllocationCount.Name)]
public class ParticleEmitterTests
{
    private static readonly Sprite Dot = new("dot", 3, 0, 0, 16, 16, new Vector2(0.5f, 0.5f), 100);

    /// <summary>
    /// The callback runs while the object is still hidden, because showing it starts the effect and
    /// settings made after the burst would come too late for it. Each call also adds a main camera
    /// of its own.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? set = null)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Cam>();
        var go = new GameObject("Burst");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.sprite = Dot;
        set?.Invoke(e);
        go.SetActive(true); // shown: bursts at its first update
        return e;
    }

    [Fact]
    public void Showing_the_object_bursts_and_every_particle_dies_within_its_lifetime()
    {
        using var h = new HeadlessHost();
        var e = Emitter(p => { p.burstCount = 30; p.lifetime = new Vector2(0.4f, 0.5f); });
        e.transform.position = new Vector3(1, 2, 0); // moved in the frame it was shown: the burst starts there
        Assert.Equal(0, e.particleCount);
        h.Step();
        Assert.Equal(30, e.particleCount);
        Assert.True(e.isVisible);
        Assert.True(e.TryGetBounds(out var born) && born.Contains(new Vector2(1, 2)));
        h.Steps(20); // a third of a second: none has reached the shortest life
        Assert.Equal(30, e.particleCount);
        // Now 32 frames after the burst, about 0.53 s, against a longest life of 0.5 s.
        h.Steps(12); // past the longest
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        Assert.False(e.isVisible);
    }

    [Fact]
    public void A_burst_beyond_the_pool_keeps_what_fits_and_a_rate_fills_it_over_time()
    {
        using var h = new HeadlessHost();
        var e = Emitter(p => { p.burstCount = 500; p.maxParticles = 64; p.lifetime = new Vector2(10, 10); });
        h.Step();
        Assert.Equal(64, e.particleCount);
        e.gameObject.SetActive(false);
        Assert.Equal(0, e.particleCount); // a hidden effect is over

        // 60 a second for 0.5 s gives 30, though a full second is run; the range allows one either
        // way at the end of the duration.
        var r = Emitter(p => { p.burstCount = 0; p.rate = 60; p.duration = 0.5f; p.lifetime = new Vector2(10, 10); });
        h.Steps(60);
        Assert.InRange(r.particleCount, 29, 31); // emits only for its duration
        Assert.False(r.isEmitting);
    }

    [Fact]
    public void Particles_fly_out_in_the_cone_then_fall_with_gravity_and_stay_where_thrown_when_the_emitter_moves()
    {
        using var h = new HeadlessHost();
        var e = Emitter(p =>
        {
            p.burstCount = 40; p.direction = 90; p.spread = 20; p.speed = new Vector2(5, 5);
            p.gravity = new Vector2(0, -20); p.lifetime = new Vector2(2, 2); p.size = new Vector2(0.1f, 0.1f);
        });
        // After about 0.1 s a particle thrown up at 5 has risen to about 5 * 0.1 - 20 * 0.01 / 2 =
        // 0.4.
        h.Steps(6);
        Assert.True(e.TryGetBounds(out var early));
        Assert.True(early.yMin > 0.2f, "thrown upwards");
        Assert.True(early.width < 0.3f, "within a narrow cone");
        e.transform.position = new Vector3(3, 0, 0);
        // At about 1 s the height is near 5 - 10 = -5. Particles carried along with the emitter to
        // x = 3 would fail the xMax check.
        h.Steps(54);
        Assert.True(e.TryGetBounds(out var late));
        Assert.True(late.yMax < early.yMin, "fallen back down");
        Assert.True(late.xMax < 1f, "the moved emitter left them behind");
    }

    [Fact]
    public void All_particles_draw_in_one_batch_and_fade_and_shrink_over_their_life()
    {
        using var h = new HeadlessHost();
        var e = Emitter(p =>
        {
            p.burstCount = 50; p.lifetime = new Vector2(1, 1); p.speed = new Vector2(0, 0); p.spin = Vector2.Zero;
            p.size = new Vector2(1, 1); p.sizeOverLife = AnimationCurve.Linear(0, 1, 1, 0.5f);
            p.startColor = new Color(1, 0, 0); p.endColor = new Color(0, 0, 1);
        });
        var builder = new DrawListBuilder();
        h.Step();
        var first = builder.Build(h.Runtime).Commands.ToArray();
        Assert.Equal(50, first.Length);
        Assert.Equal(1, builder.List.CountBatches());
        Assert.All(first, c => Assert.Equal(3, c.page));
        // With the first step this makes 45 frames, 0.75 of the life: alpha is 1 - 0.75 = 0.25 and
        // size 1 - 0.5 * 0.75 = 0.625.
        h.Steps(44); // three quarters of the way
        var late = builder.Build(h.Runtime).Commands[0];
        Assert.Equal(0.25f, late.color.a, 0.02f);
        Assert.True(late.color.b > late.color.r, "turned towards the end colour");
        // The corners are in canvas pixels, so their distance is divided back into world units to
        // compare with the size.
        float width = Vector2.Distance(late.p0, late.p3) / CanvasSpace.PixelsPerUnit;
        Assert.Equal(0.625f, width, 0.02f);
    }

    [Fact]
    public void Copies_of_a_template_with_a_hidden_effect_burst_on_their_own_when_shown()
    {
        using var h = new HeadlessHost();
        var half = new GameObject("Half");
        var fx = new GameObject("Juice");
        fx.transform.SetParent(half.transform, false);
        fx.SetActive(false);
        var e = fx.AddComponent<ParticleEmitter>();
        e.sprite = Dot; e.burstCount = 12; e.startColor = new Color(1, 0.5f, 0); e.lifetime = new Vector2(5, 5);
        var a = SceneEntity.Instantiate(half);
        var b = SceneEntity.Instantiate(half);
        // The copied effects are hidden like the template's, so the lookup must include inactive
        // objects.
        var fa = a.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;
        var fb = b.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;
        Assert.Equal(new Color(1, 0.5f, 0), fa.startColor); // the start colour another part reads
        fa.gameObject.SetActive(true);
        fa.transform.position = new Vector3(-1.8f, -1.8f, 0);
        h.Step();
        // The other copy and the template stay at 0, so showing one copy starts nothing in the
        // rest.
        Assert.Equal((12, 0, 0), (fa.particleCount, fb.particleCount, e.particleCount));
        Assert.True(fa.TryGetBounds(out var at) && at.Contains(new Vector2(-1.8f, -1.8f)));
    }

    [Fact]
    public void Two_thousand_live_particles_update_and_draw_without_allocating()
    {
        using var h = new HeadlessHost();
        for (int i = 0; i < 8; i++)
            Emitter(p => { p.maxParticles = 250; p.burstCount = 0; p.rate = 250; p.loop = true; p.lifetime = new Vector2(1, 1); });
        var builder = new DrawListBuilder();
        // Runs 1.5 s, past the 1 s life, so that births and deaths balance near 8 * 250 = 2000.
        // This and the first Build let buffers reach their size before allocations are counted.
        h.Steps(90);
        builder.Build(h.Runtime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) { h.Step(); builder.Build(h.Runtime); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(builder.List.Count, 1900, 2000);
    }
}
