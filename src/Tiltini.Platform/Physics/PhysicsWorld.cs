using System.Numerics;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform.Physics;

/// <summary>
/// The runtime's 2D physics on an Aether world, made when the first body or collider appears.
/// Each fixed step: bodies follow transforms moved by code, effectors and gravity scales add their
/// forces, the engine steps, moved bodies move their objects, and then the contact hooks run.
/// The engine is locked during its step, so contacts are only counted there and the hooks run
/// afterwards, from pooled records; user code never runs while it is locked.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStepper
{
    private readonly Runtime _rt;
    private readonly PhysicsSettings _settings;
    private static readonly Lock EngineStep = new();
    private readonly World _world;
    private Body? _ground;

    private readonly List<BodyRecord> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<BuoyancyEffector2D> _effectors = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private readonly List<Collider2D> _childScratch = new();
    // Kept as bodies come, go and change type: the dynamic bodies, and the kinematic ones that may move
    // on their own (a velocity, or a move asked for); no other body moves unless code moves its object.
    private readonly List<BodyRecord> _dynamic = new();
    private readonly List<BodyRecord> _motion = new();
    // Gathered each step: the non-dynamic bodies put where code moved their objects, the kinematic ones,
    // and the pieces of every other non-dynamic shape by layer (what a kinematic body can meet by overlap).
    private readonly List<BodyRecord> _stillTeleported = new();
    private readonly List<BodyRecord> _kinematic = new();
    private readonly List<Piece>[] _piecesByLayer = NewPieceLists();
    private int _pieceLayers;
    // Records (with their engine bodies) of removed bodies, reused so that pooled objects coming and
    // going (the bubble stream) allocate nothing.
    private readonly Stack<BodyRecord> _recordPool = new();
    // Watches of objects moved by code (or given another layer) since the last step.
    private readonly List<BodyWatch> _movedWatches = new();

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _active = new();
    private PairState[] _pairStates = new PairState[64];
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

    /// <summary>When set, each step also times its phases into it (for benchmarks; off, a step reads no clock).</summary>
    internal PhysicsPhases? Phases { get; set; }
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
        if (Phases is { } phases) { TimedStep(dt, phases); return; }
        _step++;
        ApplySettings();
        EnsureJoints();
        PrepareBodies(dt);
        ApplyEffectors();
        StepEngine(dt);
        FinishBodies();
        FindKinematicOverlaps();
        Dispatch();
    }

    private void StepEngine(float dt)
    {
        // The engine's switch is process-wide; its continuous pass allocates on every step, so it
        // runs only while a body of this world asked for it. Worlds of runtimes on other threads (tests
        // run side by side) step one at a time, so that none sees another's switch halfway through.
        lock (EngineStep)
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = _continuous;
            _world.Step(dt);
        }
    }

    private void ApplySettings()
    {
        if (_settings.gravity != _appliedGravity)
        {
            _appliedGravity = _settings.gravity;
            _world.Gravity = new AVector2(_appliedGravity.X, _appliedGravity.Y);
            // Resting bodies sleep; a turned gravity must move them (the drink turns it every frame it tilts).
            for (int i = 0; i < _dynamic.Count; i++) _dynamic[i].body.Awake = true;
        }
        if (_settings.matrixVersion != _appliedMatrix)
        {
            _appliedMatrix = _settings.matrixVersion;
            for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
        }
    }


    /// <summary>Puts the bodies and shapes whose objects were moved by code where the objects now are.</summary>
    private void FollowMovedObjects()
    {
        var queue = _movedWatches;
        for (int i = 0; i < queue.Count; i++)
        {
            var w = queue[i];
            w.queued = false;
            var records = w.records;
            for (int k = 0; k < records.Count; k++) if (records[k].moved) Teleport(records[k]);
            var colliders = w.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (w.layerChanged && PhysicsSettings.Clamp(c.gameObject.layer) != c.state.layer) ApplyFilter(c);
                if (c.state.onChild && c.state.moved) RefreshChildCollider(c);
            }
            w.layerChanged = false;
        }
        queue.Clear();
        // The bodies were put in place without a search for new contacts each; one search finds the new
        // contacts of them all.
        if (_lastTeleported is { } last)
        {
            _lastTeleported = null;
            FindNewContacts(last);
        }
    }

    // The engine's own search for new contacts, which placing a body runs after placing it. Where the
    // engine is of a version that names it otherwise, the last body is placed where it already is instead.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void EngineFindNewContacts(ContactManager manager);

    private static bool _noEngineSearch;

    private void FindNewContacts(Body last)
    {
        if (!_noEngineSearch)
        {
            try { EngineFindNewContacts(_world.ContactManager); return; }
            catch (MissingMethodException) { _noEngineSearch = true; }
        }
        var p = last.Position;
        last.SetTransform(ref p, last.Rotation);
    }

    private void PrepareBodies(float dt)
    {
        _stillTeleported.Clear();
        FollowMovedObjects();
        if (_continuousEpoch != _bodySettingsEpoch) CountContinuous();
        DropStillKinematics();
        _interpolated.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            PrepareBody(_dynamic[i], dt);
            RememberPose(_dynamic[i]);
        }
        for (int i = 0; i < _motion.Count; i++) PrepareBody(_motion[i], dt);
    }

    private void PrepareBody(BodyRecord rec, float dt)
    {
        var body = rec.body;
        rec.awakeBefore = body.Awake;
        if (rec.rigidbody is not { } rb || body.BodyType == BodyType.Static || !body.Enabled) return;
        if (rec.moveAsked)
        {
            rec.moveAsked = false;
            PrepareMove(rec, rb, dt);
        }
        if (body.BodyType != BodyType.Dynamic) return;
        if (rec.manualGravity && body.Awake && rb.gravityScale != 0f)
        {
            var f = _world.Gravity * (body.Mass * rb.gravityScale);
            body.ApplyForce(ref f);
        }
        var freeze = rec.freezePosition;
        if (freeze != 0)
        {
            rec.frozenAt = body.Position;
            var v = body.LinearVelocity;
            if ((freeze & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((freeze & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            body.LinearVelocity = v;
        }
    }

    /// <summary>A move or turn asked for: the velocity that takes the body there in this step, the old one kept for after it.</summary>
    private static void PrepareMove(BodyRecord rec, Rigidbody2D rb, float dt)
    {
        var body = rec.body;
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
    }

    private void FinishBodies()
    {
        for (int i = 0; i < _dynamic.Count; i++) FinishBody(_dynamic[i]);
        for (int i = 0; i < _motion.Count; i++) FinishBody(_motion[i]);
    }

    private static void FinishBody(BodyRecord rec)
    {
        var body = rec.body;
        if (rec.rigidbody is null || body.BodyType == BodyType.Static) return;
        if (rec.restoreVelocity) { rec.restoreVelocity = false; body.LinearVelocity = rec.savedVelocity; }
        if (rec.restoreAngular) { rec.restoreAngular = false; body.AngularVelocity = rec.savedAngular; }
        // Frozen axes hold dynamic bodies only: kinematic ones go where code and their velocity take them.
        var freeze = rec.freezePosition;
        if (freeze != 0 && body.BodyType == BodyType.Dynamic)
        {
            var p = body.Position;
            if ((freeze & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = rec.frozenAt.X;
            if ((freeze & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = rec.frozenAt.Y;
            if (p != body.Position) body.SetTransform(ref p, body.Rotation);
        }
        if (rec.carried)
        {
            rec.carried = false;
            // Carried where code had put its object: the object is there already (and stays exactly there).
            var d = body.Position - rec.carriedTo;
            if (d.LengthSquared() <= CarriedSlack * CarriedSlack && body.Rotation == rec.writtenAngle)
            {
                rec.writtenPosition = body.Position;
                return;
            }
        }
        if (!rec.awakeBefore && !body.Awake) return;
        WriteTransform(rec);
    }

    /// <summary>Moves the object to its body: world position (z kept) and rotation about z.</summary>
    private static void WriteTransform(BodyRecord rec) => WritePose(rec, rec.body.Position, rec.body.Rotation);

    /// <summary>Puts the object at a pose of its body (where it is, or between its last two steps).</summary>
    private static void WritePose(BodyRecord rec, AVector2 p, float a)
    {
        var t = rec.transform;
        // Nothing moved since the object was last put where its body is: leave it (and its version) alone.
        if (p == rec.writtenPosition && a == rec.writtenAngle) return;
        rec.writtenPosition = p;
        Quaternion? turn = null;
        if (a != rec.writtenAngle)
        {
            rec.writtenAngle = a;
            turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
        // A body alone on its object, with no shapes on children, is the only one to hear of this move:
        // it is no move by code, so its watch need not even be told.
        var w = rec.childColliders == 0 && t.watchedBelow == 1 && t.watch is BodyWatch { soleRecord: not null } own ? own : null;
        if (w is not null) w.writing = true;
        t.SetWorldPose2D(p.X, p.Y, turn, onlyOwnWatch: w is not null);
        if (w is not null) { w.writing = false; rec.moved = false; return; }
        // The object and the shapes on its children moved with the body: that was no move by code.
        rec.moved = false;
        if (rec.childColliders > 0)
            foreach (var c in rec.colliders)
                if (c.state.onChild) c.state.moved = false;
    }

    // ---------------------------------------------------------------- transforms

    /// <summary>The object's turn about z in radians, from where its right axis points.</summary>
    internal static float AngleOf(Transform t) => AngleOf(t.rotation);

    private static float AngleOf(Quaternion q)
    {
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.X * q.Y + q.W * q.Z);
        return MathF.Atan2(y, x);
    }

    /// <summary>
    /// <see cref="AngleOf(Transform)"/> of a world rotation, kept on the record for the rotation it was
    /// last taken of: most objects moved by code are not turned, and the same bits give the same angle.
    /// </summary>
    private static float AngleOf(BodyRecord rec, Quaternion q)
    {
        if (Vector128.EqualsAll(q.AsVector128().AsInt32(), rec.seenRotation.AsVector128().AsInt32())) return rec.seenAngle;
        rec.seenRotation = q;
        return rec.seenAngle = AngleOf(q);
    }

    private static Vector2 Scale2(Transform t) { var s = t.lossyScale; return new Vector2(s.X, s.Y); }

    /// <summary>The transform was moved by code: put the body there and refit scaled shapes.</summary>
    private void Teleport(BodyRecord rec)
    {
        var t = rec.transform;
        // One walk up the parents for the place, the turn and the scale.
        t.GetWorldPlacement(out var pos, out var rotation, out var scale3);
        float angle = AngleOf(rec, rotation);
        var p = new AVector2(pos.X, pos.Y);
        var scale = new Vector2(scale3.X, scale3.Y);
        if (MoveByVelocity(rec, p, angle, scale)) return;
        bool byHand = rec.body.BodyType != BodyType.Dynamic;
        // Sleeping bodies resting on it would never notice it left (waking an awake body changes nothing,
        // so with none asleep, the usual case while the drink moves, its contacts need no walk).
        if (byHand)
        {
            if (_sleepersStep != _step) GatherSleepers();
            if (_sleepers.Count > 0) WakeTouching(rec.body);
            _stillTeleported.Add(rec);
        }
        rec.body.SetTransformIgnoreContacts(ref p, angle);
        _lastTeleported = rec.body;
        rec.writtenAngle = angle;
        rec.writtenPosition = p;
        rec.moved = false;
        if (rec.body.BodyType != BodyType.Static) rec.body.Awake = true;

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

    /// <summary>
    /// A kinematic body that code moves a short way without turning or scaling it (a bubble rising) goes
    /// there as a move asked for: the engine carries it in its step, as it carries every moving body, and
    /// wakes what it meets, so the move needs no placing of its own and no search for sleeping neighbours.
    /// </summary>
    private bool MoveByVelocity(BodyRecord rec, AVector2 p, float angle, Vector2 scale)
    {
        var body = rec.body;
        if (body.BodyType != BodyType.Kinematic || !body.Enabled || rec.childColliders > 0 || angle != rec.writtenAngle) return false;
        if (rec.rigidbody is not { moveTarget: null, rotateTarget: null } rb) return false;
        var d = p - body.Position;
        if (d.LengthSquared() > MaxCarriedMove * MaxCarriedMove || scale != rec.scale) return false;
        rec.moved = false;
        rec.carried = true;
        rec.carriedTo = p;
        rb.MovePosition(new Vector2(p.X, p.Y));
        return true;
    }

    // Farther than this in one step a move by code is a jump (a pooled object put back at its start), placed at once.
    private const float MaxCarriedMove = 0.5f;
    // How far the engine's sum of a velocity over a step may land from the target (rounding only).
    private const float CarriedSlack = 1e-4f;

    private void RefreshChildCollider(Collider2D c)
    {
        var st = c.state;
        st.moved = false;
        if (st.record is null) return;
        var place = PlacementOf(c, st.record);
        if (place.position == st.placement.position && place.angle == st.placement.angle && place.scale == st.placement.scale) return;
        BuildFixtures(c);
        ApplyMass(st.record);
    }

    /// <summary>Wakes the dynamic bodies near a body that was moved by hand (the engine would not).</summary>
    private void WakeAround(Body body)
    {
        // Only a sleeping body needs waking: with none asleep (the usual case while the drink moves) the
        // move asks nothing of the tree, and with a few their bounds are compared directly.
        if (_sleepersStep != _step) GatherSleepers();
        if (_sleepers.Count == 0) return;
        bool direct = _sleepers.Count <= DirectWakeBelow;
        var broadPhase = _world.ContactManager.BroadPhase;
        foreach (var f in body.FixtureList)
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                BoxOf(f, i, out var box);
                if (!direct) { _world.QueryAABB(_wakeQuery, ref box); continue; }
                for (int s = 0; s < _sleepers.Count; s++)
                {
                    var sleeper = _sleepers[s];
                    if (sleeper.Awake) continue;
                    foreach (var g in sleeper.FixtureList)
                        for (int child = 0; child < g.ProxyCount; child++)
                        {
                            // The tree's (enlarged) bounds, as the tree search would compare.
                            broadPhase.GetFatAABB(g.Proxies[child].ProxyId, out var other);
                            if (AABB.TestOverlap(ref box, ref other)) sleeper.Awake = true;
                        }
                }
            }
    }

    // The sleeping dynamic bodies, gathered once in a step when a body moved by hand first asks.
    private readonly List<Body> _sleepers = new();
    private int _sleepersStep = -1;
    private Body? _lastTeleported;
    private const int DirectWakeBelow = 16;

    private void GatherSleepers()
    {
        _sleepersStep = _step;
        _sleepers.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i].body;
            if (!b.Awake && b.Enabled && b.BodyType == BodyType.Dynamic) _sleepers.Add(b);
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
}
