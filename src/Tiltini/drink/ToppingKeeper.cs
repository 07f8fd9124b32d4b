using System.Numerics;
using Tiltini.Core;

namespace Tiltini.Drink;

/// <summary>What the keeper knows of one topping; reset whenever the pool hands it out again.</summary>
public sealed class ToppingFlight : Component
{
    /// <summary>The topping has been inside the glass or over its opening.</summary>
    public bool entered;
    public bool spilled;
    /// <summary>It has been falling freely since it was dropped (so slowing down means it landed on something).</summary>
    public bool falling;
    /// <summary>It has splashed into the drink (once per drop: a topping bobbing at the surface does not stir it again).</summary>
    public bool splashed;
    /// <summary>Height of its centre above the level surface at the last frame (canvas pixels), for splashes.</summary>
    public float lastHeight = float.NaN;
    public Rigidbody2D? body;
    internal ToppingItemInGame? item;
    /// <summary>The collider's radius in world units, at the object's scale.</summary>
    public float radius = 0.3f;

    private int _homeLayer = -1;

    protected override void Awake()
    {
        _homeLayer = gameObject.layer;
        body = GetComponent<Rigidbody2D>();
        item = GetComponent<ToppingItemInGame>();
        if (GetComponent<CircleCollider2D>() is { } c) radius = c.radius * transform.lossyScale.X;
    }

    /// <summary>Back in a glass after it spilled (a wider glass now stands where it falls): it meets the glass again.</summary>
    internal void Unspill()
    {
        spilled = false;
        if (_homeLayer >= 0) gameObject.layer = _homeLayer;
    }

    protected override void OnEnable()
    {
        entered = false;
        spilled = false;
        falling = false;
        splashed = false;
        lastHeight = float.NaN;
        if (_homeLayer >= 0) gameObject.layer = _homeLayer;
        // Handed out again, it has not yet passed the top bound, whichever way it went back to the pool.
        if (item is not null) item.isInit = false;
    }
}

/// <summary>
/// Keeps the toppings in the world: one dropped beside the opening is led in, one that leaves the glass
/// (over the rim, or pushed out) no longer meets anything and falls, one that is off the screen goes back
/// to the pool, and one that lands in the drink splashes its surface.
/// </summary>
public sealed partial class ToppingKeeper : Component
{
    /// <summary>Where the toppings live while in play (the panel's and the T key's anchor).</summary>
    public Transform? anchor;
    public GlassFitter? glass;
    public LiquidSurface? surface;
    /// <summary>How high above the rim toppings count as heaped on the drink (canvas pixels); above that they are still falling in.</summary>
    public const float HeapHeight = 240f;

    /// <summary>The layer of a topping that has left the glass: it meets nothing.</summary>
    public int spilledLayer = -1;

    /// <summary>The steepest a heap over the opening stands (degrees): wet fruit on top of a steeper one slides off.</summary>
    public float heapSlope = 25f;
    /// <summary>How fast (world units per second) a topping too high on the heap slides outward, per canvas pixel it stands too high.</summary>
    public float slumpRate = 0.02f;
    /// <summary>Slower than this a topping lodged between two below it would never roll out of the groove.</summary>
    public float slumpMinSpeed = 0.8f, slumpMaxSpeed = 1.8f;
    /// <summary>Falling faster than this (world units per second) a topping is not on the heap yet.</summary>
    public float slumpFallSpeed = 1f;

    /// <summary>
    /// Before each physics step: a topping falling in beside the opening is steered over it by the time it
    /// reaches the rim, and one that stands higher on the heap over the opening than its slope allows slides
    /// outward, so the heap slumps and what the glass cannot hold goes over the rim.
    /// </summary>
    protected override void FixedUpdate()
    {
        FollowGlass();
        if (anchor is null || glass?.shape is not { } shape || glass.maskRect is not { } space) return;
        glass.MatchStanding();
        // No glass drawn: nothing leads a topping in or holds a heap.
        if (!glass.Standing) return;
        var g = Physics2D.gravity;
        // Both only help a glass that stands upright; tilted, the heap pours off on its own.
        if (g.Y > -0.8f * g.Length()) return;
        float ppu = CanvasSpace.PixelsPerUnit;
        float slope = MathF.Tan(heapSlope * MathUtil.Deg2Rad);
        float cx = (shape.leftLip.X + shape.rightLip.X) / 2f, hw = shape.RimHalfWidth;
        for (int i = anchor.childCount - 1; i >= 0; i--)
        {
            var t = anchor.GetChild(i);
            if (!t.gameObject.activeSelf || t.gameObject.GetComponent<ToppingFlight>() is not { spilled: false, body: { } rb } flight) continue;
            var p = space.InverseTransformPoint(t.position);
            if (p.Y < shape.rimY) continue;
            float off = p.X - cx;
            if (flight.entered)
            {
                if (MathF.Abs(off) > hw) continue;
                float excess = p.Y - shape.rimY - slope * (hw - MathF.Abs(off));
                // Only what rests on the heap slides: one still falling in is not held up by it yet.
                if (excess <= 0f || rb.velocity.Y < -slumpFallSpeed) continue;
                // Off the middle it slides away from it; at the very middle either way, by the topping.
                float side = MathF.Abs(off) > 1f ? MathF.Sign(off) : (i & 1) == 0 ? 1f : -1f;
                float speed = Math.Clamp(excess * slumpRate, slumpMinSpeed, slumpMaxSpeed);
                var v = rb.velocity;
                if (v.X * side < speed) rb.velocity = new Vector2(side * speed, v.Y);
                continue;
            }
            if (MathF.Abs(off) <= hw) continue;
            float edge = MathF.Max(0f, hw - flight.radius * ppu);
            float targetX = cx + Math.Clamp(off, -edge, edge);
            float fall = MathF.Max(0.15f, MathF.Sqrt(2f * (p.Y - shape.rimY) / ppu / MathF.Max(1f, -g.Y)));
            rb.velocity = new Vector2((targetX - p.X) / ppu / fall, rb.velocity.Y);
        }
    }

    /// <summary>
    /// After the frame's physics: which toppings are in the glass and which have left it, what is off the
    /// screen, and what lands in the drink.
    /// </summary>
    protected override void Update()
    {
        FollowGlass();
        if (anchor is null) return;
        var cam = Camera.main;
        var centre = cam?.transform.position ?? Vector3.Zero;
        float halfH = cam?.orthographicSize ?? CanvasSpace.OrthographicSize, halfW = halfH * (cam?.aspect ?? CanvasSpace.Width / CanvasSpace.Height);
        var pool = PoolManager.Instance;
        var shape = glass?.shape;
        var space = glass?.maskRect;
        var up = surface?.Up ?? Vector2.UnitY;
        for (int i = anchor.childCount - 1; i >= 0; i--)
        {
            var t = anchor.GetChild(i);
            var go = t.gameObject;
            if (!go.activeSelf || go.GetComponent<ToppingFlight>() is not { } flight) continue;
            var pos = t.position;
            float r = flight.radius;
            float dx = MathF.Abs(pos.X - centre.X), dy = pos.Y - centre.Y;
            // Gone off the screen: back to the pool (a topping is never left flying or lying out of sight).
            if (dx > halfW + r || dy < -halfH - r || dy > halfH)
            {
                if (flight.item is { } item) item.isInit = false;
                if (pool is not null) pool.DespawnObject(go);
                else go.SetActive(false);
                continue;
            }
            if (flight.spilled || shape is null || space is null) continue;
            var p3 = space.InverseTransformPoint(pos);
            var p = new Vector2(p3.X, p3.Y);
            bool overOpening = p.Y >= shape.rimY && MathF.Abs(p.X) <= shape.RimHalfWidth;
            if (shape.Contains(p) || (overOpening && p.Y < shape.rimY + HeapHeight))
            {
                // Inside, or heaped on the drink over the opening: it belongs to the glass.
                flight.entered = true;
            }
            else if (!flight.entered && p.Y >= shape.rimY && flight.body is { } fb)
            {
                // Still on its way in from above, unless it has come to rest on the heap.
                float speed = Vector2.Dot(fb.velocity, Physics2D.gravity) / MathF.Max(1e-3f, Physics2D.gravity.Length());
                if (speed > 1f) flight.falling = true;
                else if (flight.falling && speed < 0.3f) flight.entered = true;
                if (!flight.entered || overOpening) continue;
                flight.spilled = true;
                if (spilledLayer >= 0) go.layer = spilledLayer;
                continue;
            }
            else if (overOpening)
            {
                // Landed on the heap high over the opening: it is part of the drink's crown.
            }
            else if (flight.entered || p.Y < shape.rimY)
            {
                // Out over the rim, pushed out, or fallen past the glass: it meets nothing more and falls away.
                flight.spilled = true;
                if (spilledLayer >= 0) go.layer = spilledLayer;
                continue;
            }
            if (surface is null) continue;
            float h = Vector2.Dot(up, p) - surface.Level;
            if (!flight.splashed && flight.lastHeight > 0f && h <= 0f && surface.DrawnArea > 0f && flight.body is { } rb)
            {
                flight.splashed = true;
                float into = -Vector2.Dot(rb.velocity, up);
                if (into > 0.3f) surface.Splash(pos, into);
            }
            flight.lastHeight = h;
        }
    }
}
