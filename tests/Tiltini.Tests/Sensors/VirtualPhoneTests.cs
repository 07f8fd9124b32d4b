/*
 * Pins down the arithmetic and the motion of VirtualPhone: roll and pitch in degrees give a
 * gravity reading in g, an attitude and a rotation rate. SetImmediate jumps to a pose, while
 * SetTarget only names one that later Step calls move towards. Most tests step a phone of their
 * own by hand; the last takes the runtime's phone, which the host's frames step, and checks that
 * its values reach the game's input.
 */
using System.Numerics;

namespace Tiltini.Tests.Sensors;

public sealed class VirtualPhoneTests
{
    /// <summary>
    /// The rows follow x = sin(roll)·cos(pitch), y = -cos(roll)·cos(pitch), z = sin(pitch). Roll 45
    /// with pitch 0 gives (0.7071, -0.7071, 0); at pitch -90 the cosine is 0, so roll no longer
    /// matters and the reading is (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -1, 0)]      // upright
    [InlineData(0, -90, 0, 0, -1)]    // flat on its back, screen up
    [InlineData(0, 90, 0, 0, 1)]      // face down
    [InlineData(90, 0, 1, 0, 0)]      // turned right onto its side
    [InlineData(-90, 0, -1, 0, 0)]    // turned left
    [InlineData(180, 0, 0, 1, 0)]     // upside down
    [InlineData(-180, 0, 0, 1, 0)]
    [InlineData(45, 0, 0.7071, -0.7071, 0)]
    [InlineData(90, -90, 0, 0, -1)]   // spun about on the table: still flat
    public void The_accelerometer_reads_gravity_in_the_device_frame(float roll, float pitch, float x, float y, float z)
    {
        var phone = new VirtualPhone();
        phone.SetImmediate(roll, pitch);
        AssertClose(new Vector3(x, y, z), phone.acceleration);
        // The attitude turns the device's reading back onto the world's down.
        AssertClose(new Vector3(0, -1, 0), Vector3.Transform(phone.acceleration, phone.attitude));
    }

    [Fact]
    public void The_orientation_follows_its_target_smoothly_without_overshoot()
    {
        var phone = new VirtualPhone();
        phone.SetTarget(90, 0);
        float previous = 0, maxStep = 0;
        for (int i = 0; i < 60; i++)
        {
            phone.Step(1f / 60f);
            // The previous roll as lower bound forbids turning back, and 90 as upper bound forbids
            // overshoot.
            Assert.InRange(phone.roll, previous, 90f);
            maxStep = MathF.Max(maxStep, phone.roll - previous);
            previous = phone.roll;
            if (i == 2) Assert.InRange(phone.roll, 5f, 60f); // on its way, not there at once
        }
        Assert.Equal(90f, phone.roll, 1);
        Assert.True(maxStep < 30f, $"jumped {maxStep} degrees in one frame");
        AssertClose(new Vector3(1, 0, 0), phone.acceleration, 0.01f);
    }

    [Fact]
    public void The_rotation_rate_is_the_speed_of_turning_about_the_device_axes()
    {
        // With so small a smoothing time one step covers the whole way, so the rate is simply
        // angle over time: 6 degrees in 0.1 s is 60 degrees, or about 1.047 radians, a second.
        // Clockwise is negative about Z.
        var phone = new VirtualPhone { smoothTime = 0.0001f };
        phone.SetImmediate(0, 0);
        phone.SetTarget(6, 0);
        phone.Step(0.1f); // 6 degrees clockwise in 0.1 s
        Assert.Equal(-60f * MathUtil.Deg2Rad, phone.rotationRate.Z, 3);
        Assert.Equal(0f, phone.rotationRate.X, 3);

        // The target was reached in the step before, so this one turns nothing and the rate must
        // fall back to zero.
        phone.Step(0.1f);
        Assert.Equal(Vector3.Zero, phone.rotationRate);

        phone.SetImmediate(0, 0);
        phone.SetTarget(0, -6); // tip the top away
        phone.Step(0.1f);
        Assert.Equal(-60f * MathUtil.Deg2Rad, phone.rotationRate.X, 3);
        Assert.Equal(0f, phone.rotationRate.Z, 3);
    }

    [Fact]
    public void A_shake_is_a_short_burst_of_strong_alternating_readings()
    {
        var phone = new VirtualPhone();
        phone.Shake();
        var deltas = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            phone.Step(1f / 60f);
            // The upright phone's resting reading is taken off, which leaves only the jolt of the
            // shake.
            deltas.Add(phone.acceleration - new Vector3(0, -1, 0));
        }
        // At 60 frames a second, 18 frames are 0.3 s. The 19th, where the burst ends, is left
        // unchecked; from the 20th on the reading must be at rest.
        var burst = deltas.Take(18).ToList();
        Assert.All(burst, d => Assert.True(d.Length() > 2.5f, $"a jolt of only {d.Length()} g"));
        Assert.Contains(burst, d => d.X > 0);
        Assert.Contains(burst, d => d.X < 0);
        Assert.All(deltas.Skip(19), d => Assert.True(d.Length() < 1e-4f));
        Assert.False(phone.isShaking);
    }

    [Fact]
    public void The_runtime_phone_writes_the_input_every_frame()
    {
        using var host = new HeadlessHost(seed: 1);
        var phone = VirtualPhone.For(host.Runtime);
        Assert.Same(phone, host.Runtime.GetService<VirtualPhone>());
        phone.SetImmediate(90, 0);
        // No frame has run since SetImmediate, so the pose must reach the input at once.
        AssertClose(new Vector3(1, 0, 0), host.Input.acceleration);

        phone.SetTarget(180, 0);
        // 120 frames, two seconds at 60 a second, leave the smoothing time to settle within the
        // wider tolerance.
        host.Steps(120);
        AssertClose(new Vector3(0, 1, 0), host.Input.acceleration, 0.01f);
        Assert.Equal(phone.attitude, host.Input.gyroAttitude);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
