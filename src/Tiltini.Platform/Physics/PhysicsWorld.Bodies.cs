using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.record is not null) return;
        var rec = CreateRecord(rb.transform, rb);
        rb.record = rec;
        ApplyBodySettings(rb);
        var b = rec.body;
        if (rb.bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = new AVector2(rb.pendingVelocity.X, rb.pendingVelocity.Y);
            b.AngularVelocity = rb.pendingAngularVelocity * MathUtil.Deg2Rad;
        }
        NoteMotion(rec);
        // Colliders already live on this object or below now belong to this body.
        _childScratch.Clear();
        if (rb.gameObject.activeInHierarchy || rb.gameObject.scene is null) CollectColliders(rb.gameObject, _childScratch);
        for (int i = 0; i < _childScratch.Count; i++)
        {
            var c = _childScratch[i];
            if (c.IsRegistered && OwnerOf(c) == rb) { Detach(c); Attach(c); }
        }
        _childScratch.Clear();
        ApplyMass(rec);
    }

    /// <summary>The live colliders on an object and its active children (as GetComponentsInChildren, into a kept list).</summary>
    private static void CollectColliders(GameObject go, List<Collider2D> into)
    {
        if (!go.activeSelf_) return;
        foreach (var c in go.components) if (c is Collider2D col && !c.destroyed) into.Add(col);
        foreach (var ch in go.transform.children_) CollectColliders(ch.gameObject, into);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.record is not { } rec) return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rec.colliders);
        foreach (var c in _colliderScratch) Detach(c);
        MarkJointsOf(rec.body);
        RemoveRecord(rec);
        rb.record = null;
        // Hand the colliders to the next body up, or make them static again; but not those on an object
        // that is being switched off (a pooled bubble going back): each is switched off next in the same
        // pass, and a static body made for it now would be taken down again at once.
        foreach (var c in _colliderScratch) if (c.IsRegistered && !LeavingScene(c.gameObject)) Attach(c);
    }

    private static bool LeavingScene(GameObject go) => go.scene is not null && !go.activeInHierarchy;

    internal void AddCollider(Collider2D c)
    {
        var st = c.state;
        if (st.regId != 0) return;
        st.regId = ++_nextColliderId;
        st.index = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        var st = c.state;
        if (st.regId == 0) return;
        Detach(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[st.index] = moved;
        moved.state.index = st.index;
        _colliders.RemoveAt(last);
        st.index = -1;
        st.regId = 0;
        _registrationsEnded++;
    }

    /// <summary>Rebuilds a live collider's fixtures; a trigger switch also counts as a new collider for contacts.</summary>
    internal void RebuildCollider(Collider2D c, bool restartContacts)
    {
        _overlapEpoch++;
        var st = c.state;
        if (st.record is null) return;
        if (restartContacts)
        {
            DestroyFixtures(c);
            st.regId = ++_nextColliderId;
            _registrationsEnded++;
        }
        BuildFixtures(c);
        ApplyMass(st.record);
    }

    private static Rigidbody2D? OwnerOf(Collider2D c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.record is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider2D c)
    {
        _overlapEpoch++;
        var st = c.state;
        var rb = OwnerOf(c);
        var rec = rb?.record ?? CreateRecord(c.transform, null);
        if (rb is null) st.ownsRecord = true;
        st.record = rec;
        // The hooks a collider's contacts reach are those on its object and on its body's object: only a
        // collider now on another body's object has others, and only then must every kept look-up be
        // made again (a pooled bubble coming back to its own body changes nobody's hooks).
        var bodyObject = rb?.gameObject == c.gameObject ? null : rb?.gameObject;
        if (st.hooksAttached && !ReferenceEquals(st.hooksBodyObject, bodyObject)) _attachEpoch++;
        st.hooksAttached = true;
        st.hooksBodyObject = bodyObject;
        rec.colliders.Add(c);
        st.onChild = c.transform != rec.transform;
        if (st.onChild) rec.childColliders++;
        st.moved = false;
        WatchOf(c.transform).colliders.Add(c);
        BuildFixtures(c);
        ApplyMass(rec);
    }

    private void Detach(Collider2D c)
    {
        _overlapEpoch++;
        // A collider off its body keeps that body's object for its hooks (see HooksOf): nobody's hooks change.
        var st = c.state;
        if (st.record is not { } rec) return;
        DestroyFixtures(c);
        rec.colliders.Remove(c);
        Unwatch(c.transform, null, c);
        if (st.onChild) rec.childColliders--;
        st.lastBodyObject = rec.rigidbody?.gameObject;
        st.record = null;
        if (st.ownsRecord) { st.ownsRecord = false; RemoveRecord(rec); }
        else ApplyMass(rec);
    }

    private BodyRecord CreateRecord(Transform t, Rigidbody2D? rb)
    {
        _overlapEpoch++;
        var pos = t.position;
        float angle = AngleOf(t);
        var type = rb is null ? BodyType.Static : ToEngine(rb.bodyType);
        var at = new AVector2(pos.X, pos.Y);
        BodyRecord rec;
        if (_recordPool.TryPop(out var spare))
        {
            rec = spare;
            rec.Reset(t, rb);
            rec.body.Position = at;
            rec.body.Rotation = angle;
            rec.body.BodyType = type;
            _world.Add(rec.body);
        }
        else rec = new BodyRecord(this, _world.CreateBody(at, angle, type), t, rb);
        rec.id = ++_nextRecordId;
        rec.moved = false;
        var watch = WatchOf(t);
        watch.records.Add(rec);
        watch.soleRecord = watch.records.Count == 1 ? rec : null;
        rec.scale = Scale2(t);
        rec.writtenAngle = angle;
        rec.writtenPosition = at;
        rec.index = _bodies.Count;
        rec.body.Tag = rec;
        _bodies.Add(rec);
        Classify(rec);
        return rec;
    }

    private void RemoveRecord(BodyRecord rec)
    {
        _overlapEpoch++;
        if (rec.index < 0) return;
        var body = rec.body;
        // Fixtures are normally gone already; any left would come back with the body.
        while (body.FixtureList.Count > 0) body.Remove(body.FixtureList[body.FixtureList.Count - 1]);
        ResetBody(body);
        _world.Remove(body);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rec.index] = moved;
        moved.index = rec.index;
        _bodies.RemoveAt(last);
        rec.index = -1;
        DropFromLists(rec);
        _bodySettingsEpoch++;
        Unwatch(rec.transform, rec, null);
        rec.Reset(null, null);
        body.Tag = null;
        _recordPool.Push(rec);
    }

    /// <summary>Back to the state of a body just made (static; the engine wants it in the world for that).</summary>
    private static void ResetBody(Body b)
    {
        b.BodyType = BodyType.Static;
        b.ResetDynamics();
        b.Awake = false; // clears the sleep timer
        b.Awake = true;
        b.SleepingAllowed = true;
        b.FixedRotation = false;
        b.IgnoreGravity = false;
        b.IsBullet = false;
        b.IgnoreCCD = false;
        b.LinearDamping = 0f;
        b.AngularDamping = 0f;
        b.Enabled = true;
    }

    // Watches of objects that lost their last body and collider, for the next object that gains one: a
    // pooled object switched on and off would otherwise make a new watch each time.
    private readonly Stack<BodyWatch> _spareWatches = new();

    private BodyWatch WatchOf(Transform t)
    {
        if (t.watch is BodyWatch w) return w;
        if (_spareWatches.TryPop(out var spare)) { w = spare; w.writing = false; }
        else w = new BodyWatch(_movedWatches);
        t.SetWatch(w);
        return w;
    }

    private void Unwatch(Transform t, BodyRecord? rec, Collider2D? c)
    {
        if (t.watch is not BodyWatch w) return;
        if (rec is not null)
        {
            w.records.Remove(rec);
            w.soleRecord = w.records.Count == 1 ? w.records[0] : null;
        }
        if (c is not null) w.colliders.Remove(c);
        // A queued watch stays in the queue until the next step, where it finds nothing marked (or, handed on
        // meanwhile, what its new object marked).
        if (!w.Empty) return;
        t.SetWatch(null);
        _spareWatches.Push(w);
    }

    private static BodyType ToEngine(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal void ApplyBodySettings(Rigidbody2D rb)
    {
        _overlapEpoch++;
        if (rb.record is not { } rec) return;
        var b = rec.body;
        var type = ToEngine(rb.bodyType);
        if (b.BodyType != type) { b.BodyType = type; ApplyMass(rec); }
        b.Enabled = rb.simulated;
        b.LinearDamping = rb.drag;
        b.AngularDamping = rb.angularDrag;
        b.FixedRotation = (rb.constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.IgnoreCCD = rb.collisionDetectionMode == CollisionDetectionMode2D.Discrete;
        // The engine knows gravity on or off; any other scale is added as a force before each step.
        rec.manualGravity = rb.gravityScale != 1f;
        b.IgnoreGravity = rec.manualGravity;
        rec.freezePosition = rb.constraints & RigidbodyConstraints2D.FreezePosition;
        rec.interpolate = rb.interpolation == RigidbodyInterpolation2D.Interpolate;
        rec.moveAsked = rb.moveTarget is not null || rb.rotateTarget is not null;
        if (type != BodyType.Static) b.Awake = true;
        Classify(rec);
        NoteMotion(rec);
    }

    // ---------------------------------------------------------------- fixtures

    private ShapePlacement PlacementOf(Collider2D c, BodyRecord rec)
    {
        var ct = c.transform;
        if (ct == rec.transform) return new ShapePlacement(Vector2.Zero, 0f, rec.scale);
        var wp = ct.position;
        var bp = rec.body.Position;
        float ba = rec.body.Rotation;
        float dx = wp.X - bp.X, dy = wp.Y - bp.Y, cs = MathF.Cos(-ba), sn = MathF.Sin(-ba);
        return new ShapePlacement(new Vector2(cs * dx - sn * dy, sn * dx + cs * dy), AngleOf(ct) - ba, Scale2(ct));
    }

    private void BuildFixtures(Collider2D c)
    {
        _overlapEpoch++;
        var st = c.state;
        var rec = st.record!;
        DestroyFixtures(c);
        st.placement = PlacementOf(c, rec);
        st.builtVersion = st.shapeVersion;
        var mat = c.sharedMaterial;
        if (st.spare.Count > 0 && st.spareVersion == st.shapeVersion
            && (st.sparePlacement.SameAs(st.placement) || c.Refit(st.placement, st.spare)))
        {
            // The same shapes as last time, or ones refitted in place to the new scale: take the engine
            // fixtures back rather than making new ones (a pooled bubble comes back small and grows).
            (st.fixtures, st.spare) = (st.spare, st.fixtures);
            foreach (var f in st.fixtures)
            {
                f.Shape.Density = 1f;
                rec.body.Add(f);
                SetUp(f, c, mat);
            }
        }
        else
        {
            st.spare.Clear();
            _shapeScratch.Clear();
            try { c.BuildShapes(st.placement, _shapeScratch); }
            catch (Exception e) { Log.Exception(e); _shapeScratch.Clear(); }
            foreach (var shape in _shapeScratch)
            {
                var f = rec.body.CreateFixture(shape);
                SetUp(f, c, mat);
                st.fixtures.Add(f);
            }
        }
        st.layer = -1;
        ApplyFilter(c);
    }

    private static void SetUp(Fixture f, Collider2D c, PhysicsMaterial2D? mat)
    {
        f.Tag = c;
        // Triggers are solid shapes whose contacts are switched off before solving (see OnPreSolve).
        f.Friction = mat?.friction ?? 0.4f;
        // A trigger's bounce is never used (its contacts are not solved), so it carries the mark instead.
        f.Restitution = c.isTrigger ? TriggerRestitution : mat?.bounciness ?? 0f;
    }

    /// <summary>
    /// Marks a trigger's fixture, where the pre-solve hook reads it from the fixture the engine has just
    /// read: looking at the collider instead costs a visit to an object far away in memory for both sides
    /// of every contact, each step (about 4 % of a crowded step). No contact with a trigger is solved, so
    /// the mark bounces nothing.
    /// </summary>
    internal const float TriggerRestitution = float.NegativeInfinity;

    private void DestroyFixtures(Collider2D c)
    {
        _overlapEpoch++;
        var st = c.state;
        if (st.fixtures.Count == 0 || st.record is not { } rec) return;
        // Removing a fixture ends its contacts through the end-contact callback: exits come next step.
        foreach (var f in st.fixtures) rec.body.Remove(f);
        st.spare.Clear();
        if (c.KeepsShapes)
        {
            // Kept for the next build with the same geometry and placement (a pooled object coming back);
            // the two lists swap so that neither grows again.
            foreach (var f in st.fixtures) f.Tag = null;
            (st.fixtures, st.spare) = (st.spare, st.fixtures);
            st.spareVersion = st.builtVersion;
            st.sparePlacement = st.placement;
        }
        else st.fixtures.Clear();
    }

    private void ApplyFilter(Collider2D c)
    {
        _overlapEpoch++;
        var st = c.state;
        int layer = PhysicsSettings.Clamp(c.gameObject.layer);
        st.layer = layer;
        var cat = (Category)(1 << layer);
        var with = (Category)_settings.collidesWith[layer];
        foreach (var f in st.fixtures)
        {
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
        if (st.record is { soleCircle: { } sole } rec) rec.soleCategories = (int)sole.CollisionCategories;
    }

    /// <summary>Spreads the body's mass over its solid shapes by area (over its triggers when it has no solid one).</summary>
    internal void ApplyMass(BodyRecord rec)
    {
        var body = rec.body;
        rec.solidArea = 0f;
        float triggerArea = 0f;
        foreach (var f in body.FixtureList)
        {
            float a = f.Shape.MassData.Area;
            if (IsTrigger(f)) triggerArea += a; else rec.solidArea += a;
        }
        // Every change of a body's shapes ends here, so this is where the short way is known to hold.
        var only = body.FixtureList.Count == 1 ? body.FixtureList[0] : null;
        rec.soleCircle = only is not null && only.Shape.ShapeType == ShapeType.Circle && !IsTrigger(only) ? only : null;
        if (rec.soleCircle is { } sole)
        {
            var circle = (CircleShape)sole.Shape;
            rec.soleRadius = circle.Radius;
            rec.soleCentre = circle.Position;
            rec.soleCategories = (int)sole.CollisionCategories;
        }
        if (rec.rigidbody is not { } rb || body.BodyType != BodyType.Dynamic) return;
        bool useTriggers = rec.solidArea <= 0f;
        float area = useTriggers ? triggerArea : rec.solidArea;
        foreach (var f in body.FixtureList)
        {
            float d = area > 0f && IsTrigger(f) == useTriggers ? rb.mass / area : 0f;
            if (f.Shape.Density != d) f.Shape.Density = d;
        }
        body.ResetMassData();
        if (area <= 0f) body.Mass = rb.mass;
        body.Awake = true;
    }

    // ---------------------------------------------------------------- joints

    internal void AddJoint(HingeJoint2D j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        j.dirty = true;
        EnsureJoint(j);
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        _joints.Remove(j);
        DropJoint(j);
    }

    private void DropJoint(HingeJoint2D j)
    {
        if (j.joint is { } aj && aj.World is not null) _world.Remove(aj);
        j.joint = null;
        j.dirty = true;
    }

    private void MarkJointsOf(Body body)
    {
        foreach (var j in _joints)
            if (j.joint is { } aj && (aj.BodyA == body || aj.BodyB == body)) DropJoint(j);
    }

    private void EnsureJoints()
    {
        for (int i = 0; i < _joints.Count; i++) if (_joints[i].dirty) EnsureJoint(_joints[i]);
    }

    /// <summary>(Re)makes the engine joint once both bodies exist; until then it waits.</summary>
    internal void EnsureJoint(HingeJoint2D j)
    {
        if (!_joints.Contains(j)) return;
        if (j.joint is not null) DropJoint(j);
        var self = j.GetComponent<Rigidbody2D>()?.record?.body;
        Body? other;
        bool ground = j.connectedBody is null;
        if (ground) other = _ground ??= _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        else other = j.connectedBody!.record?.body;
        if (self is null || other is null) return;
        var aj = j.Create(self, other, ground);
        if (aj is null) return;
        _world.Add(aj);
        j.dirty = false;
        j.ApplyMotor();
        j.ApplyLimits();
    }
}
