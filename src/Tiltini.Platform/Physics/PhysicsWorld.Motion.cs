using nkast.Aether.Physics2D.Dynamics;

namespace Tiltini.Platform.Physics;

/// <summary>
/// Which bodies a step must look at. Dynamic bodies move every step; a kinematic body moves only by
/// its velocity or a move asked for, and both are set through the body's own methods, which note it
/// here; everything else moves only when code moves its object, and its transform tells the world.
/// So a step visits the dynamic bodies, the moving kinematic ones and what was moved, and no others.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Bumped whenever a body's type, switch or collision detection mode changes, or a body comes or goes.
    private int _bodySettingsEpoch, _continuousEpoch = -1;
    private bool _continuous;

    /// <summary>Puts the record in the dynamic list or takes it out, after it was made, removed or given another type.</summary>
    private void Classify(BodyRecord rec)
    {
        _bodySettingsEpoch++;
        bool dynamic = rec.index >= 0 && rec.body.BodyType == BodyType.Dynamic;
        if (dynamic == rec.dynamicIndex >= 0) return;
        if (dynamic)
        {
            rec.dynamicIndex = _dynamic.Count;
            _dynamic.Add(rec);
        }
        else TakeOut(_dynamic, ref rec.dynamicIndex, static r => ref r.dynamicIndex);
    }

    /// <summary>A kinematic body was given a velocity or a move: it moves on its own until both are spent.</summary>
    internal void NoteMotion(BodyRecord rec)
    {
        if (rec.motionIndex >= 0 || rec.index < 0 || rec.body.BodyType != BodyType.Kinematic) return;
        rec.motionIndex = _motion.Count;
        _motion.Add(rec);
    }

    internal void BodySettingsChanged() => _bodySettingsEpoch++;

    /// <summary>Lets go of kinematic bodies that stopped (or are no longer kinematic).</summary>
    private void DropStillKinematics()
    {
        for (int i = _motion.Count - 1; i >= 0; i--)
        {
            var rec = _motion[i];
            var body = rec.body;
            bool moving = rec.index >= 0 && body.BodyType == BodyType.Kinematic &&
                (body.LinearVelocity != default || body.AngularVelocity != 0f ||
                 rec.rigidbody is { moveTarget: not null } or { rotateTarget: not null });
            if (!moving) TakeOut(_motion, ref rec.motionIndex, static r => ref r.motionIndex);
        }
    }

    private void DropFromLists(BodyRecord rec)
    {
        if (rec.dynamicIndex >= 0) TakeOut(_dynamic, ref rec.dynamicIndex, static r => ref r.dynamicIndex);
        if (rec.motionIndex >= 0) TakeOut(_motion, ref rec.motionIndex, static r => ref r.motionIndex);
    }

    private delegate ref int IndexOf(BodyRecord rec);

    private static void TakeOut(List<BodyRecord> list, ref int index, IndexOf indexOf)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        indexOf(moved) = index;
        list.RemoveAt(last);
        index = -1;
    }

    /// <summary>The engine's continuous pass is wanted while any simulated moving body asks for it.</summary>
    private void CountContinuous()
    {
        _continuousEpoch = _bodySettingsEpoch;
        _continuous = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rec = _bodies[i];
            if (rec.rigidbody is { collisionDetectionMode: CollisionDetectionMode2D.Continuous } &&
                rec.body.BodyType != BodyType.Static && rec.body.Enabled)
            {
                _continuous = true;
                return;
            }
        }
    }
}
