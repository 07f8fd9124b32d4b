using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class BuoyancyTests
{
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.25f, true)]
    [InlineData(2f, false)]
    public void A_body_lighter_than_the_fluid_floats_at_the_surface_and_a_heavier_one_sinks(float bodyDensity, bool floats)
    {
        using var s = new PhysicsScene();
        Box("Bottom", new Vector2(0f, -5.5f), new Vector2(10f, 1f));
        var fluid = Box("Fluid", new Vector2(0f, -2.5f), new Vector2(10f, 5f), trigger: true);
        fluid.usedByEffector = true;
        var effector = fluid.gameObject.AddComponent<BuoyancyEffector2D>();
        effector.surfaceLevel = 2.5f; // the top of the box, at y = 0
        effector.density = 1f;
        effector.linearDrag = 4f; // settle rather than bob

        const float side = 0.5f;
        var cube = new GameObject("Cube");
        cube.transform.position = new Vector3(0f, 1f, 0f);
        var rb = cube.AddComponent<Rigidbody2D>();
        rb.mass = bodyDensity * side * side;
        rb.freezeRotation = true;
        cube.AddComponent<BoxCollider2D>().size = new Vector2(side, side);

        s.Run(8f);
        float y = cube.transform.position.Y;
        if (floats)
            // Archimedes: the submerged depth is density x side, so the centre sits side/2 - that above the surface.
            Assert.Equal(side / 2f - bodyDensity * side, y, 0.03f);
        else
            Assert.Equal(-5f + side / 2f, y, 0.03f);
    }

    [Fact]
    public void The_surface_turns_with_the_effector_and_its_layer_chooses_what_floats()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = new Vector2(-9.81f, 0f); // the glass lies on its side: down is -x
        var fluid = Box("Fluid", new Vector2(-2.5f, 0f), new Vector2(5f, 10f), trigger: true);
        fluid.transform.rotation = MathUtil.RotationZ(-90f); // its up is now +x
        fluid.size = new Vector2(10f, 5f);
        var effector = fluid.gameObject.AddComponent<BuoyancyEffector2D>();
        effector.surfaceLevel = 2.5f;
        effector.linearDrag = 4f;
        fluid.gameObject.layer = 4;

        var floating = Ball("Floating", new Vector2(-1f, 1f), radius: 0.25f, mass: 0.05f);
        var ignored = Ball("Ignored", new Vector2(-1f, -1f), radius: 0.25f, mass: 0.05f);
        ignored.layer = 6;
        Physics2D.IgnoreLayerCollision(4, 6);

        s.Run(6f);
        Assert.InRange(floating.transform.position.X, 0f, 0.2f); // a quarter submerged: the centre just above
        Assert.True(ignored.transform.position.X < -5f);
    }

    [Fact]
    public void The_fluid_finds_round_bodies_exactly_where_the_engine_sees_them_touch_its_outline()
    {
        // A turned, off-centre hexagon and circles of several sizes scattered over and around its outline,
        // many within a hair of an edge or corner: the quick test must agree with the engine's manifold.
        var outline = new nkast.Aether.Physics2D.Common.Vertices();
        for (int i = 0; i < 6; i++)
            outline.Add(new(MathF.Cos(i * MathF.PI / 3f) * (1f + 0.3f * (i % 2)), MathF.Sin(i * MathF.PI / 3f)));
        var polygon = new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(outline, 1f);
        var xa = new nkast.Aether.Physics2D.Common.Transform(new(0.4f, -0.2f), 0.7f);
        var rng = new Random(7);
        int touching = 0;
        for (int n = 0; n < 20000; n++)
        {
            float radius = 0.05f + (float)rng.NextDouble() * 0.5f;
            var circle = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(radius, 1f);
            nkast.Aether.Physics2D.Common.Vector2 at;
            if (n % 2 == 0) at = new((float)rng.NextDouble() * 4f - 1.6f, (float)rng.NextDouble() * 3.6f - 2f);
            else
            {
                // On the edge of touching: a point of the outline (corners included), pushed out by the summed
                // radii give or take a ten-thousandth.
                int k = rng.Next(6);
                var a = outline[k];
                var b = outline[(k + 1) % 6];
                float t = rng.Next(4) == 0 ? 0f : (float)rng.NextDouble();
                var edge = a + (b - a) * t;
                var dir = t == 0f ? a : polygon.Normals[k];
                dir.Normalize();
                float push = radius + polygon.Radius + ((float)rng.NextDouble() - 0.5f) * 2e-4f;
                at = nkast.Aether.Physics2D.Common.Transform.Multiply(edge + dir * push, ref xa);
            }
            var xb = new nkast.Aether.Physics2D.Common.Transform(at, 0f);
            var m = new nkast.Aether.Physics2D.Collision.Manifold();
            nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref m, polygon, ref xa, circle, ref xb);
            bool engine = m.PointCount > 0;
            var centre = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xb);
            Assert.Equal(engine, PhysicsWorld.PolygonTouchesCircle(polygon, ref xa, circle.Radius, centre));
            Assert.Equal(engine, PhysicsWorld.PolygonTouchesOneCircle(polygon, ref xa, circle.Radius, centre));
            if (engine) touching++;
        }
        Assert.InRange(touching, 5000, 15000); // both outcomes well covered
    }
}
