using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tiltini.Platform.Physics;

/// <summary>
/// Smooth drawing of bodies that ask for it: the physics steps at a fixed rate that is not the frame
/// rate, so each frame their objects are put between the poses of the last two steps, by how far the
/// game clock has gone past the last step. They are drawn up to one step behind, but every frame moves
/// them, also a frame that runs no step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The bodies drawn between poses, each with the record id it had at the step (records are reused).</summary>
    private readonly List<(BodyRecord rec, int id)> _interpolated = new();

    /// <summary>Before a step, for each dynamic body as it is prepared: the pose it starts the step from (after any move by code).</summary>
    private void RememberPose(BodyRecord rec)
    {
        if (!rec.interpolate) return;
        rec.previousPosition = rec.body.Position;
        rec.previousAngle = rec.body.Rotation;
        _interpolated.Add((rec, rec.id));
    }

    /// <summary>Puts each interpolated body's object at the share <paramref name="alpha"/> (0..1) of the way through its last step.</summary>
    public void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < _interpolated.Count; i++)
        {
            var (rec, id) = _interpolated[i];
            var body = rec.body;
            // A body removed or changed since the step keeps the pose the step gave it, and so does one whose
            // record went to another body (or back to a re-enabled one). An object moved by code since keeps
            // where the code put it: the next step takes the body there.
            if (rec.id != id || rec.rigidbody is not { } rb || rb.record != rec || body.BodyType != BodyType.Dynamic || !body.Enabled) continue;
            if (rec.moved) continue;
            var from = rec.previousPosition;
            var to = body.Position;
            var p = new AVector2(from.X + (to.X - from.X) * alpha, from.Y + (to.Y - from.Y) * alpha);
            float a = rec.previousAngle + (body.Rotation - rec.previousAngle) * alpha;
            WritePose(rec, p, a);
        }
    }
}
