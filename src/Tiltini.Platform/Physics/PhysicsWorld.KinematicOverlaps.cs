using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Tiltini.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The engine makes no contacts between two bodies that are not dynamic; a kinematic body moved
    /// by code must still meet the triggers it passes, so those overlaps are found here.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        // When no body that is not dynamic moved or changed since the last step, the overlaps are those
        // found then: they are marked again without a search. When bodies only moved (the bubbles rising,
        // the foam following the surface), only the overlaps of those are searched again: a moved kinematic
        // body against the still shapes, a moved static one against the kinematic bodies. Such bodies move
        // only when put where code moved their objects or by a velocity of their own, so only those are
        // looked at; any other change (shapes, switches, types, bodies coming or going) bumps the epoch and
        // brings a full search.
        bool same = _overlapEpoch == _searchedEpoch && _searchedStep == _step - 1;
        _carryOverlaps = false;
        bool onlyMoves = same;
        for (int i = 0; i < _searchMoved.Count; i++) _searchMoved[i].searchMoved = false;
        _searchMoved.Clear();
        _moved.Clear();
        _movedStill.Clear();
        for (int i = 0; i < _stillTeleported.Count; i++) Compare(_stillTeleported[i], ref same, ref onlyMoves);
        for (int i = 0; i < _motion.Count; i++) Compare(_motion[i], ref same, ref onlyMoves);
        _searchedEpoch = _overlapEpoch;
        _searchedStep = _step;
        _partialSearch = onlyMoves && !same;
        // Nothing moved: the contact pass marks the overlaps of the last step again as it walks the pairs.
        _carryOverlaps = same;
        if (same) return;
        if (_partialSearch)
        {
            int prev = _step - 1;
            for (int i = 0; i < _active.Count; i++)
            {
                if (_pairStates[i].manualStep != prev) continue;
                var pair = _active[i];
                if (_partialSearch && (pair.a.state.record is not { searchMoved: false } || pair.b.state.record is not { searchMoved: false })) continue;
                _pairStates[i].manualStep = _step;
            }
        }
        // The pieces a kinematic body could meet, sorted by layer, so that each kinematic shape looks only
        // at the layers it collides with (a bubble: the foam) instead of searching the tree around it.
        for (int l = 0; _pieceLayers != 0 && l < _piecesByLayer.Length; l++) _piecesByLayer[l].Clear();
        _pieceLayers = 0;
        if (!_partialSearch) GatherStill();
        else if (_movedStill.Count > 0) SearchAroundMovedStill();
        var searched = _partialSearch ? _moved : _kinematic;
        if (searched.Count == 0) return;
        // Only the layers some searched shape collides with are worth gathering (a bubble meets the foam,
        // not the other bubbles).
        int wanted = 0;
        for (int i = 0; i < searched.Count; i++)
        {
            var fixtures = searched[i].body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++) wanted |= (int)fixtures[k].CollidesWith;
        }
        var broadPhase = _world.ContactManager.BroadPhase;
        if (_stillFixturesEpoch != _overlapEpoch || _stillFixturesSettings != _bodySettingsEpoch) GatherStillFixtures();
        for (int bits = wanted & _stillFixtureLayers; bits != 0; bits &= bits - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount((uint)bits);
            var fixtures = _stillFixturesByLayer[layer];
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                var body = f.Body;
                // Checked again each step: a switch or a type may change without a new gathering.
                if (body is null || body.BodyType == BodyType.Dynamic || !body.Enabled || (int)f.CollisionCategories != 1 << layer) continue;
                // The broad phase's (enlarged) bounds: enough to rule pieces out, and already at hand.
                for (int child = 0; child < f.ProxyCount; child++)
                {
                    broadPhase.GetFatAABB(f.Proxies[child].ProxyId, out var box);
                    _piecesByLayer[layer].Add(new Piece(f, child, box));
                }
                _pieceLayers |= 1 << layer;
            }
        }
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
    private int _overlapEpoch, _searchedEpoch = -1, _searchedStep = -1;
    private bool _partialSearch;
    private readonly List<BodyRecord> _moved = new();
    private readonly List<BodyRecord> _movedStill = new();
    private readonly List<BodyRecord> _searchMoved = new();

    /// <summary>Has a body that is not dynamic changed since the last search? Notes it if so.</summary>
    private void Compare(BodyRecord rec, ref bool same, ref bool onlyMoves)
    {
        var body = rec.body;
        if (rec.index < 0 || body.BodyType == BodyType.Dynamic || rec.searchMoved) return;
        var p = body.Position;
        float a = body.Rotation;
        bool enabled = body.Enabled;
        int fixtureCount = body.FixtureList.Count;
        if (p == rec.searchedPosition && a == rec.searchedAngle && enabled == rec.searchedEnabled && fixtureCount == rec.searchedFixtures) return;
        bool kinematic = enabled && body.BodyType == BodyType.Kinematic;
        same = false;
        if (enabled != rec.searchedEnabled || fixtureCount != rec.searchedFixtures) onlyMoves = false;
        else if (!kinematic) _movedStill.Add(rec);
        rec.searchMoved = true;
        _searchMoved.Add(rec);
        rec.searchedPosition = p;
        rec.searchedAngle = a;
        rec.searchedEnabled = enabled;
        rec.searchedFixtures = fixtureCount;
        if (kinematic) _moved.Add(rec);
    }

    /// <summary>
    /// Searches the kinematic bodies that did not move around each static body that did: each pair of them
    /// is tested as the kinematic body's search would test it. The kinematic bodies are those of the last
    /// full search, which still holds, as no body came, went or changed type or switch since.
    /// </summary>
    private void SearchAroundMovedStill()
    {
        var broadPhase = _world.ContactManager.BroadPhase;
        for (int i = 0; i < _movedStill.Count; i++)
        {
            var still = _movedStill[i].body;
            if (!still.Enabled) continue;
            var fixtures = still.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (f.Tag is not Collider2D) continue;
                int category = (int)f.CollisionCategories;
                for (int child = 0; child < f.ProxyCount; child++)
                {
                    broadPhase.GetFatAABB(f.Proxies[child].ProxyId, out var box);
                    for (int j = 0; j < _kinematic.Count; j++)
                    {
                        var rec = _kinematic[j];
                        // A kinematic body that moved searches on its own, this static body among the still shapes.
                        if (rec.searchMoved) continue;
                        var mine = rec.body.FixtureList;
                        if (mine.Count == 0) continue;
                        rec.body.GetTransform(out var xa);
                        for (int m = 0; m < mine.Count; m++)
                        {
                            var own = mine[m];
                            if (((int)own.CollidesWith & category) == 0) continue;
                            for (int p = 0; p < own.Shape.ChildCount; p++)
                            {
                                own.Shape.ComputeAABB(out var ownBox, ref xa, p);
                                if (AABB.TestOverlap(ref ownBox, ref box)) { TestKinematicPair(rec, own, f); break; }
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>For a full search: every simulated kinematic body, and what each body that is not dynamic is like now.</summary>
    private void GatherStill()
    {
        _kinematic.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rec = _bodies[i];
            var body = rec.body;
            if (body.BodyType == BodyType.Dynamic) continue;
            rec.searchedPosition = body.Position;
            rec.searchedAngle = body.Rotation;
            rec.searchedEnabled = body.Enabled;
            rec.searchedFixtures = body.FixtureList.Count;
            if (body.Enabled && body.BodyType == BodyType.Kinematic) _kinematic.Add(rec);
        }
    }

    // The shapes of bodies that are not dynamic, by layer: gathered again only when shapes, filters, bodies
    // or their types change, so that a step reads the shapes of the layers it needs and no other body.
    private readonly List<Fixture>[] _stillFixturesByLayer = NewFixtureLists();
    private int _stillFixtureLayers, _stillFixturesEpoch = -1, _stillFixturesSettings = -1;

    private static List<Fixture>[] NewFixtureLists()
    {
        var lists = new List<Fixture>[PhysicsSettings.LayerCount];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Fixture>();
        return lists;
    }

    private void GatherStillFixtures()
    {
        _stillFixturesEpoch = _overlapEpoch;
        _stillFixturesSettings = _bodySettingsEpoch;
        for (int l = 0; l < _stillFixturesByLayer.Length; l++) _stillFixturesByLayer[l].Clear();
        _stillFixtureLayers = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].body;
            if (body.BodyType == BodyType.Dynamic) continue;
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (f.Tag is not Collider2D) continue;
                int layer = System.Numerics.BitOperations.TrailingZeroCount((uint)f.CollisionCategories);
                if (layer >= _stillFixturesByLayer.Length) continue;
                _stillFixturesByLayer[layer].Add(f);
                _stillFixtureLayers |= 1 << layer;
            }
        }
    }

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
        // The layers first: two numbers, where the colliders are objects to be looked at.
        if (((int)mine.CollidesWith & (int)other.CollisionCategories) == 0 || ((int)other.CollidesWith & (int)mine.CollisionCategories) == 0 || !otherBody.Enabled) return;
        if (mine.Tag is not Collider2D a || other.Tag is not Collider2D b || (!a.isTrigger && !b.isTrigger)) return;
        mine.Body.GetTransform(out var xa);
        otherBody.GetTransform(out var xb);
        for (int i = 0; i < mine.Shape.ChildCount; i++)
            for (int j = 0; j < other.Shape.ChildCount; j++)
                if (Overlap(mine.Shape, i, ref xa, other.Shape, j, ref xb))
                {
                    // GetPair may grow the table: take the index first, then read the field.
                    int index = GetPair(a, b, true).index;
                    _pairStates[index].manualStep = _step;
                    return;
                }
    }
}
