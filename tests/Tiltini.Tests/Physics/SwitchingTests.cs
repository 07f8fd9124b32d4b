/*
 * Checks that objects switched off and on again come back with their present position, size and
 * scale rather than those they had when they left. Both tests change an object while it is
 * inactive, switch it on and step, then look at where it rests or which points it covers.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class SwitchingTests
{
    [Fact]
    public void An_object_switched_off_and_on_comes_back_as_it_is_now_and_its_old_body_serves_the_next_collider_cleanly()
    {
        using var s = new PhysicsScene();
        Box("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 3f));
        s.Run(0.3f);
        // After 0.3 s the fall has reached about 2.9, so the body is given back with a velocity
        // that must not pass to its next user.
        Assert.True(ball.GetComponent<Rigidbody2D>()!.velocity.Y < -1f);

        // Off in mid-fall; the shelf made now is handed the body the ball gave back.
        ball.SetActive(false);
        var shelf = Box("Shelf", new Vector2(3f, 2f), new Vector2(1f, 0.2f));
        var rider = Ball("Rider", new Vector2(3f, 2.5f), radius: 0.1f);
        ball.GetComponent<CircleCollider2D>()!.radius = 0.5f;
        ball.transform.position = new Vector3(0f, 3f, 0f);
        s.Run(1f);
        // Exact equality: a static shelf that inherited any of the ball's motion would have
        // shifted.
        Assert.Equal(new Vector3(3f, 2f, 0f), shelf.transform.position);
        Assert.Equal(2.2f, rider.transform.position.Y, 0.02f); // shelf top 2.1 + radius 0.1

        ball.SetActive(true);
        s.Run(1.5f);
        Assert.Equal(1f, ball.transform.position.Y, 0.02f); // ground top 0.5 + the new radius
    }

    [Fact]
    public void A_pooled_ball_back_at_another_scale_and_growing_keeps_a_shape_of_its_present_size()
    {
        // Pooled bubbles come back small and grow: the kept engine shape must follow every scale.
        using var s = new PhysicsScene();
        var ball = Ball("Bubble", new Vector2(0f, 0f), radius: 0.5f);
        // Without gravity the bubble stays at the origin, where the point queries expect it.
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        s.NextStep();
        ball.SetActive(false);
        ball.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        ball.SetActive(true);
        s.NextStep();
        // The radius is now 0.5 * 0.2 = 0.1, so 0.09 is inside and 0.2 outside.
        var circle = ball.GetComponent<CircleCollider2D>();
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0.09f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.2f, 0f)));

        // Scaled while active this time, with no switching: the radius becomes 0.5 * 2 = 1.
        ball.transform.localScale = new Vector3(2f, 2f, 1f);
        s.NextStep();
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0.9f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.1f, 0f)));
    }
}
