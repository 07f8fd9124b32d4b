/*
 * Turns the wheel one notch per frame over the juice list until its content stops moving, and
 * checks how many notches that took.
 */
using System.Numerics;
using Tiltini.Core;

namespace Tiltini.Tests.Road;

public class WheelScrollTests
{
    [Fact]
    public void The_juice_list_scrolls_end_to_end_in_about_a_dozen_wheel_notches()
    {
        using var g = new RoadGame(Constant.ChooseJuice_Scene);
        g.Run(1f);
        var scroll = g.Find<ScrollRect>()!;
        var content = scroll.content!;
        g.Runtime.Input.pointerPosition = new Vector2(540, 1000); // over the list
        int notches = 0;
        // NaN differs from every number, so the loop runs at least once; the limit of 100 ends it
        // if the list keeps moving.
        float last = float.NaN;
        while (content.anchoredPosition.Y != last && notches < 100)
        {
            last = content.anchoredPosition.Y;
            g.Runtime.Input.scrollDelta = -1f;
            g.Step();
            notches++;
        }
        // The last notch moved nothing: it only found the end.
        Assert.InRange(notches - 1, 8, 16);
    }
}
