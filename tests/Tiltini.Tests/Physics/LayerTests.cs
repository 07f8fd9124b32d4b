/*
 * Checks that the layer matrix decides which bodies collide, that changes to it reach contacts
 * already under way, and that layer names come from a table that can be replaced. LayerMask and
 * Physics2D are static, yet a new PhysicsScene starts them from defaults, so names and ignored
 * pairs are set after the scene is made.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layer_matrix_decides_whether_bodies_meet(bool ignore)
    {
        using var s = new PhysicsScene();
        // The index in the array is the layer number, so InGame is 7 and BoundTop is 8; the null
        // leaves layer 3 without a name.
        LayerMask.SetLayerNames(new[] { "Default", "TransparentFX", "Ignore Raycast", null, "Water", "UI", "Mask", "InGame", "BoundTop" });
        int topping = LayerMask.NameToLayer("InGame"), bound = LayerMask.NameToLayer("BoundTop");
        Physics2D.IgnoreLayerCollision(topping, bound, ignore);
        // Asked with the layers swapped, to show that the setting holds in both orders.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(bound, topping));

        var floor = Box("Floor", Vector2.Zero, new Vector2(4f, 1f), layer: bound);
        var ball = Ball("Ball", new Vector2(0f, 2f));
        ball.layer = topping;
        var probe = floor.gameObject.AddComponent<ContactProbe>();
        s.Run(1.5f);
        Assert.Equal(ignore, ball.transform.position.Y < 0f);
        // Exactly one enter is wanted when the layers meet, so a bounce would fail the test too.
        Assert.Equal(!ignore, probe.Of("CollisionEnter").Count == 1);
    }

    [Fact]
    public void Changing_the_matrix_or_a_layer_at_run_time_takes_effect_at_the_next_step()
    {
        using var s = new PhysicsScene();
        Box("Floor", Vector2.Zero, new Vector2(4f, 1f), layer: 8);
        var ball = Ball("Ball", new Vector2(0f, 0.75f));
        ball.layer = 9;
        s.Run(0.5f);
        Assert.Equal(0.75f, ball.transform.position.Y, 0.02f);

        // The ball is resting on the floor at this point, so the existing contact has to be
        // filtered again.
        Physics2D.IgnoreLayerCollision(8, 10);
        ball.layer = 10;
        s.Run(0.5f);
        Assert.True(ball.transform.position.Y < 0f);
    }

    [Fact]
    public void Layer_names_come_from_a_table_the_game_sets()
    {
        using var s = new PhysicsScene();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Foam"));

        LayerMask.SetLayerName(8, "Foam");
        Assert.Equal(8, LayerMask.NameToLayer("Foam"));
        Assert.Equal("Foam", LayerMask.LayerToName(8));
        // The unknown name adds no bit: the mask is 256 + 32 = 288.
        Assert.Equal((1 << 8) | (1 << 5), LayerMask.GetMask("Foam", "UI", "Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(31, 0));

        // Another game starts from the defaults.
        using var other = new PhysicsScene();
        Assert.Equal(-1, LayerMask.NameToLayer("Foam"));
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.gravity);
    }
}
