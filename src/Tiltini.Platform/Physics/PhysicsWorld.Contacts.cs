using System.Diagnostics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private ContactPair GetPair(Collider2D a, Collider2D b, bool trigger)
    {
        long key = Key(a.state.regId, b.state.regId);
        if (_pairs.TryGetValue(key, out var p)) return p;
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        if (a.state.regId > b.state.regId) (a, b) = (b, a);
        p.Reset(key, a, b, trigger);
        p.index = _active.Count;
        if (p.index == _pairStates.Length) Array.Resize(ref _pairStates, _pairStates.Length * 2);
        // Live as of now when both colliders are registered; quiet from here until it first touches.
        _pairStates[p.index] = PairState.New(trigger, liveAt: a.state.regId != 0 && b.state.regId != 0 ? _registrationsEnded : -1, quietSince: _step);
        _pairs.Add(key, p);
        _active.Add(p);
        return p;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (a.state.regId == 0 || b.state.regId == 0) return true;
        bool trigger = a.isTrigger || b.isTrigger;
        var p = GetPair(a, b, trigger);
        ref var s = ref _pairStates[p.index];
        if (s.count++ == 0 && !s.touching)
        {
            // The velocities before the solver runs: what an impact sound wants.
            var va = contact.FixtureA.Body.LinearVelocity;
            var vb = contact.FixtureB.Body.LinearVelocity;
            p.impactVelocity = p.a == a ? new Vector2(vb.X - va.X, vb.Y - va.Y) : new Vector2(va.X - vb.X, va.Y - vb.Y);
        }
        return true;
    }

    /// <summary>
    /// Trigger contacts are counted but never solved. The engine's own sensors would do the same,
    /// but its overlap test for them allocates on every step; the manifold path does not.
    /// </summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Restitution == TriggerRestitution || contact.FixtureB.Restitution == TriggerRestitution)
        {
            Debug.Assert(IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB));
            contact.Enabled = false;
        }
        else Debug.Assert(!IsTrigger(contact.FixtureA) && !IsTrigger(contact.FixtureB));
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider2D { isTrigger: true };

    private Manifold _scratchManifold;

    /// <summary>Do two convex pieces overlap? Manifolds where the engine has them (they allocate nothing).</summary>
    private bool Overlap(Shape a, int ia, ref ATransform xa, Shape b, int ib, ref ATransform xb)
    {
        var ta = a.ShapeType;
        var tb = b.ShapeType;
        // The engine's functions take circles last and edges first.
        if ((ta == ShapeType.Circle && tb != ShapeType.Circle) || (ta == ShapeType.Polygon && tb == ShapeType.Edge))
            return Overlap(b, ib, ref xb, a, ia, ref xa);
        ref var m = ref _scratchManifold;
        m.PointCount = 0;
        // The shape type names the shape's class, so the casts need no checks (this runs for every body
        // in a fluid and every kinematic shape near a trigger, each step).
        switch (ta, tb)
        {
            case (ShapeType.Circle, ShapeType.Circle):
                var ca = Unsafe.As<CircleShape>(a);
                var cb = Unsafe.As<CircleShape>(b);
                var d = ATransform.Multiply(cb.Position, ref xb) - ATransform.Multiply(ca.Position, ref xa);
                float r = ca.Radius + cb.Radius;
                return d.LengthSquared() < r * r;
            // The manifold's own tests without filling it (a bubble under the foam, each step).
            case (ShapeType.Polygon, ShapeType.Circle):
                return PolygonTouchesOneCircle(Unsafe.As<PolygonShape>(a), ref xa, Unsafe.As<CircleShape>(b).Radius, ATransform.Multiply(Unsafe.As<CircleShape>(b).Position, ref xb));
            case (ShapeType.Polygon, ShapeType.Polygon): Collision.CollidePolygons(ref m, Unsafe.As<PolygonShape>(a), ref xa, Unsafe.As<PolygonShape>(b), ref xb); break;
            case (ShapeType.Edge, ShapeType.Circle): Collision.CollideEdgeAndCircle(ref m, Unsafe.As<EdgeShape>(a), ref xa, Unsafe.As<CircleShape>(b), ref xb); break;
            case (ShapeType.Edge, ShapeType.Polygon): Collision.CollideEdgeAndPolygon(ref m, Unsafe.As<EdgeShape>(a), ref xa, Unsafe.As<PolygonShape>(b), ref xb); break;
            default: return Collision.TestOverlap(a, ia, b, ib, ref xa, ref xb); // chains: rare enough
        }
        return m.PointCount > 0;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (_pairs.TryGetValue(Key(a.state.regId, b.state.regId), out var p) && _pairStates[p.index].count > 0) _pairStates[p.index].count--;
    }

    // Bumped whenever a collider is attached to a body whose object differs from the one its hooks were
    // taken with, so that the receivers of hooks are looked up again.
    private int _attachEpoch;

    // Bumped whenever a registration ends (a collider removed, or renumbered by a trigger switch). A pair
    // found live since then still is, as numbers are never given twice: a step checks each pair's colliders
    // only after a change, not reading two more objects per pair every step.
    private int _registrationsEnded;

    private bool Live(int i)
    {
        if (_pairStates[i].liveAt == _registrationsEnded) return true;
        var p = _active[i];
        if (p.stateA.regId != p.idA || p.stateB.regId != p.idB) return false;
        _pairStates[i].liveAt = _registrationsEnded;
        return true;
    }

    /// <summary>Set when no body that is not dynamic moved: the kinematic overlaps of the last step hold again.</summary>
    private bool _carryOverlaps;

    /// <summary>How many steps a pair that stopped touching is kept before it is dropped.</summary>
    private const int QuietStepsKept = 8;

    private void Dispatch()
    {
        int n = _active.Count;
        int firstEnded = -1;
        long key = HooksKey();
        int step = _step, ended = _registrationsEnded;
        int carried = _carryOverlaps ? step - 1 : int.MinValue;
        // Hooks never grow the array (pairs are made only while the engine steps or kinematic shapes
        // are searched), but it is read again after each one all the same.
        var states = _pairStates;
        // The hooks run user code, which may remove colliders (ending contacts) and so reach the
        // states: each is looked up again after a hook rather than held.
        for (int i = 0; i < n; i++)
        {
            ref var s = ref states[i];
            if (s.manualStep == carried) s.manualStep = step;
            // The usual pair: still touching, nobody taking its stays, nothing changed. Nothing to do or write.
            if (s.touching && s.count > 0 && s.liveAt == ended && s.hooksKey == key && !s.staysHeard) continue;
            bool live = s.liveAt == ended || Live(i);
            bool now = (s.count > 0 || s.manualStep == step) && live;
            ContactEvent kind;
            if (now)
            {
                kind = s.touching ? ContactEvent.Stay : ContactEvent.Enter;
                s.touching = true;
            }
            else
            {
                // Kept a few steps after it stops: shapes resting on each other touch on and off, and a pair
                // that starts again is then found as it was, its hooks known, instead of made anew.
                if (s.touching) s.quietSince = step;
                if (!live || step - s.quietSince >= QuietStepsKept)
                {
                    s.ended = true;
                    if (firstEnded < 0) firstEnded = i;
                }
                if (!s.touching) continue;
                s.touching = false;
                kind = ContactEvent.Exit;
            }
            // Most pairs are stays and exits that neither side takes: known at a glance while nothing changed.
            if (s.hooksKey != key) LookUpHooks(_active[i], key);
            if ((s.hooks & HookOf(s.trigger, kind)) == 0) continue;
            Send(_active[i], kind);
            key = HooksKey();
            ended = _registrationsEnded;
            states = _pairStates;
        }
        if (firstEnded < 0) return;
        // Drop ended pairs after all hooks ran, so that the hooks never see the list change. The last pair
        // takes each one's place: a contact ending moves one pair, not every pair after it.
        states = _pairStates;
        int count = n;
        for (int r = n - 1; r >= firstEnded; r--)
        {
            if (!states[r].ended) continue;
            var p = _active[r];
            _pairs.Remove(p.key);
            p.Clear();
            _pairPool.Push(p);
            int last = --count;
            if (r != last)
            {
                var moved = _active[last];
                moved.index = r;
                _active[r] = moved;
                states[r] = states[last];
            }
        }
        _active.RemoveRange(count, n - count);
    }

    // The hook masks run enter, stay, exit for triggers and then for collisions, in the order of the events.
    private static HookMask HookOf(bool trigger, ContactEvent kind) =>
        (HookMask)((trigger ? (int)HookMask.TriggerEnter : (int)HookMask.CollisionEnter) << (int)kind);

    /// <summary>Changes whenever a component comes or goes anywhere in the game or a collider changes body.</summary>
    private long HooksKey() => ((long)_rt.componentChanges << 32) | (uint)_attachEpoch;

    private void Send(ContactPair p, ContactEvent kind)
    {
        var hook = HookOf(p.trigger, kind);
        if ((Wanted(p, sideA: true) & hook) != 0) SendTo(p, p.a, p.b, hook, kind, sideA: true);
        // Asked again: the first side's hooks may have added or removed components.
        if ((Wanted(p, sideA: false) & hook) != 0) SendTo(p, p.b, p.a, hook, kind, sideA: false);
    }

    /// <summary>
    /// The hooks one side of a pair may take. While no component came or went in the whole game and no
    /// collider changed body, those of the last look still hold: one comparison for most stays.
    /// </summary>
    private HookMask Wanted(ContactPair p, bool sideA)
    {
        long key = HooksKey();
        if (_pairStates[p.index].hooksKey != key) LookUpHooks(p, key);
        return sideA ? p.hooksA : p.hooksB;
    }

    private void LookUpHooks(ContactPair p, long key)
    {
        p.hooksA = CachedHooksOf(p.a, key);
        p.hooksB = CachedHooksOf(p.b, key);
        ref var s = ref _pairStates[p.index];
        s.hooksKey = key;
        s.hooks = p.hooksA | p.hooksB;
        s.staysHeard = (s.hooks & HookOf(s.trigger, ContactEvent.Stay)) != 0;
    }

    /// <summary>
    /// <see cref="HooksOf"/> as of the last look at this collider while nothing changed: a pair that
    /// starts again (resting shapes touch on and off) then reads no object but the collider's state.
    /// </summary>
    private HookMask CachedHooksOf(Collider2D c, long key)
    {
        var st = c.state;
        if (st.hooksKey == key) return st.hooks;
        st.hooks = HooksOf(c);
        st.hooksKey = key;
        return st.hooks;
    }

    /// <summary>The hooks taken by the components on the collider's object and on its body's object.</summary>
    private HookMask HooksOf(Collider2D self)
    {
        var go = self.gameObject;
        var rx = self.state.receivers;
        if (rx.TryMask(go, _attachEpoch, out var wanted)) return wanted;
        var bodyGo = self.state.record is { } r ? r.rigidbody?.gameObject : self.state.lastBodyObject;
        return rx.Refresh(go, bodyGo == go ? null : bodyGo, _attachEpoch);
    }

    private void SendTo(ContactPair p, Collider2D self, Collider2D other, HookMask hook, ContactEvent kind, bool sideA)
    {
        if (self.destroyed) return;
        // An exit reaches a collider that was switched off, but not an object that left the scene.
        if (kind == ContactEvent.Exit && !self.IsRegistered && !self.gameObject.activeInHierarchy) return;
        var rx = self.state.receivers;
        if ((HooksOf(self) & hook) == 0) return;

        Collision2D? col = null;
        if (!p.trigger)
        {
            col = sideA ? (p.collisionA ??= new Collision2D()) : (p.collisionB ??= new Collision2D());
            FillCollision(col, p, self, other, kind, sideA);
        }
        var items = rx.items;
        for (int i = 0; i < rx.count; i++)
        {
            var comp = items[i];
            if (comp.destroyed || (rx.masks[i] & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.TriggerEnter: comp.OnTriggerEnter2D(other); break;
                    case HookMask.TriggerStay: comp.OnTriggerStay2D(other); break;
                    case HookMask.TriggerExit: comp.OnTriggerExit2D(other); break;
                    case HookMask.CollisionEnter: comp.OnCollisionEnter2D(col!); break;
                    case HookMask.CollisionStay: comp.OnCollisionStay2D(col!); break;
                    case HookMask.CollisionExit: comp.OnCollisionExit2D(col!); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void FillCollision(Collision2D col, ContactPair p, Collider2D self, Collider2D other, ContactEvent kind, bool sideA)
    {
        col.collider = other;
        col.otherCollider = self;
        if (kind == ContactEvent.Enter) col.relativeVelocity = sideA ? p.impactVelocity : -p.impactVelocity;
        else
        {
            var vs = self.state.record?.body.LinearVelocity ?? AVector2.Zero;
            var vo = other.state.record?.body.LinearVelocity ?? AVector2.Zero;
            col.relativeVelocity = new Vector2(vo.X - vs.X, vo.Y - vs.Y);
        }
        if (kind == ContactEvent.Exit || self.state.record is not { } rec) return;
        for (var edge = rec.body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching) continue;
            bool selfIsA = c.FixtureA.Tag == self && c.FixtureB.Tag == other;
            if (!selfIsA && !(c.FixtureB.Tag == self && c.FixtureA.Tag == other)) continue;
            c.GetWorldManifold(out var normal, out var points);
            // The engine's normal points from A to B; the receiver wants it pointing at itself.
            col.contactNormal = selfIsA ? new Vector2(-normal.X, -normal.Y) : new Vector2(normal.X, normal.Y);
            col.contactPoint = new Vector2(points[0].X, points[0].Y);
            return;
        }
    }

    internal bool IsTouching(Collider2D a, Collider2D b) =>
        a.state.regId != 0 && b.state.regId != 0 && _pairs.TryGetValue(Key(a.state.regId, b.state.regId), out var p) && _pairStates[p.index].touching;
}
