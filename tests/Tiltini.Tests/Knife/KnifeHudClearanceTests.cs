using System.Numerics;
using Tiltini.Knife.UI;

namespace Tiltini.Tests.Knife;

/// <summary>What floats over the play field stays off the timer and level bars at the top.</summary>
public class KnifeHudClearanceTests
{
    [Theory]
    [InlineData(2.6f)] // the top of a ring
    [InlineData(3.3f)] // a tossed fruit at its highest
    public void A_cut_high_up_floats_its_points_below_the_timer_bar(float y)
    {
        using var k = new KnifeFixture();
        var fx = SceneEntity.FindObjectOfType<KnifeFx>()!;
        var timer = k.Gm.barTimer!.rectTransform;
        fx.Cut(new Vector3(0.4f, y, 0f), Color.white, 2);
        var plus = fx.scoreLayer!.GetChild(fx.scoreLayer.childCount - 1).gameObject.GetComponent<Text>()!;
        for (int f = 0; f < 60 && plus.gameObject.activeSelf; f++)
        {
            k.Host.Step();
            // The label's middle against the timer's bottom edge, both in canvas pixels above the picture's middle.
            float middle = plus.rectTransform.anchoredPosition.Y;
            float timerBottom = CanvasSpace.Height / 2f + timer.anchoredPosition.Y - timer.sizeDelta.Y;
            Assert.True(middle + 50f <= timerBottom, $"frame {f}: \"{plus.text}\" at {middle:0}, the timer's bottom at {timerBottom:0}");
        }
    }
}
