using System.Numerics;
using Tiltini.Core;
using Tiltini.Legacy;

namespace Tiltini.Tests.Legacy;

/// <summary>The "LegacyTilt" scene on the headless host, held by the virtual phone.</summary>
public sealed class LegacyTiltFixture : IDisposable
{
    public readonly TestGame Game;
    public readonly VirtualPhone Phone;
    public Runtime Rt => Game.Runtime;
    public LegacyTiltScreen Screen => SceneEntity.FindObjectOfType<LegacyTiltScreen>()!;
    public CornerPourController Active => Screen.Active!;
    public Transform Liquid => Active.transform;

    public LegacyTiltFixture(GameSettings? settings = null, int rig = 0)
    {
        Game = new TestGame(settings: settings ?? new GameSettings { seed = 5 }, scene: "LegacyTilt");
        Phone = VirtualPhone.For(Rt);
        for (int i = 0; i < rig; i++) Screen.OnClick_Next();
        Game.Host.Step();
    }

    /// <summary>Waits out the first fill (10 s) and the gyroscope's settling second.</summary>
    public void WaitForLive()
    {
        var c = Active;
        Assert.True(Game.Host.RunUntil(() => c is not PouringDrink p || !p.isRestarting, 12f));
        Run(1.2f);
    }

    public void Roll(float degrees) => Phone.SetTarget(degrees, 0);

    public void Run(float seconds) => Game.Host.Run(seconds);

    /// <summary>The liquid's turn from upright, counter-clockwise positive.</summary>
    public float LiquidTurn => MathUtil.DeltaAngle(0, Liquid.eulerAngles.Z);

    public void Dispose() => Game.Dispose();
}

public class LegacyTiltTests
{
    // Turned by the gyroscope's attitude, the liquid stays level and pours to the lowest anchor, with gravity
    // towards it. (As first written, a guard on the upright angle ended every frame before the rotation, so
    // the liquid never turned.)
    [Theory]
    [InlineData(0f, "bottom centre", 0f, -9.8f)]
    [InlineData(35f, "bottom right", 9.8f, -9.8f)]
    [InlineData(-60f, "bottom left", -9.8f, -9.8f)]
    [InlineData(100f, "top right", 9.8f, 9.8f)]
    public void GyroscopeMng_keeps_the_surface_level_and_pours_to_the_low_corner(float roll, string anchor, float gx, float gy)
    {
        using var f = new LegacyTiltFixture();
        f.WaitForLive();
        f.Roll(roll);
        f.Run(3f);
        Assert.InRange(f.LiquidTurn, roll - 2f, roll + 2f);
        Assert.Equal(anchor, f.Active.anchorName);
        Assert.Equal(new Vector2(gx, gy), Physics2D.gravity);
    }

    [Fact]
    public void With_the_game_time_scaled_the_attitude_controllers_stop_turning()
    {
        using var f = new LegacyTiltFixture();
        f.WaitForLive();
        var glass = SceneEntity.FindObjectOfType<GyroscopeM>()!;
        f.Rt.Clock.timeScale = 0.5f;
        f.Roll(40f);
        f.Run(2f);
        Assert.InRange(f.LiquidTurn, -0.5f, 0.5f);
        Assert.InRange(MathUtil.DeltaAngle(0, glass.transform.eulerAngles.Z), -0.5f, 0.5f);
        f.Rt.Clock.timeScale = 1f;
        f.Run(2f);
        Assert.InRange(f.LiquidTurn, 38f, 42f);
        Assert.InRange(MathUtil.DeltaAngle(0, glass.transform.eulerAngles.Z), 38f, 42f);
    }

    // A phone without a gyroscope: the rate controller keeps the liquid upright at the bottom centre, the
    // attitude controller never turns it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_a_gyroscope_the_liquid_stays_upright_at_the_bottom_centre(int rig)
    {
        using var f = new LegacyTiltFixture(new GameSettings { seed = 5, gyroscope = false }, rig);
        f.WaitForLive();
        f.Roll(60f);
        f.Run(3f);
        Assert.Equal(0f, f.LiquidTurn, 2);
        Assert.Equal("bottom centre", f.Active.anchorName);
        Assert.Equal(new Vector2(0, -9.8f), Physics2D.gravity);
        Assert.False(Gyro.enabled);
    }

    [Fact]
    public void The_rate_controller_turns_while_the_phone_turns()
    {
        using var f = new LegacyTiltFixture(rig: 1);
        f.WaitForLive();
        f.Roll(30f);
        f.Run(0.06f);
        Assert.True(f.LiquidTurn > 2f, $"turned {f.LiquidTurn}");
        Assert.True(Gyro.enabled);
    }

    [Fact]
    public void Sipped_empty_then_a_shake_refills_through_the_refill_advert()
    {
        using var f = new LegacyTiltFixture();
        f.WaitForLive();
        var drink = (GyroscopeMng)f.Active;
        float full = 0.7f * Screen.height;
        Assert.Equal(full, drink.transform.localScale.Y, 1);
        int sips = 0;
        while (!drink.isRestart && sips++ < 20)
        {
            f.Screen.OnClick_Sip();
            f.Run(0.3f);
        }
        Assert.True(f.Game.Host.RunUntil(() => drink.isRestart, 30f));
        Assert.Equal(1, f.Rt.Prefs.GetInt("drank"));
        Assert.Equal(PouringDrink.EmptyScale, drink.transform.localScale.Y, 4);
        Assert.True(f.Screen.shakeGO!.activeSelf);

        f.Phone.Shake();
        Assert.True(f.Game.Host.RunUntil(() => !drink.isRestart, 2f));
        Assert.False(f.Screen.shakeGO.activeSelf);
        Assert.True(f.Game.Host.RunUntil(() => !drink.isRestarting, 40f));
        Assert.Equal(full, drink.transform.localScale.Y, 1);
    }

    [Fact]
    public void A_negative_gyroscope_wait_is_logged_and_becomes_one_second()
    {
        using var game = new TestGame(scene: "Home");
        using var log = Log.Capture();
        var go = new GameObject("Legacy");
        GyroscopeMng c;
        using (game.Runtime.SuspendWake())
        {
            c = go.AddComponent<GyroscopeMng>();
            c.waitGyroInitializationDuration = -2f;
        }
        Assert.Equal(1f, c.waitGyroInitializationDuration);
        Assert.True(log.Contains(LogLevel.Error, "waitGyroInitializationDuration can't be negative, it was set to 1 second"));
    }

    [Fact]
    public void The_test_controller_grows_at_once_and_logs_its_steps_and_back_leaves_for_home()
    {
        using var log = Log.Capture();
        using var f = new LegacyTiltFixture(rig: 2);
        f.Run(1f);
        // The scene's own screen opens first, under its own name.
        Assert.True(f.Screen.isShowing);
        Assert.Same(f.Screen, Tiltini.Core.UI.UIManager.Instance.GetScreen<LegacyTiltScreen>());
        Assert.False(log.Contains(LogLevel.Error, "Invalid screen"));
        Assert.Equal(NewFollowGyro.StartScale, f.Liquid.localScale.Y, 1);
        Assert.True(log.Contains(LogLevel.Error, "Bottom Angle:90"));
        Assert.True(log.Contains(LogLevel.Error, "Center"));

        f.Rt.Input.PressBack();
        f.Run(0.5f);
        Assert.Equal(Constant.Home_Scene, f.Rt.Scenes.ActiveScene.name);
    }
}

public class LegacyUnitTests
{
    [Fact]
    public void The_gallery_lists_the_earlier_tilt_controllers_and_its_button_opens_them()
    {
        using var game = new TestGame(settings: new GameSettings { seed = 7, isDebug = true }, scene: Tiltini.Scenes.GalleryScene.Name);
        var button = SceneEntity.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.name == "Scene_" + LegacyTiltScene.Name);
        Assert.DoesNotContain(SceneEntity.FindObjectsOfType<Button>(includeInactive: true), b => b.name == "Scene_" + Tiltini.Scenes.GalleryScene.Name);
        button.onClick.Invoke();
        game.Run(0.5f);
        Assert.Equal(LegacyTiltScene.Name, game.Runtime.Scenes.ActiveScene.name);
        Assert.NotNull(SceneEntity.FindObjectOfType<LegacyTiltScreen>());
    }
}
