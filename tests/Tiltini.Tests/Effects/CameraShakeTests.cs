/*
 * Drives CameraShaker on a headless host and checks what it does to the main camera and to the
 * drawn picture. Each test first makes the camera, then starts a shake with ShakeOnce, which fades
 * itself out, or StartShake, which holds until StartFadeOut. The effect shows as the host steps,
 * and the step counts rest on 60 steps a second. Finished shakes leave shakeCount, and one-off
 * ones may be handed out again.
 */
using System.Numerics;
using Cam = Tiltini.Platform.Rendering.Camera;

namespace Tiltini.Tests.Effects;

public class CameraShakeTests
{
    private static Cam MainCamera(Vector3 at)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Cam>();
        cam.transform.position = at;
        return cam;
    }

    [Fact]
    public void A_shake_moves_and_rolls_the_camera_within_its_magnitude_then_puts_it_back_exactly()
    {
        using var h = new HeadlessHost();
        var rest = new Vector3(0.5f, 1f, -10f);
        var cam = MainCamera(rest);
        var shake = CameraShaker.Instance!.ShakeOnce(magnitude: 2, roughness: 30, fadeIn: 0, fadeOut: 0.5f);
        float widest = 0f, roll = 0f;
        // A fade-out of 0.5 s is 30 steps, so 29 stay inside the shake and the 2 after the loop
        // carry it past its end.
        for (int i = 0; i < 29; i++)
        {
            h.Step();
            var d = cam.transform.position - rest;
            Assert.Equal(0f, d.Z);
            Assert.True(MathF.Abs(d.X) <= 0.3f && MathF.Abs(d.Y) <= 0.3f, $"offset {d} beyond magnitude x influence");
            widest = MathF.Max(widest, d.Length());
            // Angles read 0 to 360, so a small roll the other way shows as 359 and is turned into
            // -1 before its size is taken.
            roll = MathF.Max(roll, MathF.Abs(cam.transform.eulerAngles.Z is var z && z > 180 ? z - 360 : z));
        }
        Assert.True(widest > 0.05f, "it shook");
        Assert.InRange(roll, 0.05f, 2f);
        h.Steps(2);
        Assert.True(shake.isDone);
        Assert.Equal(rest, cam.transform.position);
        Assert.Equal(Quaternion.Identity, cam.transform.rotation);
        Assert.Equal(0, CameraShaker.Instance.shakeCount);
    }

    [Fact]
    public void A_held_shake_fades_in_stays_until_faded_out_and_the_game_may_move_the_camera_meanwhile()
    {
        using var h = new HeadlessHost();
        var cam = MainCamera(Vector3.Zero);
        var shaker = CameraShaker.Instance!;
        var shake = shaker.StartShake(1, 10, fadeIn: 0.5f);
        h.Steps(15);
        // 15 steps are 0.25 s, half of the 0.5 s fade-in.
        Assert.Equal(0.5f, shake.fade, 0.02f);
        h.Steps(120);
        Assert.Equal(1f, shake.fade);
        Assert.False(shake.isDone);

        cam.transform.position = new Vector3(4, 0, 0); // the game moves the camera mid-shake
        h.Step();
        // The offset rides on the place the game chose, so the camera stays near 4 rather than
        // being pulled back to 0.
        Assert.InRange(cam.transform.position.X, 3.8f, 4.2f);
        shake.StartFadeOut(0.25f);
        h.Steps(16);
        Assert.Equal(new Vector3(4, 0, 0), cam.transform.position);
    }

    [Fact]
    public void The_drawn_world_follows_the_shaken_camera()
    {
        using var h = new HeadlessHost();
        MainCamera(Vector3.Zero);
        var sr = new GameObject("Dot").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("dot", 0, 0, 0, 10, 10, new Vector2(0.5f, 0.5f), 100);
        var builder = new DrawListBuilder();
        h.Step();
        var still = builder.Build(h.Runtime).Commands[0].p0;
        CameraShaker.Instance!.ShakeOnce(4, 20, 0, 1);
        h.Steps(3);
        var shaken = builder.Build(h.Runtime).Commands[0].p0;
        Assert.True(Vector2.Distance(still, shaken) > 1f, "the sprite moved on the picture");
    }

    [Fact]
    public void A_finished_one_off_shake_is_reused_and_starts_afresh_while_held_shakes_are_never_reused()
    {
        using var h = new HeadlessHost();
        MainCamera(Vector3.Zero);
        var shaker = CameraShaker.Instance!;
        var held = shaker.StartShake(1, 10, fadeIn: 0);
        held.StartFadeOut(0);
        var first = shaker.ShakeOnce(2, 30, 0, 0.1f);
        h.Steps(10);
        Assert.True(first.isDone && held.isDone);
        Assert.Equal(0, shaker.shakeCount);

        var again = shaker.ShakeOnce(1, 5, fadeIn: 0.5f, fadeOut: 0.2f);
        // The first shake is busy again, so the finished held one is all that could be handed out
        // here; getting a different object proves it isn't.
        var next = shaker.ShakeOnce(1, 5, 0, 0.2f);
        Assert.Same(first, again);
        Assert.NotSame(held, next);
        // Reused as if new: not done, fading in from nothing, with the new settings.
        Assert.False(again.isDone || again.isFadingOut);
        Assert.Equal((0f, 1f, 5f), (again.fade, again.magnitude, again.roughness));
        h.Steps(15);
        Assert.Equal(0.5f, again.fade, 0.05f);
    }
}
