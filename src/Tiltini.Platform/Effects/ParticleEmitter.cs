using System.Numerics;

namespace Tiltini.Platform.Effects;

/// <summary>
/// Bursts of small pictures thrown out from the object: each particle leaves at a random speed within
/// <see cref="spread"/> degrees of <see cref="direction"/>, falls with <see cref="gravity"/>, turns, shrinks or
/// grows along <see cref="sizeOverLife"/>, fades and dies after its lifetime. Particles live in the world, so
/// moving the emitter afterwards leaves the ones already thrown where they are.
/// <para>
/// Every particle lives in one array made when the emitter wakes (<see cref="maxParticles"/> long; a burst
/// beyond it drops the rest), and all of an emitter's particles are drawn from one atlas picture in a row,
/// so a running emitter allocates nothing and costs one batch.
/// </para>
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    /// <summary>The picture of one particle; the atlas's soft circle when none is set.</summary>
    public Sprite? sprite;
    /// <summary>Particles thrown by <see cref="Play"/> (and again every <see cref="duration"/> when looping).</summary>
    public int burstCount = 24;
    /// <summary>Particles per second while playing, on top of the bursts.</summary>
    public float rate;
    /// <summary>Seconds one play lasts; a looping emitter starts again after it.</summary>
    public float duration = 1f;
    public bool loop;
    /// <summary>
    /// Plays whenever the object is switched on: the burst comes at the emitter's next update, so settings
    /// made and moves done in the frame it was shown (or added) count.
    /// </summary>
    public bool playOnEnable = true;

    /// <summary>The colour particles are born with; they turn towards <see cref="endColor"/> over their life.</summary>
    public Color startColor = Color.white;
    /// <summary>The colour at the end of a particle's life; the start colour when not set.</summary>
    public Color? endColor;
    /// <summary>Opacity falls to 0 over each particle's life (unless <see cref="alphaOverLife"/> says otherwise).</summary>
    public bool fade = true;
    /// <summary>Opacity by fraction of life (0..1), instead of the plain fade.</summary>
    public AnimationCurve? alphaOverLife;

    /// <summary>Launch speed range, world units per second.</summary>
    public Vector2 speed = new(2f, 4f);
    /// <summary>Launch direction in degrees (0 = right, 90 = up), turned with the object.</summary>
    public float direction = 90f;
    /// <summary>Width of the launch cone in degrees (360 = every way).</summary>
    public float spread = 360f;
    /// <summary>Particles are born anywhere within this many world units of the object.</summary>
    public float radius;
    /// <summary>Acceleration, world units per second squared.</summary>
    public Vector2 gravity = new(0f, -6f);
    /// <summary>Share of speed lost per second (air resistance).</summary>
    public float drag;
    /// <summary>Lifetime range in seconds.</summary>
    public Vector2 lifetime = new(0.6f, 1f);
    /// <summary>Size range at birth, world units across.</summary>
    public Vector2 size = new(0.15f, 0.3f);
    /// <summary>Size multiplier by fraction of life (0..1); constant when not set.</summary>
    public AnimationCurve? sizeOverLife;
    /// <summary>Turning speed range, degrees per second.</summary>
    public Vector2 spin = new(-180f, 180f);
    /// <summary>The most particles alive at once; set before the emitter wakes.</summary>
    public int maxParticles = 256;
    /// <summary>Runs on real time, so that effects play on through a hit-stop or a paused game.</summary>
    public bool useUnscaledTime;

    private struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, size, angle, spin;
    }

    [NotCopied] private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] private int _count;
    [NotCopied] private bool _playing, _playPending;
    [NotCopied] private float _playTime, _rateDebt;
    [NotCopied] private Vector2 _lo, _hi;

    /// <summary>Particles alive now.</summary>
    public int particleCount => _count;
    /// <summary>Emitting, or with particles still alive.</summary>
    public bool isPlaying => _playing || _count > 0;
    /// <summary>Emitting (a stopped emitter may still have particles in the air).</summary>
    public bool isEmitting => _playing;

    protected internal override void Awake() => EnsurePool();

    protected internal override void OnEnable() => _playPending = playOnEnable;

    /// <summary>A hidden effect is over: shown again, it starts afresh.</summary>
    protected internal override void OnDisable()
    {
        _playPending = false;
        Stop(clear: true);
    }

    private void EnsurePool()
    {
        int n = Math.Max(1, maxParticles);
        if (_particles.Length != n)
        {
            var next = new Particle[n];
            int keep = Math.Min(_count, n);
            Array.Copy(_particles, next, keep);
            _particles = next;
            _count = keep;
        }
    }

    /// <summary>Starts a play: one burst now, then the rate until <see cref="duration"/> (for ever when looping).</summary>
    public void Play()
    {
        // A single burst is over once thrown; only a rate or a loop keeps emitting.
        _playing = rate > 0f || loop;
        _playTime = 0f;
        _rateDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; particles in the air live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Throws <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        count = Comfort.Particles(count);
        if (count <= 0) return;
        EnsurePool();
        var rng = (Runtime.CurrentOrNull ?? throw new InvalidOperationException("No runtime is running")).Random;
        var t = transform;
        var origin = t.position;
        var q = t.rotation;
        float turn = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        int room = _particles.Length - _count;
        if (count > room) count = room;
        if (_count == 0) { _lo = new Vector2(float.MaxValue); _hi = new Vector2(float.MinValue); }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _particles[_count++];
            float a = (direction + turn + (rng.Value - 0.5f) * spread) * (MathF.PI / 180f);
            float v = rng.Range(speed.X, speed.Y);
            p.velocity = new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v);
            p.position = new Vector2(origin.X, origin.Y);
            if (radius > 0f)
            {
                float ra = rng.Value * MathF.Tau, rr = radius * MathF.Sqrt(rng.Value);
                p.position += new Vector2(MathF.Cos(ra) * rr, MathF.Sin(ra) * rr);
            }
            p.age = 0f;
            p.life = MathF.Max(0.01f, rng.Range(lifetime.X, lifetime.Y));
            p.size = MathF.Max(0f, rng.Range(size.X, size.Y));
            p.angle = rng.Value * 360f;
            p.spin = rng.Range(spin.X, spin.Y);
            float half = p.size * SizeAt(0f) * 0.5f;
            _lo = Vector2.Min(_lo, p.position - new Vector2(half));
            _hi = Vector2.Max(_hi, p.position + new Vector2(half));
        }
    }

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_playPending) { _playPending = false; Play(); return; } // newborn particles show where they start
        Simulate(dt);
    }

    /// <summary>Moves everything on by <paramref name="dt"/> seconds (what each frame does).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing)
        {
            _playTime += dt;
            if (rate > 0f)
            {
                _rateDebt += rate * dt;
                int n = (int)_rateDebt;
                _rateDebt -= n;
                Emit(n);
            }
            if (_playTime >= duration)
            {
                if (loop && duration > 0f) { _playTime -= duration; Emit(burstCount); }
                else _playing = false;
            }
        }
        if (_count == 0) return;
        var g = gravity * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        var ps = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                p = ps[--_count]; // the last takes the dead one's place
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            float half = p.size * SizeAt(p.age / p.life) * 0.5f;
            lo = Vector2.Min(lo, p.position - new Vector2(half));
            hi = Vector2.Max(hi, p.position + new Vector2(half));
            i++;
        }
        _lo = lo; _hi = hi;
    }

    private float SizeAt(float f) => sizeOverLife?.Evaluate(f) ?? 1f;

    private Color ColorAt(float f)
    {
        var c = endColor is { } end ? Color.Lerp(startColor, end, f) : startColor;
        float a = alphaOverLife?.Evaluate(f) ?? (fade ? 1f - f : 1f);
        return c with { a = c.a * Math.Clamp(a, 0f, 1f) };
    }

    /// <summary>The bounds of the live particles as of the last step, with those born since.</summary>
    public override bool TryGetBounds(out Rect bounds)
    {
        if (_count == 0 || _lo.X > _hi.X) { bounds = default; return false; }
        bounds = Rect.MinMax(_lo.X, _lo.Y, _hi.X, _hi.Y);
        return true;
    }

    /// <summary>The picture drawn: the set one, else the atlas's soft circle.</summary>
    internal Sprite? DrawnSprite => sprite ??= Sprites.Library?.Get("circle_soft");

    /// <summary>Writes one quad per live particle, all from <paramref name="s"/>; world to canvas by the camera's view.</summary>
    internal void Populate(DrawList list, Sprite s, in WorldView view)
    {
        UIDrawContext.Resolve(s, out var tex, out int page, out var raw);
        var t0 = UIDrawContext.Texel(s, 0, 0); var t1 = UIDrawContext.Texel(s, 0, 1);
        var t2 = UIDrawContext.Texel(s, 1, 1); var t3 = UIDrawContext.Texel(s, 1, 0);
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref ps[i];
            float f = p.age / p.life;
            float half = p.size * SizeAt(f) * 0.5f;
            if (half <= 0f) continue;
            var color = ColorAt(f);
            if (color.a <= 0.002f) continue;
            float rad = p.angle * (MathF.PI / 180f);
            float cos = MathF.Cos(rad) * half, sin = MathF.Sin(rad) * half;
            // Corners: bottom-left, top-left, top-right, bottom-right of the turned square, from its centre.
            var mid = view.ToCanvas(p.position);
            var ax = view.Scale(new Vector2(cos, sin)); var ay = view.Scale(new Vector2(-sin, cos));
            ref var c = ref list.Add();
            c.op = DrawOp.Quad; c.texture = tex; c.page = page; c.raw = raw;
            c.p0 = mid - ax - ay; c.p1 = mid - ax + ay;
            c.p2 = mid + ax + ay; c.p3 = mid + ax - ay;
            c.t0 = t0; c.t1 = t1; c.t2 = t2; c.t3 = t3;
            c.color = color;
        }
    }
}

/// <summary>The main camera's view of the world in canvas pixels, with its roll.</summary>
internal readonly struct WorldView
{
    private readonly Vector2 _cam, _centre;
    private readonly float _ppu, _cos, _sin;

    public WorldView(Vector2 camPos, float ppu, float rollRadians)
    {
        _cam = camPos; _ppu = ppu;
        _centre = new Vector2(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        _cos = MathF.Cos(-rollRadians); _sin = MathF.Sin(-rollRadians);
    }

    /// <summary>A world-space length and direction in canvas pixels (turned, not moved).</summary>
    public Vector2 Scale(Vector2 v) => new((v.X * _cos - v.Y * _sin) * _ppu, (v.X * _sin + v.Y * _cos) * _ppu);

    public Vector2 ToCanvas(Vector2 world)
    {
        float dx = world.X - _cam.X, dy = world.Y - _cam.Y;
        return new Vector2((dx * _cos - dy * _sin) * _ppu, (dx * _sin + dy * _cos) * _ppu) + _centre;
    }
}
