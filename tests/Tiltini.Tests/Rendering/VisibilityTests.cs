using System.Numerics;
using Cam = Tiltini.Platform.Rendering.Camera;

namespace Tiltini.Tests.Rendering;

/// <summary>"Is on screen": whether what a renderer draws overlaps the main camera's view (5.625 x 10 units at size 5).</summary>
public class VisibilityTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(3.2f, 0f, 0f, true)]     // half a 1-unit sprite still inside the 2.8125 half width
    [InlineData(3.4f, 0f, 0f, false)]    // wholly beyond the right edge
    [InlineData(0f, -5.4f, 0f, true)]    // its top edge pokes in from below
    [InlineData(0f, -5.6f, 0f, false)]
    [InlineData(3.4f, 0f, 45f, true)]    // turned, its corner reaches back into view
    public void A_sprite_is_visible_while_part_of_it_is_in_the_view(float x, float y, float turn, bool expected)
    {
        using var h = new HeadlessHost();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Cam>();
        var sr = new GameObject("Pic").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("pic", 0, 0, 0, 100, 100, new Vector2(0.5f, 0.5f), 100);
        sr.transform.position = new Vector3(x, y, 0);
        sr.transform.rotation = MathUtil.RotationZ(turn);
        Assert.Equal(expected, sr.isVisible);
    }

    [Theory]
    [InlineData(0f, false)]   // 4.5 units right is beyond the 2.8-unit half width
    [InlineData(90f, true)]   // turned on its side, the view is 5 units to each side
    public void A_rolled_camera_sees_what_its_turned_view_covers(float roll, bool expected)
    {
        using var h = new HeadlessHost();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Cam>();
        cam.transform.rotation = MathUtil.RotationZ(roll);
        var sr = new GameObject("Pic").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("pic", 0, 0, 0, 20, 20, new Vector2(0.5f, 0.5f), 100);
        sr.transform.position = new Vector3(4.5f, 0, 0);
        Assert.Equal(expected, sr.isVisible);
    }

    [Fact]
    public void Nothing_drawn_is_never_visible()
    {
        using var h = new HeadlessHost();
        var sr = new GameObject("Pic").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("pic", 0, 0, 0, 100, 100, new Vector2(0.5f, 0.5f), 100);
        Assert.False(sr.isVisible); // no camera
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Cam>();
        Assert.True(sr.isVisible);
        sr.enabled = false;
        Assert.False(sr.isVisible);
        sr.enabled = true; sr.sprite = null;
        Assert.False(sr.isVisible);
        sr.sprite = new Sprite("pic", 0, 0, 0, 100, 100, new Vector2(0.5f, 0.5f), 100);
        cam.transform.position = new Vector3(20, 0, 0); // the camera looks elsewhere
        Assert.False(sr.isVisible);
    }
}
