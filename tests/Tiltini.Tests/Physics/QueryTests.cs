/*
 * Checks that a ray returns the closest collider within its layer mask and distance, and converts
 * to false on a miss.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_finds_the_nearest_collider_on_the_asked_layers()
    {
        using var s = new PhysicsScene();
        Box("Near", new Vector2(2f, 0f), Vector2.One, layer: 8);
        Box("Far", new Vector2(5f, 0f), Vector2.One);
        // No step has run yet, so the query must see colliders that were only just added.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(hit);
        Assert.Equal("Near", hit.collider!.name);
        Assert.Equal(1.5f, hit.distance, 0.01f);
        Assert.Equal(-1f, hit.normal.X, 0.01f);

        // Mask 1 holds only the bit of layer 0, so the ray passes Near on layer 8.
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1).collider!.name);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }
}
