using System.Numerics;

namespace Tiltini.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The world placement is kept
/// and recomputed only when this transform or one above it changed: each transform counts its
/// recomputations, and a child's copy is valid while its own changes and its parent's count are the
/// ones it was made from, so a read costs a walk of comparisons up the chain and no arithmetic.
/// </summary>
public class Transform
{
    internal readonly List<Transform> children_ = new();
    private Transform? _parent;
    protected Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent { get => _parent; set => SetParent(value, true); }
    public IReadOnlyList<Transform> children => children_;
    public int childCount => children_.Count;
    public Transform GetChild(int i) => children_[i];
    public Transform root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    /// <summary>Raised when this transform's placement changes.</summary>
    internal int version;

    /// <summary>
    /// Told when this transform or one above it changes placement (physics bodies follow their objects).
    /// <see cref="watchedBelow"/> counts the watched transforms in this subtree, itself included, so that
    /// a change walks down only into branches where someone listens, and costs nothing elsewhere.
    /// </summary>
    internal TransformWatch? watch;
    internal int watchedBelow;

    // The world placement as last computed, and what it was computed from.
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private int _worldCount, _madeFromVersion = -1, _madeFromParentCount = -1;
    private Transform? _madeFromParent;

    /// <summary>Brings the kept world placement up to date; returns the number of its last recomputation.</summary>
    private int World()
    {
        var p = _parent;
        int parentCount = p?.World() ?? 0;
        if (_madeFromVersion == version && ReferenceEquals(_madeFromParent, p) && _madeFromParentCount == parentCount) return _worldCount;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = localPosition;
        if (p is null) { _world = local; _worldRotation = _localRotation; _worldScale = _localScale; }
        else
        {
            _world = local * p._world;
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _worldScale = p._worldScale * _localScale;
        }
        _madeFromVersion = version; _madeFromParent = p; _madeFromParentCount = parentCount;
        return ++_worldCount;
    }

    // The inverse of the kept world placement, made from recomputation number _inverseFromCount.
    private Matrix4x4 _inverseWorld;
    private Quaternion _inverseWorldRotation;
    private int _inverseFromCount = -1;

    /// <summary>
    /// Puts this transform at a world position in the plane (its depth kept) and, when given, a world
    /// rotation: what the position and rotation setters do, but through the parent's kept placement and
    /// its inverse, made once per placement of the parent, so that the many bodies under one parent
    /// each step cost no walk up the chain. <paramref name="onlyOwnWatch"/>: the caller is this transform's
    /// own watch and no transform below is watched, so that there is nobody to tell of the move.
    /// </summary>
    internal void SetWorldPose2D(float x, float y, Quaternion? turn, bool onlyOwnWatch = false)
    {
        var p = _parent;
        if (p is null)
        {
            var lp = localPosition;
            if (lp.X != x || lp.Y != y) localPosition = new Vector3(x, y, lp.Z);
            if (turn is { } r) localRotation = r;
            return;
        }
        int count = p.World();
        if (p._inverseFromCount != count)
        {
            if (!Matrix4x4.Invert(p._world, out p._inverseWorld))
            {
                // A parent squashed flat: the setters know how to place below it.
                p._inverseFromCount = -1;
                var old = position;
                if (old.X != x || old.Y != y) position = new Vector3(x, y, old.Z);
                if (turn is { } r) rotation = r;
                return;
            }
            p._inverseWorldRotation = Quaternion.Inverse(p._worldRotation);
            p._inverseFromCount = count;
        }
        bool plain = GetType() == typeof(Transform); // a rect transform keeps its position its own way
        var world = Vector3.Transform(plain ? _localPosition : localPosition, p._world);
        bool move = world.X != x || world.Y != y;
        if (move)
        {
            var local = Vector3.Transform(new Vector3(x, y, world.Z), p._inverseWorld);
            if (plain) _localPosition = local; else localPosition = local;
        }
        if (turn is { } q)
        {
            var inv = p._inverseWorldRotation;
            // In the plane (both turns about z alone, as for every body under a flat parent) the product is
            // a turn about z as well, unit but for rounding: four products and no normalisation.
            if (inv.X == 0f && inv.Y == 0f && q.X == 0f && q.Y == 0f)
                _localRotation = new Quaternion(0f, 0f, inv.W * q.Z + inv.Z * q.W, inv.W * q.W - inv.Z * q.Z);
            // One normalisation: the product of unit rotations is one but for rounding.
            else _localRotation = Quaternion.Normalize(inv * q);
            move = true;
        }
        // Position and turn are one change: one version, one word to whoever watches.
        if ((move && plain) || turn is not null)
        {
            if (onlyOwnWatch) version++;
            else Changed();
        }
    }

    /// <summary>This transform's placement changed (and so that of everything below it).</summary>
    internal void Changed()
    {
        version++;
        if (watchedBelow != 0) TellMoved();
    }

    private void TellMoved()
    {
        watch?.Moved();
        var list = children_;
        for (int i = 0; i < list.Count; i++) if (list[i].watchedBelow != 0) list[i].TellMoved();
    }

    /// <summary>Starts or stops telling <paramref name="w"/> about moves (one watcher per transform).</summary>
    internal void SetWatch(TransformWatch? w)
    {
        if (ReferenceEquals(watch, w)) return;
        int delta = (w is null ? 0 : 1) - (watch is null ? 0 : 1);
        watch = w;
        if (delta != 0) CountWatched(this, delta);
    }

    private static void CountWatched(Transform? from, int delta)
    {
        for (var t = from; t is not null; t = t._parent) t.watchedBelow += delta;
    }

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Quaternion rotation
    {
        get { if (_parent is null) return _localRotation; World(); return _worldRotation; }
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get { if (_parent is null) return localPosition; World(); return _world.Translation; }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>What <see cref="position"/> and <see cref="rotation"/> give, from one look at the kept placement.</summary>
    internal void GetWorldPlacement(out Vector3 worldPosition, out Quaternion worldRotation)
    {
        if (_parent is null) { worldPosition = localPosition; worldRotation = _localRotation; return; }
        World();
        worldPosition = _world.Translation;
        worldRotation = _worldRotation;
    }

    /// <summary>What <see cref="position"/>, <see cref="rotation"/> and <see cref="lossyScale"/> give, from one look at the kept placement.</summary>
    internal void GetWorldPlacement(out Vector3 worldPosition, out Quaternion worldRotation, out Vector3 worldScale)
    {
        if (_parent is null) { worldPosition = localPosition; worldRotation = _localRotation; worldScale = _localScale; return; }
        World();
        worldPosition = _world.Translation;
        worldRotation = _worldRotation;
        worldScale = _worldScale;
    }

    /// <summary>Product of the scales up the chain (rotation ignored, as is usual for 2D).</summary>
    public Vector3 lossyScale
    {
        get { if (_parent is null) return _localScale; World(); return _worldScale; }
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        World();
        return Vector3.Transform(local, _world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public void Rotate(float x, float y, float z) => localRotation = _localRotation * MathUtil.Euler(new Vector3(x, y, z));

    public void Translate(Vector3 delta) => position += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;

        var rt = Runtime.CurrentOrNull;
        if (_parent is null) rt?.Scenes.RemoveRoot(gameObject);
        else _parent.children_.Remove(this);

        if (watchedBelow != 0) CountWatched(_parent, -watchedBelow);
        _parent = newParent;
        if (watchedBelow != 0) CountWatched(newParent, watchedBelow);
        if (newParent is null)
        {
            if (rt is not null && !rt.BuildingTemplate) rt.Scenes.AddRoot(gameObject);
            else SetSceneRecursive(null);
        }
        else
        {
            newParent.children_.Add(this);
            SetSceneRecursive(newParent.gameObject.scene);
        }

        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = _parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        OnParentChanged();
        Changed();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) rt?.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    protected virtual void OnParentChanged() { }

    internal void SetSceneRecursive(Scene? s)
    {
        gameObject.scene = s;
        foreach (var c in children_) c.SetSceneRecursive(s);
    }

    public void SetAsLastSibling() => MoveSibling(int.MaxValue);
    public void SetAsFirstSibling() => MoveSibling(0);
    public void SetSiblingIndex(int i) => MoveSibling(i);

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.children_.IndexOf(this);
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    private void MoveSibling(int index)
    {
        if (_parent is null)
        {
            var roots = gameObject.scene?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        var list = _parent.children_;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Changed();
    }

    /// <summary>Child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children_) if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }
}
