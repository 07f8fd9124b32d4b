using System.Numerics;
using Tiltini.Data;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

/// <summary>The drawn surface: waves that travel and die out, and a drawn amount that follows the amount held.</summary>
public class SurfaceTests
{
    /// <summary>
    /// The drink as drawn, in square canvas pixels, sampled on a grid over the glass: points inside the glass
    /// below the moving surface, and those of the foam band above it.
    /// </summary>
    private static float DrawnArea(LiquidSurface look, bool flat = false)
    {
        var shape = look.shape!;
        if (look.DrawnArea <= 0f) return 0f;
        // Finer for a small drink, so that the grid's own error stays a small share of it.
        float step = Math.Clamp(MathF.Sqrt(look.fullArea) / 120f, 1f, 2.5f);
        var up = look.Up;
        var along = new Vector2(up.Y, -up.X);
        float reach = 0f;
        foreach (var p in shape.outline) reach = MathF.Max(reach, p.Length());
        // A grid turned against the glass, so that a level surface never lines up with a row of it.
        var gx = new Vector2(MathF.Cos(0.3f), MathF.Sin(0.3f)) * step;
        var gy = new Vector2(-gx.Y, gx.X);
        int n = (int)(reach / step) + 1;
        int count = 0;
        for (int j = -n; j <= n; j++)
            for (int i = -n; i <= n; i++)
            {
                var p = gx * (i + 0.5f) + gy * (j + 0.5f);
                if (!shape.Contains(p)) continue;
                float u = Vector2.Dot(along, p), v = Vector2.Dot(up, p);
                if (v <= (flat ? look.Level : look.SurfaceAt(u)) + look.FoamAbove) count++;
            }
        return count * step * step;
    }

    [Fact]
    public void Turning_a_glass_to_upside_down_and_back_never_grows_the_drawn_drink()
    {
        using var d = new DrinkFixture();
        var look = SceneEntity.FindObjectOfType<LiquidSurface>()!;
        var glasses = DataManager.Instance.GetAsset<Glass>()!;
        var faults = new List<string>();
        for (int id = 0; id < glasses.GetCount(); id++)
        {
            d.Hold(new Vector3(0, -1, 0));
            d.Screen.SetGlass(id, glasses.GetItem(id)!.imgBg.Sprite);
            d.LiquidImage.fillAmount = GyroscopeMngNew.FullFill;
            d.Run(2f);
            float before = DrawnArea(look);
            // The grid itself misjudges the edge of the drink by a few tenths of a per cent from frame to frame
            // (and, in the smallest drink, by up to about 40 window pixels at 540 x 960).
            float tolerance = MathF.Max(look.fullArea * 0.004f, 160f);
            int frames = 180;
            for (int f = 1; f <= 2 * frames && faults.Count < 8; f++)
            {
                float deg = (f <= frames ? f : 2 * frames - f) * 180f / frames;
                float a = deg * MathF.PI / 180f;
                d.Hold(new Vector3(MathF.Sin(a), -MathF.Cos(a), 0));
                d.Game.Host.Step();
                float now = DrawnArea(look);
                if (now > before + tolerance)
                    faults.Add($"glass {id}, frame {f} ({deg:0} deg, liquid at {d.LiquidAngle:0}): drawn {before:0} -> {now:0} px² (fill {d.LiquidImage.fillAmount:0.000}) held {look.DrawnArea:0} flat {DrawnArea(look, flat: true):0} spread {look.wave.Spread:0} waving {look.WavingArea:0}");
                before = now;
            }
            // Refill for the next glass.
            d.Liquid.isRestart = false;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_shake_raises_waves_that_last_and_then_die_out_within_three_seconds()
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f;
        var look = SceneEntity.FindObjectOfType<LiquidSurface>()!;
        var glasses = DataManager.Instance.GetAsset<Glass>()!;
        var faults = new List<string>();
        for (int id = 0; id < glasses.GetCount(); id++)
        {
            d.Screen.SetGlass(id, glasses.GetItem(id)!.imgBg.Sprite);
            d.Run(2f);
            float width = 2f * look.shape!.RimHalfWidth;
            VirtualPhone.For(d.Rt).Shake();
            float high = 0f;
            int frame = 0;
            for (; frame < 180; frame++)
            {
                d.Game.Host.Step();
                if (look.wave.Spread >= 0.06f * width) high += 1f / 60f;
            }
            if (high < 0.5f) faults.Add($"glass {id}: waves of 6 % of the opening for only {high:0.00} s");
            if (look.wave.Spread >= 0.01f * width) faults.Add($"glass {id}: still {look.wave.Spread / width:P1} of the opening after 3 s");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
