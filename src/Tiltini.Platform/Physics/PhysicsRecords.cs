using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform.Physics;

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
    public int id, index, childColliders, queryStamp;
    // Places in the world's list of dynamic bodies and of moving kinematic ones (-1: not in it).
    public int dynamicIndex = -1, motionIndex = -1;
    /// <summary>The object (or a parent) was moved by code since the body was last put there.</summary>
    public bool moved;
    public Vector2 scale;
    public float writtenAngle, solidArea;
    /// <summary>The body's only shape when that is a solid circle (most toppings): buoyancy takes a short way.</summary>
    public Fixture? soleCircle;
    // That circle's radius, centre in body space and layer bit, kept here (refreshed with the fixture's)
    // so that a fluid reads only the record and the body for it, each step.
    public float soleRadius;
    public AVector2 soleCentre;
    public int soleCategories;
    public bool awakeBefore, manualGravity, restoreVelocity, restoreAngular;
    // Copies of what each step asks of the rigidbody (kept by its setters and the world), so that the step
    // reads the record and the engine body alone: a move or turn asked for, axes held, drawn between poses.
    public bool moveAsked, interpolate;
    // A kinematic body moved by code that the engine carries in this step, and where code put it.
    public bool carried;
    public AVector2 carriedTo;
    public RigidbodyConstraints2D freezePosition;
    public AVector2 savedVelocity, frozenAt, writtenPosition;
    public float savedAngular;
    // Where the body started its last step, for interpolated drawing.
    public AVector2 previousPosition;
    public float previousAngle;
    // The last world rotation of the object read when it was moved by code, and its angle (a zero
    // rotation gives the zero angle, so a new record's pair agrees).
    public Quaternion seenRotation;
    public float seenAngle;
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
        id = childColliders = queryStamp = 0;
        index = dynamicIndex = motionIndex = -1;
        moved = false;
        scale = default;
        writtenAngle = solidArea = savedAngular = 0f;
        soleCircle = null;
        soleRadius = 0f;
        soleCentre = default;
        soleCategories = 0;
        awakeBefore = manualGravity = restoreVelocity = restoreAngular = false;
        moveAsked = interpolate = carried = false;
        freezePosition = RigidbodyConstraints2D.None;
        savedVelocity = frozenAt = writtenPosition = searchedPosition = default;
        searchedAngle = seenAngle = 0f;
        seenRotation = default;
        searchedEnabled = searchMoved = false;
        searchedFixtures = -1;
    }
}

/// <summary>The world's bookkeeping for one collider.</summary>
internal sealed class ColliderState
{
    /// <summary>Non-zero while registered; a new number for each registration, so old contacts never match a new one.</summary>
    public int regId;
    public int index = -1, layer;
    public BodyRecord? record;
    public bool ownsRecord, onChild;
    /// <summary>On a child of its body's object: that child (or one between) moved since the shape was placed.</summary>
    public bool moved;
    public ShapePlacement placement;
    public GameObject? lastBodyObject;
    /// <summary>The body's object its hooks were last taken with (none: its own), once it has been attached.</summary>
    public GameObject? hooksBodyObject;
    public bool hooksAttached;
    public List<Fixture> fixtures = new();
    public readonly Receivers receivers = new();
    /// <summary>The hooks its receivers take, as of the world's component and attachment counts in <see cref="hooksKey"/>.</summary>
    public HookMask hooks;
    public long hooksKey = -1;
    /// <summary>Bumped by every geometry or surface change of the collider.</summary>
    public int shapeVersion;
    /// <summary>Engine fixtures of the last build, off any body, reusable while the version and placement match.</summary>
    public List<Fixture> spare = new();
    public int builtVersion, spareVersion;
    public ShapePlacement sparePlacement;
}

/// <summary>
/// The world's watch on one object's transform: the body records made for it and the colliders on it.
/// A move marks them, and the watch queues itself, so that a step looks only at what moved.
/// </summary>
internal sealed class BodyWatch(List<BodyWatch> queue) : TransformWatch
{
    public readonly List<BodyRecord> records = new(1);
    /// <summary>The record when it is the only one (what a body writing back its pose asks, each step).</summary>
    public BodyRecord? soleRecord;
    public readonly List<Collider2D> colliders = new(1);
    public bool queued, layerChanged;
    /// <summary>The watch of a body putting its own object where the body is; nothing else watches here.</summary>
    public bool writing;

    internal override void Moved()
    {
        if (writing) return;
        for (int i = 0; i < records.Count; i++) records[i].moved = true;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].state.onChild) colliders[i].state.moved = true;
        Queue();
    }

    internal override void LayerChanged()
    {
        layerChanged = true;
        Queue();
    }

    private void Queue()
    {
        if (queued) return;
        queued = true;
        queue.Add(this);
    }

    public bool Empty => records.Count == 0 && colliders.Count == 0;
}

internal enum ContactEvent { Enter, Stay, Exit }

/// <summary>Two colliders in contact: who they are, and what their hooks are given (the counts are in <see cref="PairState"/>).</summary>
internal sealed class ContactPair
{
    public long key;
    public Collider2D a = null!, b = null!;
    public ColliderState stateA = null!, stateB = null!;
    /// <summary>Place in the world's active pairs, and of its state in the world's array of them.</summary>
    public int idA, idB, index;
    public bool trigger;
    public Vector2 impactVelocity;
    public Collision2D? collisionA, collisionB;
    // The hooks each side's receivers take, as of the component and attachment counts in the state's hooksKey.
    public HookMask hooksA, hooksB;

    public void Reset(long key, Collider2D a, Collider2D b, bool trigger)
    {
        this.key = key; this.a = a; this.b = b; this.trigger = trigger;
        stateA = a.state; stateB = b.state;
        idA = a.state.regId; idB = b.state.regId;
        impactVelocity = default;
    }

    public void Clear() { a = null!; b = null!; stateA = stateB = null!; }
}

/// <summary>
/// What each step reads of a pair: how many engine contacts join it, what was last reported and whether
/// its hooks want the next event. Kept side by side in one array in the order of the active pairs, so
/// that the pass over pairs nothing happens to (most of them, most steps) reads one small block of
/// memory rather than an object per pair.
/// </summary>
internal struct PairState
{
    /// <summary>The component and attachment counts when the pair's hooks were last looked up.</summary>
    public long hooksKey;
    public int count, manualStep;
    /// <summary>The world's count of ended registrations when both colliders were last seen registered.</summary>
    public int liveAt;
    /// <summary>The step the pair last stopped touching (or was made, if it has not touched yet).</summary>
    public int quietSince;
    /// <summary>The hooks either side takes (as of <see cref="hooksKey"/>).</summary>
    public HookMask hooks;
    public bool trigger, touching, ended;
    /// <summary>Either side takes this pair's stays (as of <see cref="hooksKey"/>).</summary>
    public bool staysHeard;

    public static PairState New(bool trigger, int liveAt, int quietSince) =>
        new() { hooksKey = -1, manualStep = -1, liveAt = liveAt, quietSince = quietSince, trigger = trigger };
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

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The cache's types are components' GetType(); Component keeps their methods.")]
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

    private static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                   System.Reflection.BindingFlags.NonPublic, null, new[] { arg }, null);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components that receive a collider's contact hooks: those on its object and on its body's
/// object. Rebuilt only when either object's component list changes or the collider changes body.
/// </summary>
internal sealed class Receivers
{
    // Room for the usual few receivers from the start: a pooled object meeting its first contact long after
    // the scene began must not allocate in the middle of play.
    public Component[] items = new Component[4];
    public HookMask[] masks = new HookMask[4];
    public int count;
    private HookMask _mask;
    private GameObject? _go, _bodyGo;
    private int _goVersion = -1, _bodyVersion = -1, _attachEpoch = -1;

    /// <summary>The hooks wanted, while nothing changed since the last look (the usual case): a few comparisons.</summary>
    public bool TryMask(GameObject go, int attachEpoch, out HookMask mask)
    {
        mask = _mask;
        return attachEpoch == _attachEpoch && ReferenceEquals(go, _go) && go.componentsVersion == _goVersion &&
            (_bodyGo is null || _bodyGo.componentsVersion == _bodyVersion);
    }

    public HookMask Refresh(GameObject go, GameObject? bodyGo, int attachEpoch)
    {
        _attachEpoch = attachEpoch;
        if (go == _go && bodyGo == _bodyGo && go.componentsVersion == _goVersion &&
            (bodyGo is null || bodyGo.componentsVersion == _bodyVersion))
            return _mask;
        _go = go; _bodyGo = bodyGo;
        _goVersion = go.componentsVersion;
        count = 0; _mask = HookMask.None;
        Collect(go.components);
        if (bodyGo is not null)
        {
            _bodyVersion = bodyGo.componentsVersion;
            Collect(bodyGo.components);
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
