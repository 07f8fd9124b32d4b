/*
 * Checks that the comfort settings change what the running game shows, both when switched on and
 * when switched off. The first test taps the switch in the settings panel and then tries a hit
 * stop, a camera shake and a particle burst with reduced motion on. The second starts a knife
 * level with the bomb-shape setting given, then flips it while the bombs are out.
 */
using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Tests.Knife;
using Tiltini.Tests.Road;
using Cam = Tiltini.Platform.Rendering.Camera;

namespace Tiltini.Tests.Effects;

/// <summary>The comfort settings: reduced motion and bombs told apart by shape, switched in the settings panel.</summary>
public class ComfortTests
{
    [Fact]
    public void Reduced_motion_from_the_settings_panel_stops_shakes_and_hit_stops_and_thins_bursts()
    {
        using var g = new RoadGame("Home");
        g.Step(2);
        g.Tap("ButtonSettings");
        g.Tap("SwitchReducedMotion");
        Assert.Equal(1, g.Prefs.GetInt(Comfort.ReducedMotionKey, 0));
        Assert.True(Comfort.reducedMotion);

        Time.HitStop(0.5f);
        Assert.False(g.Runtime.Clock.HitStopActive);

        var cam = Cam.main!;
        var rest = cam.transform.position;
        CameraShaker.Instance!.ShakeOnce(magnitude: 2, roughness: 30, fadeIn: 0, fadeOut: 0.5f);
        for (int i = 0; i < 10; i++)
        {
            g.Step();
            Assert.Equal(rest, cam.transform.position);
        }

        var go = new GameObject("Burst");
        var e = go.AddComponent<ParticleEmitter>();
        e.sprite = Sprites.Get("white");
        // A fixed life of 1 s keeps the first burst alive until the count after the second.
        e.lifetime = new Vector2(1f, 1f);
        e.Emit(30);
        // Reduced motion lets a third through: 10 of 30. The full 30 later come on top, giving 40.
        Assert.Equal(10, e.particleCount);

        // Switched back, everything moves again.
        g.Tap("SwitchReducedMotion");
        Time.HitStop(0.5f);
        Assert.True(g.Runtime.Clock.HitStopActive);
        e.Emit(30);
        Assert.Equal(40, e.particleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bombs_show_a_spiked_outline_only_while_the_setting_asks_for_it(bool shapes)
    {
        using var k = new KnifeFixture(prefs: p => p.SetInt(Comfort.BombShapesKey, shapes ? 1 : 0));
        k.StartLevel();
        // Bombs come by chance: a slot of the ring is made to hold one of each kind.
        var slots = SceneEntity.FindObjectsOfType<RandomFruits>();
        Assert.True(slots.Count >= 2);
        Modules.listIndexBooms!.ForEach(b => b.level = 0);
        slots[0].CreateBooms();
        slots[1].CreateBooms();
        k.Step(2);
        var bombs = SceneEntity.FindObjectsOfType<BombShape>();
        // Assert.All passes on an empty list, so there must be bombs first.
        Assert.NotEmpty(bombs);
        Assert.All(bombs, b => Assert.Equal(shapes, b.spikes!.activeSelf));
        // Fruit never carries the outline.
        Assert.All(SceneEntity.FindObjectsOfType<FruitBlastScript>().Where(f => f.CompareTag("Fruits")), f => Assert.Null(f.GetComponent<BombShape>()));

        // The same bombs are checked again, so the change must reach ones already made.
        Comfort.SetBombShapes(k.Rt, !shapes);
        k.Step();
        Assert.All(bombs, b => Assert.Equal(!shapes, b.spikes!.activeSelf));
    }
}
