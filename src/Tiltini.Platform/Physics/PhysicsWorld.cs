using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform;

/// <summary>
/// The runtime's 2D physics on an Aether world, made when the first body or collider appears.
/// Each fixed step: bodies follow transforms moved by code, effectors and gravity scales add their
/// forces, the engine steps, moved bodies move their objects, and then the contact hooks run.
/// The engine is locked during its step, so contacts are only counted there and the hooks run
/// afterwards, from pooled records; user code never runs while it is locked.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    private readonly Runtime _rt;
    private readonly PhysicsSettings _settings;
    private readonly World _world;
    private Body? _ground;

    private readonly List<BodyRecord> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<BuoyancyEffector2D> _effectors = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private readonly List<Collider2D> _childScratch = new();
    // Gathered each step: the dynamic bodies (buoyancy looks only at them), the kinematic ones, and the
    // pieces of every other non-dynamic shape by layer (what a kinematic body can meet by overlap).
    private readonly List<BodyRecord> _dynamic = new();
    private readonly List<BodyRecord> _kinematic = new();
    private readonly List<Piece>[] _piecesByLayer = NewPieceLists();
    private int _pieceLayers;
    // Records (with their engine bodies) of removed bodies, reused so that pooled objects coming and
    // going (the bubble stream) allocate nothing.
    private readonly Stack<BodyRecord> _recordPool = new();

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _active = new();
    private readonly Stack<ContactPair> _pairPool = new();

    private int _nextColliderId, _nextRecordId, _step, _queryStamp;
    private Vector2 _appliedGravity;
    private int _appliedMatrix;

    // Engine callbacks, made once so that the step allocates nothing.
    private readonly QueryReportFixtureDelegate _wakeQuery, _kinematicQuery, _pointQuery;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private BodyRecord? _queryRecord;
    private Fixture? _queryFixture;
    private int _queryMask;
    private AVector2 _queryPoint;
    private RaycastHit2D _rayHit;
    private Collider2D? _pointHit;

    private PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _settings = PhysicsSettings.Of(rt);
        _appliedGravity = _settings.gravity;
        _appliedMatrix = _settings.matrixVersion;
        _world = new World(new AVector2(_appliedGravity.X, _appliedGravity.Y));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _wakeQuery = WakeQuery;
        _kinematicQuery = KinematicQuery;
        _pointQuery = PointQuery;
        _rayCallback = RayCallback;
    }

    /// <summary>The engine world, for diagnostics and benchmarks.</summary>
    public World Engine => _world;

    public int BodyCount => _bodies.Count;

    /// <summary>Stopwatch ticks spent applying effector forces (buoyancy), summed over all steps; for benchmarks.</summary>
    internal long EffectorTicks { get; private set; }
    public int ContactPairCount => _active.Count;

    /// <summary>The world of the current runtime, made on first use and registered as its stepper.</summary>
    internal static PhysicsWorld For(Runtime rt)
    {
        var w = rt.GetService<PhysicsWorld>();
        if (w is not null) return w;
        if (rt.Physics is not null and not PhysicsWorld)
            throw new InvalidOperationException("Another physics stepper is registered on this runtime");
        w = new PhysicsWorld(rt);
        rt.SetService(w);
        rt.Physics = w;
        return w;
    }

    /// <summary>The current runtime's world, if it has one.</summary>
    internal static PhysicsWorld? Existing => Runtime.CurrentOrNull?.GetService<PhysicsWorld>();

    // ---------------------------------------------------------------- step

    public void Step(float dt)
    {
        _step++;
        ApplySettings();
        EnsureJoints();
        PrepareBodies(dt);
        long effectorStart = System.Diagnostics.Stopwatch.GetTimestamp();
        ApplyEffectors();
        EffectorTicks += System.Diagnostics.Stopwatch.GetTimestamp() - effectorStart;
        // The engine's switch is process-wide; its continuous pass allocates on every step, so it
        // runs only while a body of this world asked for it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = _continuous;
        _world.Step(dt);
        FinishBodies();
        FindKinematicOverlaps();
        Dispatch();
    }

    private void ApplySettings()
    {
        if (_settings.gravity != _appliedGravity)
        {
            _appliedGravity = _settings.gravity;
            _world.Gravity = new AVector2(_appliedGravity.X, _appliedGravity.Y);
            // Resting bodies sleep; a turned gravity must move them.
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].body.BodyType == BodyType.Dynamic) _bodies[i].body.Awake = true;
        }
        if (_settings.matrixVersion != _appliedMatrix)
        {
            _appliedMatrix = _settings.matrixVersion;
            for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
        }
    }

    private bool _continuous;

    private void PrepareBodies(float dt)
    {
        _continuous = false;
        _dynamic.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rec = _bodies[i];
            var t = rec.transform;
            if (Stamp(t) != rec.stamp || t.parent != rec.parent) Teleport(rec);

            var body = rec.body;
            rec.awakeBefore = body.Awake;
            if (body.BodyType == BodyType.Dynamic) _dynamic.Add(rec);
            var rb = rec.rigidbody;
            if (rb is null || body.BodyType == BodyType.Static || !body.Enabled) continue;
            if (rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous) _continuous = true;

            if (rb.moveTarget is { } target)
            {
                rb.moveTarget = null;
                rec.restoreVelocity = true;
                rec.savedVelocity = body.LinearVelocity;
                var p = body.Position;
                body.LinearVelocity = new AVector2((target.X - p.X) / dt, (target.Y - p.Y) / dt);
                body.Awake = true;
            }
            if (rb.rotateTarget is { } deg)
            {
                rb.rotateTarget = null;
                rec.restoreAngular = true;
                rec.savedAngular = body.AngularVelocity;
                body.AngularVelocity = MathUtil.DeltaAngle(body.Rotation * MathUtil.Rad2Deg, deg) * MathUtil.Deg2Rad / dt;
                body.Awake = true;
            }
            if (body.BodyType != BodyType.Dynamic) continue;
            if (rec.manualGravity && rb.gravityScale != 0f && body.Awake)
            {
                var f = _world.Gravity * (body.Mass * rb.gravityScale);
                body.ApplyForce(ref f);
            }
            var freeze = rb.constraints & RigidbodyConstraints2D.FreezePosition;
            if (freeze != 0)
            {
                rec.frozenAt = body.Position;
                var v = body.LinearVelocity;
                if ((freeze & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
                if ((freeze & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
                body.LinearVelocity = v;
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var st = c.state;
            if (PhysicsSettings.Clamp(c.gameObject.layer) != st.layer) ApplyFilter(c);
            if (st.onChild && (Stamp(c.transform) != st.stamp || c.transform.parent != st.parent)) RefreshChildCollider(c);
        }
    }

    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rec = _bodies[i];
            var body = rec.body;
            if (body.BodyType == BodyType.Static) continue;
            var rb = rec.rigidbody;
            if (rb is not null)
            {
                if (rec.restoreVelocity) { rec.restoreVelocity = false; body.LinearVelocity = rec.savedVelocity; }
                if (rec.restoreAngular) { rec.restoreAngular = false; body.AngularVelocity = rec.savedAngular; }
                var freeze = rb.constraints & RigidbodyConstraints2D.FreezePosition;
                if (freeze != 0)
                {
                    var p = body.Position;
                    if ((freeze & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = rec.frozenAt.X;
                    if ((freeze & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = rec.frozenAt.Y;
                    if (p != body.Position) body.SetTransform(ref p, body.Rotation);
                }
            }
            if (!rec.awakeBefore && !body.Awake) continue;
            WriteTransform(rec);
        }
    }

    /// <summary>Moves the object to its body: world position (z kept) and rotation about z.</summary>
    private static void WriteTransform(BodyRecord rec)
    {
        var t = rec.transform;
        var body = rec.body;
        var p = body.Position;
        // Nothing moved since the object was last put where its body is: leave it (and its version) alone.
        if (p == rec.writtenPosition && body.Rotation == rec.writtenAngle) return;
        rec.writtenPosition = p;
        var old = t.position;
        if (old.X != p.X || old.Y != p.Y) t.position = new Vector3(p.X, p.Y, old.Z);
        float a = body.Rotation;
        if (a != rec.writtenAngle)
        {
            rec.writtenAngle = a;
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
        rec.stamp = Stamp(t);
        rec.parent = t.parent;
        if (rec.childColliders > 0)
            foreach (var c in rec.colliders)
                if (c.state.onChild) { c.state.stamp = Stamp(c.transform); c.state.parent = c.transform.parent; }
    }

    // ---------------------------------------------------------------- transforms

    /// <summary>Sum of the versions up the parent chain: it changes whenever the world placement may have.</summary>
    internal static int Stamp(Transform t)
    {
        int s = 0;
        for (var p = t; p is not null; p = p.parent) s += p.version;
        return s;
    }

    /// <summary>The object's turn about z in radians, from where its right axis points.</summary>
    internal static float AngleOf(Transform t)
    {
        var q = t.rotation;
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.X * q.Y + q.W * q.Z);
        return MathF.Atan2(y, x);
    }

    private static Vector2 Scale2(Transform t) { var s = t.lossyScale; return new Vector2(s.X, s.Y); }

    /// <summary>The transform was moved by code: put the body there and refit scaled shapes.</summary>
    private void Teleport(BodyRecord rec)
    {
        var t = rec.transform;
        var pos = t.position;
        float angle = AngleOf(t);
        var p = new AVector2(pos.X, pos.Y);
        bool byHand = rec.body.BodyType != BodyType.Dynamic;
        // Sleeping bodies resting on it would never notice it left.
        if (byHand) WakeTouching(rec.body);
        rec.body.SetTransform(ref p, angle);
        rec.writtenAngle = angle;
        rec.writtenPosition = p;
        rec.stamp = Stamp(t);
        rec.parent = t.parent;
        if (rec.body.BodyType != BodyType.Static) rec.body.Awake = true;

        var scale = Scale2(t);
        if (scale != rec.scale)
        {
            rec.scale = scale;
            _colliderScratch.Clear();
            _colliderScratch.AddRange(rec.colliders);
            foreach (var c in _colliderScratch) BuildFixtures(c);
            ApplyMass(rec);
        }
        else if (rec.childColliders > 0)
        {
            foreach (var c in rec.colliders) if (c.state.onChild) RefreshChildCollider(c);
        }
        if (byHand) WakeAround(rec.body);
    }

    private void RefreshChildCollider(Collider2D c)
    {
        var st = c.state;
        st.stamp = Stamp(c.transform);
        st.parent = c.transform.parent;
        if (st.record is null) return;
        var place = PlacementOf(c, st.record);
        if (place.position == st.placement.position && place.angle == st.placement.angle && place.scale == st.placement.scale) return;
        BuildFixtures(c);
        ApplyMass(st.record);
    }

    /// <summary>Wakes the dynamic bodies near a body that was moved by hand (the engine would not).</summary>
    private void WakeAround(Body body)
    {
        foreach (var f in body.FixtureList)
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                BoxOf(f, i, out var box);
                _world.QueryAABB(_wakeQuery, ref box);
            }
    }

    private static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Other.BodyType == BodyType.Dynamic) e.Other.Awake = true;
    }

    /// <summary>The current bounds of one child of a fixture (the fixture's own proxy copies go stale).</summary>
    private static void BoxOf(Fixture f, int child, out AABB box)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out box, ref xf, child);
    }

    private bool WakeQuery(Fixture f)
    {
        if (f.Body.BodyType == BodyType.Dynamic) f.Body.Awake = true;
        return true;
    }

    // ---------------------------------------------------------------- registration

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
        // Hand the colliders to the next body up, or make them static again.
        foreach (var c in _colliderScratch) if (c.IsRegistered) Attach(c);
    }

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
        rec.colliders.Add(c);
        st.onChild = c.transform != rec.transform;
        if (st.onChild) { rec.childColliders++; st.stamp = Stamp(c.transform); st.parent = c.transform.parent; }
        BuildFixtures(c);
        ApplyMass(rec);
    }

    private void Detach(Collider2D c)
    {
        _overlapEpoch++;
        var st = c.state;
        if (st.record is not { } rec) return;
        DestroyFixtures(c);
        rec.colliders.Remove(c);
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
        rec.stamp = Stamp(t);
        rec.parent = t.parent;
        rec.scale = Scale2(t);
        rec.writtenAngle = angle;
        rec.writtenPosition = at;
        rec.index = _bodies.Count;
        rec.body.Tag = rec;
        _bodies.Add(rec);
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
        if (type != BodyType.Static) b.Awake = true;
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
        if (st.spare.Count > 0 && st.spareVersion == st.shapeVersion && st.sparePlacement.SameAs(st.placement))
        {
            // The same shapes as last time: take the engine fixtures back rather than making new ones.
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
        f.Restitution = mat?.bounciness ?? 0f;
    }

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

    // ---------------------------------------------------------------- buoyancy

    internal void AddEffector(BuoyancyEffector2D e) { if (!_effectors.Contains(e)) _effectors.Add(e); }
    internal void RemoveEffector(BuoyancyEffector2D e) => _effectors.Remove(e);

    private void ApplyEffectors()
    {
        for (int i = 0; i < _effectors.Count; i++)
        {
            var e = _effectors[i];
            var up3 = (e.surface ?? e.transform).up;
            var n = new AVector2(up3.X, up3.Y);
            float len = n.Length();
            if (len < 1e-6f) continue;
            n /= len;
            var s = e.surface is { } mark ? mark.position : e.transform.TransformPoint(new Vector3(0f, e.surfaceLevel, 0f));
            float offset = n.X * s.X + n.Y * s.Y;
            _queryStamp++;
            var comps = e.gameObject.components;
            bool anyMarked = false;
            for (int k = 0; k < comps.Count; k++) if (comps[k] is Collider2D { usedByEffector: true, IsRegistered: true }) { anyMarked = true; break; }
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider2D c || !c.IsRegistered || (anyMarked && !c.usedByEffector)) continue;
                int mask = _settings.collidesWith[c.state.layer];
                foreach (var area in c.state.fixtures)
                {
                    _recordScratch.Clear();
                    Collect(area, mask);
                    for (int q = 0; q < _recordScratch.Count; q++) Buoy(e, _recordScratch[q], ref n, offset);
                }
            }
        }
    }

    private readonly List<BodyRecord> _recordScratch = new();

    /// <summary>
    /// Gathers the awake dynamic bodies whose solid shapes overlap the effector's area, once each. The
    /// dynamic bodies are walked directly: the area usually spans the whole glass, where a tree query
    /// would also visit every bubble and wall only to drop them.
    /// </summary>
    private void Collect(Fixture area, int mask)
    {
        area.Body.GetTransform(out var xa);
        var areaShape = area.Shape;
        int areaChildren = areaShape.ChildCount;
        AABB areaBox = default;
        for (int i = 0; i < areaChildren; i++)
        {
            areaShape.ComputeAABB(out var b, ref xa, i);
            if (i == 0) areaBox = b; else areaBox.Combine(ref b);
        }
        for (int r = 0; r < _dynamic.Count; r++)
        {
            var rec = _dynamic[r];
            var body = rec.body;
            if (!body.Awake || !body.Enabled || rec.queryStamp == _queryStamp) continue;
            body.GetTransform(out var xb);
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (IsTrigger(f) || (mask & (int)f.CollisionCategories) == 0) continue;
                if (OverlapsArea(area, ref xa, ref areaBox, f, ref xb))
                {
                    rec.queryStamp = _queryStamp;
                    _recordScratch.Add(rec);
                    break;
                }
            }
        }
    }

    private bool OverlapsArea(Fixture area, ref ATransform xa, ref AABB areaBox, Fixture f, ref ATransform xb)
    {
        var shape = f.Shape;
        for (int j = 0; j < shape.ChildCount; j++)
        {
            shape.ComputeAABB(out var box, ref xb, j);
            if (!AABB.TestOverlap(ref areaBox, ref box)) continue;
            for (int i = 0; i < area.Shape.ChildCount; i++)
                if (Overlap(area.Shape, i, ref xa, shape, j, ref xb)) return true;
        }
        return false;
    }

    private void Buoy(BuoyancyEffector2D e, BodyRecord rec, ref AVector2 normal, float offset)
    {
        var body = rec.body;
        body.GetTransform(out var xf);
        float area = 0f;
        AVector2 centroid = AVector2.Zero;
        foreach (var f in body.FixtureList)
        {
            if (IsTrigger(f)) continue;
            var type = f.Shape.ShapeType;
            if (type != ShapeType.Polygon && type != ShapeType.Circle) continue;
            float a = type == ShapeType.Circle
                ? SubmergedCircle((CircleShape)f.Shape, ref normal, offset, ref xf, out var c)
                : f.Shape.ComputeSubmergedArea(ref normal, offset, ref xf, out c);
            area += a;
            centroid += a * c;
        }
        if (area < 1e-9f) return;
        centroid /= area;
        float share = rec.solidArea > 0f ? MathF.Min(1f, area / rec.solidArea) : 1f;
        var lift = _world.Gravity * (-e.density * area);
        body.ApplyForce(ref lift, ref centroid);
        var v = body.GetLinearVelocityFromWorldPoint(ref centroid);
        var drag = v * (-e.linearDrag * share * body.Mass);
        body.ApplyForce(ref drag, ref centroid);
        body.ApplyTorque(-e.angularDrag * share * body.Inertia * body.AngularVelocity);
    }

    /// <summary>The part of a circle below the surface, and its centre (the engine's own formula is off away from the midline).</summary>
    private static float SubmergedCircle(CircleShape circle, ref AVector2 normal, float offset, ref ATransform xf, out AVector2 centroid)
    {
        var centre = ATransform.Multiply(circle.Position, ref xf);
        float r = circle.Radius;
        float d = normal.X * centre.X + normal.Y * centre.Y - offset; // height of the centre above the surface
        centroid = centre;
        if (d >= r) return 0f;
        if (d <= -r) return MathF.PI * r * r;
        float h2 = r * r - d * d;
        float area = r * r * MathF.Acos(d / r) - d * MathF.Sqrt(h2);
        if (area > 1e-12f) centroid = centre - normal * (2f / 3f * h2 * MathF.Sqrt(h2) / area);
        return area;
    }

    // ---------------------------------------------------------------- contacts

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private ContactPair GetPair(Collider2D a, Collider2D b, bool trigger)
    {
        long key = Key(a.state.regId, b.state.regId);
        if (_pairs.TryGetValue(key, out var p)) return p;
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        if (a.state.regId > b.state.regId) (a, b) = (b, a);
        p.Reset(key, a, b, trigger);
        p.index = _active.Count;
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
        if (p.count++ == 0 && !p.touching)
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
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider2D { isTrigger: true };

    private Manifold _scratchManifold;

    /// <summary>Do two convex pieces overlap? Manifolds where the engine has them (they allocate nothing).</summary>
    private bool Overlap(Shape a, int ia, ref ATransform xa, Shape b, int ib, ref ATransform xb)
    {
        // The engine's functions take circles last and edges first.
        if ((a.ShapeType == ShapeType.Circle && b.ShapeType != ShapeType.Circle) || (a.ShapeType == ShapeType.Polygon && b.ShapeType == ShapeType.Edge))
            return Overlap(b, ib, ref xb, a, ia, ref xa);
        ref var m = ref _scratchManifold;
        m.PointCount = 0;
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                var d = ATransform.Multiply(cb.Position, ref xb) - ATransform.Multiply(ca.Position, ref xa);
                float r = ca.Radius + cb.Radius;
                return d.LengthSquared() < r * r;
            case (PolygonShape pa, CircleShape cb): Collision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb); break;
            case (PolygonShape pa, PolygonShape pb): Collision.CollidePolygons(ref m, pa, ref xa, pb, ref xb); break;
            case (EdgeShape ea, CircleShape cb): Collision.CollideEdgeAndCircle(ref m, ea, ref xa, cb, ref xb); break;
            case (EdgeShape ea, PolygonShape pb): Collision.CollideEdgeAndPolygon(ref m, ea, ref xa, pb, ref xb); break;
            default: return Collision.TestOverlap(a, ia, b, ib, ref xa, ref xb); // chains: rare enough
        }
        return m.PointCount > 0;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (_pairs.TryGetValue(Key(a.state.regId, b.state.regId), out var p) && p.count > 0) p.count--;
    }

    /// <summary>
    /// The engine makes no contacts between two bodies that are not dynamic; a kinematic body moved
    /// by code must still meet the triggers it passes, so those overlaps are found here.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        // When no body that is not dynamic moved or changed since the last step, the overlaps are those
        // found then: they are marked again without a search. When only kinematic bodies moved, only
        // the overlaps of those are searched again.
        bool same = _overlapEpoch == _searchedEpoch && _searchedStep == _step - 1;
        bool onlyMoves = same;
        int still = 0;
        _kinematic.Clear();
        _moved.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rec = _bodies[i];
            var body = rec.body;
            if (body.BodyType == BodyType.Dynamic) continue;
            still++;
            var p = body.Position;
            float a = body.Rotation;
            bool enabled = body.Enabled;
            int fixtureCount = body.FixtureList.Count;
            bool kinematic = enabled && body.BodyType == BodyType.Kinematic;
            rec.searchMoved = false;
            if (p != rec.searchedPosition || a != rec.searchedAngle || enabled != rec.searchedEnabled || fixtureCount != rec.searchedFixtures)
            {
                same = false;
                if (!kinematic || enabled != rec.searchedEnabled || fixtureCount != rec.searchedFixtures) onlyMoves = false;
                rec.searchMoved = true;
                rec.searchedPosition = p;
                rec.searchedAngle = a;
                rec.searchedEnabled = enabled;
                rec.searchedFixtures = fixtureCount;
                if (kinematic) _moved.Add(rec);
            }
            if (kinematic) _kinematic.Add(rec);
        }
        if (still != _searchedStill) { same = onlyMoves = false; _searchedStill = still; }
        _searchedEpoch = _overlapEpoch;
        _searchedStep = _step;
        _partialSearch = onlyMoves && !same;
        if (same || _partialSearch)
        {
            int prev = _step - 1;
            for (int i = 0; i < _active.Count; i++)
            {
                var pair = _active[i];
                if (pair.manualStep != prev) continue;
                if (_partialSearch && (pair.a.state.record is not { searchMoved: false } || pair.b.state.record is not { searchMoved: false })) continue;
                pair.manualStep = _step;
            }
            if (same) return;
        }
        // The pieces a kinematic body could meet, sorted by layer, so that each kinematic shape looks only
        // at the layers it collides with (a bubble: the foam) instead of searching the tree around it.
        for (int l = 0; _pieceLayers != 0 && l < _piecesByLayer.Length; l++) _piecesByLayer[l].Clear();
        _pieceLayers = 0;
        if (_kinematic.Count == 0) return;
        var broadPhase = _world.ContactManager.BroadPhase;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].body;
            if (body.BodyType == BodyType.Dynamic || !body.Enabled) continue;
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (f.Tag is not Collider2D) continue;
                int layer = System.Numerics.BitOperations.TrailingZeroCount((uint)f.CollisionCategories);
                if (layer >= _piecesByLayer.Length) continue;
                // The broad phase's (enlarged) bounds: enough to rule pieces out, and already at hand.
                for (int child = 0; child < f.ProxyCount; child++)
                {
                    broadPhase.GetFatAABB(f.Proxies[child].ProxyId, out var box);
                    _piecesByLayer[layer].Add(new Piece(f, child, box));
                }
                _pieceLayers |= 1 << layer;
            }
        }
        var searched = _partialSearch ? _moved : _kinematic;
        for (int i = 0; i < searched.Count; i++)
        {
            var rec = searched[i];
            var fixtures = rec.body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var mine = fixtures[k];
                int layers = (int)mine.CollidesWith & _pieceLayers;
                int candidates = 0;
                for (int bits = layers; bits != 0; bits &= bits - 1)
                    candidates += _piecesByLayer[System.Numerics.BitOperations.TrailingZeroCount((uint)bits)].Count;
                if (candidates == 0) continue;
                if (candidates > TreeSearchAbove) { TreeSearch(rec, mine); continue; }
                rec.body.GetTransform(out var xa);
                for (int p = 0; p < mine.Shape.ChildCount; p++)
                {
                    mine.Shape.ComputeAABB(out var box, ref xa, p);
                    for (int bits = layers; bits != 0; bits &= bits - 1)
                    {
                        var pieces = _piecesByLayer[System.Numerics.BitOperations.TrailingZeroCount((uint)bits)];
                        for (int q = 0; q < pieces.Count; q++)
                        {
                            var piece = pieces[q];
                            if (AABB.TestOverlap(ref box, ref piece.box)) TestKinematicPair(rec, mine, piece.fixture);
                        }
                    }
                }
            }
        }
    }

    // Bumped by every change of shapes, filters, bodies or registrations that can change what overlaps.
    private int _overlapEpoch, _searchedEpoch = -1, _searchedStep = -1, _searchedStill = -1;
    private bool _partialSearch;
    private readonly List<BodyRecord> _moved = new();

    /// <summary>Past this many candidate pieces the engine's tree finds the neighbours of a shape faster.</summary>
    private const int TreeSearchAbove = 64;

    private static List<Piece>[] NewPieceLists()
    {
        var lists = new List<Piece>[PhysicsSettings.LayerCount];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Piece>();
        return lists;
    }

    private void TreeSearch(BodyRecord rec, Fixture f)
    {
        _queryRecord = rec;
        _queryFixture = f;
        for (int p = 0; p < f.Shape.ChildCount; p++)
        {
            BoxOf(f, p, out var box);
            _world.QueryAABB(_kinematicQuery, ref box);
        }
        _queryRecord = null;
        _queryFixture = null;
    }

    private bool KinematicQuery(Fixture other)
    {
        TestKinematicPair(_queryRecord!, _queryFixture!, other);
        return true;
    }

    /// <summary>Marks the pair touching this step when a kinematic body's shape overlaps a non-dynamic one and either is a trigger.</summary>
    private void TestKinematicPair(BodyRecord mineRec, Fixture mine, Fixture other)
    {
        var otherBody = other.Body;
        if (otherBody.BodyType == BodyType.Dynamic || otherBody.Tag is not BodyRecord otherRec || otherRec == mineRec) return;
        // Each pair of kinematic bodies is tested from one side; while only moved bodies search, from
        // the moved side.
        if (otherBody.BodyType == BodyType.Kinematic && otherRec.id < mineRec.id && (!_partialSearch || otherRec.searchMoved)) return;
        if (!IsTrigger(mine) && !IsTrigger(other)) return;
        if (((int)mine.CollidesWith & (int)other.CollisionCategories) == 0 || ((int)other.CollidesWith & (int)mine.CollisionCategories) == 0) return;
        if (mine.Tag is not Collider2D a || other.Tag is not Collider2D b || !otherBody.Enabled) return;
        mine.Body.GetTransform(out var xa);
        otherBody.GetTransform(out var xb);
        for (int i = 0; i < mine.Shape.ChildCount; i++)
            for (int j = 0; j < other.Shape.ChildCount; j++)
                if (Overlap(mine.Shape, i, ref xa, other.Shape, j, ref xb))
                {
                    GetPair(a, b, true).manualStep = _step;
                    return;
                }
    }

    private void Dispatch()
    {
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var p = _active[i];
                bool live = p.a.state.regId == p.idA && p.b.state.regId == p.idB;
                bool now = live && (p.count > 0 || p.manualStep == _step);
                if (now)
                {
                    var kind = p.touching ? ContactEvent.Stay : ContactEvent.Enter;
                    p.touching = true;
                    Send(p, kind);
                }
                else
                {
                    if (p.touching) { p.touching = false; Send(p, ContactEvent.Exit); }
                    p.ended = true;
                }
            }
        }
        // Drop ended pairs after all hooks ran, so that the hooks never see the list change.
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var p = _active[r];
            if (p.ended)
            {
                _pairs.Remove(p.key);
                p.Clear();
                _pairPool.Push(p);
                continue;
            }
            p.ended = false;
            p.index = w;
            _active[w++] = p;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Send(ContactPair p, ContactEvent kind)
    {
        var hook = p.trigger ? kind switch
        {
            ContactEvent.Enter => HookMask.TriggerEnter, ContactEvent.Stay => HookMask.TriggerStay, _ => HookMask.TriggerExit,
        } : kind switch
        {
            ContactEvent.Enter => HookMask.CollisionEnter, ContactEvent.Stay => HookMask.CollisionStay, _ => HookMask.CollisionExit,
        };
        SendTo(p, p.a, p.b, hook, kind, sideA: true);
        SendTo(p, p.b, p.a, hook, kind, sideA: false);
    }

    private void SendTo(ContactPair p, Collider2D self, Collider2D other, HookMask hook, ContactEvent kind, bool sideA)
    {
        if (self.destroyed) return;
        // An exit reaches a collider that was switched off, but not an object that left the scene.
        if (kind == ContactEvent.Exit && !self.IsRegistered && !self.gameObject.activeInHierarchy) return;
        var go = self.gameObject;
        var bodyGo = self.state.record is { } r ? r.rigidbody?.gameObject : self.state.lastBodyObject;
        var rx = self.state.receivers;
        if ((rx.Refresh(go, bodyGo == go ? null : bodyGo) & hook) == 0) return;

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
        a.state.regId != 0 && b.state.regId != 0 && _pairs.TryGetValue(Key(a.state.regId, b.state.regId), out var p) && p.touching;

    // ---------------------------------------------------------------- queries

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        float len = direction.Length();
        if (len < 1e-9f) return default;
        var dir = direction / len;
        float d = float.IsPositiveInfinity(distance) ? 1e4f : distance;
        var p1 = new AVector2(origin.X, origin.Y);
        var p2 = new AVector2(origin.X + dir.X * d, origin.Y + dir.Y * d);
        _rayHit = default;
        _queryMask = layerMask;
        _queryPoint = p1;
        _rayDistance = d;
        if (d > 0f) _world.RayCast(_rayCallback, p1, p2);
        // Like the usual engines, a ray that starts inside a shape hits it at once.
        var inside = OverlapPoint(origin, layerMask);
        if (inside is not null) return new RaycastHit2D { collider = inside, point = origin, normal = -dir, distance = 0f, fraction = 0f };
        return _rayHit;
    }

    private float _rayDistance;

    private float RayCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || (_queryMask & (1 << c.state.layer)) == 0) return -1f;
        _rayHit = new RaycastHit2D
        {
            collider = c, point = new Vector2(point.X, point.Y), normal = new Vector2(normal.X, normal.Y),
            fraction = fraction, distance = fraction * _rayDistance,
        };
        return fraction;
    }

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        _pointHit = null;
        _queryMask = layerMask;
        _queryPoint = new AVector2(point.X, point.Y);
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        return _pointHit;
    }

    private bool PointQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || (_queryMask & (1 << c.state.layer)) == 0) return true;
        if (!f.TestPoint(ref _queryPoint)) return true;
        _pointHit = c;
        return false;
    }
}

/// <summary>One child of a non-dynamic shape and its bounds this step.</summary>
internal struct Piece(Fixture fixture, int child, AABB box)
{
    public Fixture fixture = fixture;
    public int child = child;
    public AABB box = box;
}

/// <summary>The world's bookkeeping for one engine body.</summary>
internal sealed class BodyRecord(PhysicsWorld world, Body body, Transform transform, Rigidbody2D? rigidbody)
{
    public readonly PhysicsWorld world = world;
    public readonly Body body = body;
    // Set again when a pooled record is reused for another object.
    public Transform transform = transform;
    public Rigidbody2D? rigidbody = rigidbody;
    public readonly List<Collider2D> colliders = new();
    public int id, index, stamp, childColliders, queryStamp;
    public Transform? parent;
    public Vector2 scale;
    public float writtenAngle, solidArea;
    public bool awakeBefore, manualGravity, restoreVelocity, restoreAngular;
    public AVector2 savedVelocity, frozenAt, writtenPosition;
    public float savedAngular;
    // What the last kinematic overlap search saw of this body.
    public AVector2 searchedPosition;
    public float searchedAngle;
    public bool searchedEnabled, searchMoved;
    public int searchedFixtures = -1;

    /// <summary>Back to a new record's state, for another object (or none while pooled).</summary>
    public void Reset(Transform? t, Rigidbody2D? rb)
    {
        transform = t!;
        rigidbody = rb;
        colliders.Clear();
        id = stamp = childColliders = queryStamp = 0;
        index = -1;
        parent = null;
        scale = default;
        writtenAngle = solidArea = savedAngular = 0f;
        awakeBefore = manualGravity = restoreVelocity = restoreAngular = false;
        savedVelocity = frozenAt = writtenPosition = searchedPosition = default;
        searchedAngle = 0f;
        searchedEnabled = searchMoved = false;
        searchedFixtures = -1;
    }
}

/// <summary>The world's bookkeeping for one collider.</summary>
internal sealed class ColliderState
{
    /// <summary>Non-zero while registered; a new number for each registration, so old contacts never match a new one.</summary>
    public int regId;
    public int index = -1, layer, stamp;
    public BodyRecord? record;
    public bool ownsRecord, onChild;
    public Transform? parent;
    public ShapePlacement placement;
    public GameObject? lastBodyObject;
    public List<Fixture> fixtures = new();
    public readonly Receivers receivers = new();
    /// <summary>Bumped by every geometry or surface change of the collider.</summary>
    public int shapeVersion;
    /// <summary>Engine fixtures of the last build, off any body, reusable while the version and placement match.</summary>
    public List<Fixture> spare = new();
    public int builtVersion, spareVersion;
    public ShapePlacement sparePlacement;
}

internal enum ContactEvent { Enter, Stay, Exit }

/// <summary>Two colliders in contact: how many engine contacts join them, and what was last reported.</summary>
internal sealed class ContactPair
{
    public long key;
    public Collider2D a = null!, b = null!;
    public int idA, idB, count, index, manualStep = -1;
    public bool trigger, touching, ended;
    public Vector2 impactVelocity;
    public Collision2D? collisionA, collisionB;

    public void Reset(long key, Collider2D a, Collider2D b, bool trigger)
    {
        this.key = key; this.a = a; this.b = b; this.trigger = trigger;
        idA = a.state.regId; idB = b.state.regId;
        count = 0; manualStep = -1; touching = false; ended = false; impactVelocity = default;
    }

    public void Clear() { a = null!; b = null!; }
}

[Flags]
internal enum HookMask
{
    None = 0, TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
}

/// <summary>Which contact hooks a component type overrides (looked up once per type).</summary>
internal static class HookInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> Cache = new();
    [ThreadStatic] private static Type? _lastType;
    [ThreadStatic] private static HookMask _lastMask;

    public static HookMask For(Component c)
    {
        var t = c.GetType();
        if (t == _lastType) return _lastMask;
        var m = Cache.GetOrAdd(t, Compute);
        _lastType = t; _lastMask = m;
        return m;
    }

    private static HookMask Compute(Type t)
    {
        var m = HookMask.None;
        if (Overrides(t, "OnTriggerEnter2D", typeof(Collider2D))) m |= HookMask.TriggerEnter;
        if (Overrides(t, "OnTriggerStay2D", typeof(Collider2D))) m |= HookMask.TriggerStay;
        if (Overrides(t, "OnTriggerExit2D", typeof(Collider2D))) m |= HookMask.TriggerExit;
        if (Overrides(t, "OnCollisionEnter2D", typeof(Collision2D))) m |= HookMask.CollisionEnter;
        if (Overrides(t, "OnCollisionStay2D", typeof(Collision2D))) m |= HookMask.CollisionStay;
        if (Overrides(t, "OnCollisionExit2D", typeof(Collision2D))) m |= HookMask.CollisionExit;
        return m;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                   System.Reflection.BindingFlags.NonPublic, null, new[] { arg }, null);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components that receive a collider's contact hooks: those on its object and on its body's
/// object. Rebuilt only when either object's component list changes.
/// </summary>
internal sealed class Receivers
{
    public Component[] items = Array.Empty<Component>();
    public HookMask[] masks = Array.Empty<HookMask>();
    public int count;
    private HookMask _mask;
    private GameObject? _go, _bodyGo;
    private int _goCount = -1, _bodyCount = -1;
    private Component? _goLast, _bodyLast;

    public HookMask Refresh(GameObject go, GameObject? bodyGo)
    {
        var gl = go.components;
        if (go == _go && bodyGo == _bodyGo && gl.Count == _goCount && (gl.Count == 0 || gl[^1] == _goLast) &&
            (bodyGo is null || (bodyGo.components.Count == _bodyCount && (_bodyCount == 0 || bodyGo.components[^1] == _bodyLast))))
            return _mask;
        _go = go; _bodyGo = bodyGo;
        _goCount = gl.Count; _goLast = gl.Count > 0 ? gl[^1] : null;
        count = 0; _mask = HookMask.None;
        Collect(gl);
        if (bodyGo is not null)
        {
            var bl = bodyGo.components;
            _bodyCount = bl.Count; _bodyLast = bl.Count > 0 ? bl[^1] : null;
            Collect(bl);
        }
        return _mask;
    }

    private void Collect(List<Component> list)
    {
        foreach (var c in list)
        {
            var m = HookInfo.For(c);
            if (m == HookMask.None || c.destroyed) continue;
            if (count == items.Length) { Array.Resize(ref items, Math.Max(4, count * 2)); Array.Resize(ref masks, items.Length); }
            masks[count] = m;
            items[count++] = c;
            _mask |= m;
        }
    }
}
