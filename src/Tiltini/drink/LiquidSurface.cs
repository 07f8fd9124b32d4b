using System.Numerics;

namespace Tiltini.Drink;

/// <summary>
/// The drink as the player sees it: the inside of the glass below a level surface that holds exactly the
/// amount of drink (the liquid image's fill, from nothing at 0.333 to the glass's full amount at 0.6003)
/// at the liquid's tilt. After every frame it puts the surface marks (the foam's anchor and the "Mask"
/// area's top edge) on that level, lets the surface slosh, hides bubbles above it, and draws the drink and
/// its foam band along the moving surface. The wave is only drawn: the amount and the drain do not see it.
/// </summary>
public sealed class LiquidSurface : Component
{
    public Image? liquid;
    /// <summary>Objects put on the level, in the liquid's own space (the foam's anchor and the "Mask" area).</summary>
    public Transform? surfaceMark, maskArea;
    /// <summary>The glass's inside space (canvas pixels around its centre).</summary>
    public Transform? glassSpace;
    public Transform? bubbles;
    public MeshGraphic? body, foamBand;
    public Sprite? foamSprite;
    public float foamHeight = DrinkTuning.FoamHeight;
    /// <summary>Canvas pixels of surface per width of the foam picture.</summary>
    public float foamSpan = DrinkTuning.FoamSpan;

    public GlassShape? shape;
    /// <summary>The area the full fill (0.6003) stands for, in square canvas pixels.</summary>
    public float fullArea;

    public const int Nodes = DrinkTuning.SurfaceNodes;
    public readonly Wave wave = new(Nodes);

    /// <summary>This frame's level: unit up of the liquid, height along it, the drawn area and the surface's ends.</summary>
    public Vector2 Up { get; private set; } = Vector2.UnitY;
    public float Level { get; private set; }
    public float DrawnArea { get; private set; }
    private float _u0, _u1;
    private bool _hasChord;

    private Vector2 _cachedUp;
    private float _cachedArea = -1f;
    private float _lastAngle = float.NaN;
    private Vector3 _smoothAccel = new(0, -1, 0);
    private bool _haveAccel, _stirring;

    /// <summary>The area the glass holds at a fill amount: nothing at or below 0.333, the full area at 0.6003.</summary>
    public float AreaFor(float fill)
    {
        float share = (fill - GyroscopeMngNew.EmptyFill) / (GyroscopeMngNew.FullFill - GyroscopeMngNew.EmptyFill);
        if (share <= 0f || shape is null) return 0f;
        return MathF.Min(shape.Area, share * fullArea);
    }

    /// <summary>Forgets the cached level (a new glass was fitted).</summary>
    public void Refit()
    {
        _cachedArea = -1f;
        wave.Clear();
        _offset = 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        Place();
        Slosh(Math.Min(Time.deltaTime, DrinkTuning.LongestSloshStep));
        HideBubblesAboveSurface();
    }

    /// <summary>Finds the level for the present fill and tilt and moves the marks onto it.</summary>
    public void Place()
    {
        if (liquid is null || shape is null) return;
        var up3 = liquid.transform.up;
        var up = Vector2.Normalize(new Vector2(up3.X, up3.Y));
        float area = AreaFor(liquid.fillAmount);
        if (up != _cachedUp || area != _cachedArea)
        {
            _cachedUp = up; _cachedArea = area;
            Up = up;
            DrawnArea = area;
            Level = shape.LevelFor(up, area);
            _hasChord = area > 0f && shape.Chord(up, Level, out _u0, out _u1);
        }
        SetLocalY(surfaceMark, Level);
        SetLocalY(maskArea, Level);
    }

    private static void SetLocalY(Transform? t, float y)
    {
        if (t is null) return;
        var p = t.localPosition;
        if (p.X != 0f || p.Y != y) t.localPosition = new Vector3(0f, y, p.Z);
    }

    // ---------------------------------------------------------------- the wave

    private void Slosh(float dt)
    {
        if (liquid is null || dt <= 0f) return;
        float angle = liquid.transform.eulerAngles.Z;
        float turned = float.IsNaN(_lastAngle) ? 0f : MathUtil.DeltaAngle(_lastAngle, angle) * MathUtil.Deg2Rad;
        _lastAngle = angle;

        // Jolts: the phone's acceleration against its own smoothed value, along the surface.
        var a = Input.acceleration;
        if (!_haveAccel) { _smoothAccel = a; _haveAccel = true; }
        var jolt = a - _smoothAccel;
        _smoothAccel += (a - _smoothAccel) * DrinkTuning.JoltSmoothing;
        var along = new Vector2(Up.Y, -Up.X);
        float sideways = jolt.X * along.X + jolt.Y * along.Y;
        float strength = jolt.Length();

        float halfChord = _hasChord ? (_u1 - _u0) / 2f : 0f;
        if (halfChord > 1f)
        {
            // The drink lags a turn of the glass: the first mode is pushed against the turn.
            // A flick of the phone turns the drink by many degrees a frame: past a few the push stops growing.
            float turn = Math.Clamp(turned, -DrinkTuning.TurnPushLimit, DrinkTuning.TurnPushLimit);
            wave.Push(halfChord * turn * DrinkTuning.TurnPush, Math.Clamp(sideways, -DrinkTuning.ShoveLimit, DrinkTuning.ShoveLimit) * halfChord * DrinkTuning.ShovePush);
            if (strength > DrinkTuning.StirStart) wave.Stir(strength * DrinkTuning.StirPush, Runtime.Current.Random, newShake: !_stirring);
            _stirring = strength > DrinkTuning.StirStart || (_stirring && strength > DrinkTuning.StirHold);
        }
        wave.Step(dt, halfChord);
        _offset = KeepAmount();
    }

    /// <summary>The offset at which the waving surface draws the held area: a secant step or two from the flat level.</summary>
    private float KeepAmount()
    {
        if (!_hasChord || shape is null || DrawnArea <= 0f || wave.Spread < DrinkTuning.FlatSpread) return 0f;
        float width = MathF.Max(1f, _u1 - _u0);
        float tolerance = DrawnArea * DrinkTuning.AreaTolerance;
        float x0 = 0f, a0 = WavyArea(0f) - DrawnArea;
        if (MathF.Abs(a0) <= tolerance) return 0f;
        float x1 = -a0 / width, a1 = WavyArea(x1) - DrawnArea;
        for (int i = 0; i < 4 && MathF.Abs(a1) > tolerance && a1 != a0; i++)
        {
            float x2 = x1 - a1 * (x1 - x0) / (a1 - a0);
            x0 = x1; a0 = a1;
            x1 = x2; a1 = WavyArea(x1) - DrawnArea;
        }
        return x1;
    }

    /// <summary>The area drawn below the waving surface raised by <paramref name="offset"/>: column by column, trimmed by the glass.</summary>
    private float WavyArea(float offset)
    {
        var sh = shape!;
        var along = new Vector2(Up.Y, -Up.X);
        var (uMin, uMax) = sh.Extent(along);
        float v0 = Level + offset;
        int n = wave.Count;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < n; i++) { lo = MathF.Min(lo, wave[i]); hi = MathF.Max(hi, wave[i]); }
        // Everything below the wave's lowest point is whole; only the band it moves in is cut into columns.
        sh.PrepareBand(Up, v0 + lo - 1f, v0 + hi + 1f);
        float du = (_u1 - _u0) / (n - 1);
        float area = sh.AreaBelowBand() + sh.BandAreaInColumn(along, uMin - 1f, _u0, v0 + wave[0], v0 + wave[0]);
        for (int i = 0; i + 1 < n; i++)
            area += sh.BandAreaInColumn(along, _u0 + i * du, _u0 + (i + 1) * du, v0 + wave[i], v0 + wave[i + 1]);
        area += sh.BandAreaInColumn(along, _u1, uMax + 1f, v0 + wave[n - 1], v0 + wave[n - 1]);
        return area;
    }

    /// <summary>A splash where a body crosses the surface at <paramref name="world"/> with <paramref name="speed"/> (world units per second).</summary>
    public void Splash(Vector3 world, float speed)
    {
        if (!_hasChord || glassSpace is null) return;
        var p = glassSpace.InverseTransformPoint(world);
        float u = p.X * Up.Y - p.Y * Up.X;
        float s = (u - _u0) / (_u1 - _u0);
        if (s < 0f || s > 1f) return;
        wave.Poke(s, -MathF.Min(speed, DrinkTuning.SplashSpeedLimit) * DrinkTuning.SplashPush);
    }

    /// <summary>Height (along <see cref="Up"/>) of the drawn surface at a position along it; beyond its ends it runs on flat.</summary>
    public float SurfaceAt(float u) => Level + _offset + WaveAt(u);

    /// <summary>
    /// How far the top of the waving foam stands above the level that holds the drink: where the glass trims a crest
    /// (at a slanted wall, or past the ends of the surface), the wave alone would draw more or less drink than
    /// there is, so the whole surface moves by this much to draw exactly the amount held.
    /// </summary>
    private float _offset;

    /// <summary>The area the waving surface draws at the moment (square canvas pixels): the held area, but for rounding.</summary>
    public float WavingArea => _hasChord && shape is not null && DrawnArea > 0f ? WavyArea(_offset) : 0f;

    /// <summary>
    /// How far the foam band reaches above the drink's surface: not at all. The head of foam is the top of the
    /// drink (a head above the surface would draw more drink the longer the surface, so a glass turned on
    /// its side would look fuller while it drains).
    /// </summary>
    public float FoamAbove => 0f;

    /// <summary>Height of the drawn surface above the level at a position along it.</summary>
    public float WaveAt(float u)
    {
        if (!_hasChord) return 0f;
        return wave.At((u - _u0) / (_u1 - _u0));
    }

    private void HideBubblesAboveSurface()
    {
        if (bubbles is null || glassSpace is null) return;
        var along = new Vector2(Up.Y, -Up.X);
        int count = bubbles.childCount;
        for (int i = 0; i < count; i++)
        {
            var b = bubbles.GetChild(i);
            if (!b.gameObject.activeSelf || b.gameObject.GetComponent<Image>() is not { } img) continue;
            var p3 = glassSpace.InverseTransformPoint(b.position);
            var p = new Vector2(p3.X, p3.Y);
            float h = Vector2.Dot(Up, p) - SurfaceAt(Vector2.Dot(along, p));
            float alpha = DrawnArea > 0f && h < 0f ? 1f : 0f;
            if (img.color.a != alpha) img.color = img.color with { a = alpha };
        }
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws the drink: columns across the glass from below its lowest point up to the moving surface (the glass's mask trims them).</summary>
    internal sealed class BodyMesh(LiquidSurface s) : IMeshSource
    {
        public void PopulateMesh(UIDrawContext ctx, Rect rect) => s.PopulateBody(ctx);
    }

    internal sealed class FoamMesh(LiquidSurface s) : IMeshSource
    {
        public void PopulateMesh(UIDrawContext ctx, Rect rect) => s.PopulateFoam(ctx);
    }

    private Vector2 P(float u, float v) => new Vector2(Up.Y, -Up.X) * u + Up * v;

    private void PopulateBody(UIDrawContext ctx)
    {
        if (shape is null || liquid is null || DrawnArea <= 0f || !_hasChord) return;
        var along = new Vector2(Up.Y, -Up.X);
        float uMin = float.MaxValue, uMax = float.MinValue, vMin = float.MaxValue;
        foreach (var p in shape.outline)
        {
            float u = Vector2.Dot(along, p), v = Vector2.Dot(Up, p);
            if (u < uMin) uMin = u;
            if (u > uMax) uMax = u;
            if (v < vMin) vMin = v;
        }
        uMin -= 4f; uMax += 4f; vMin -= 4f;
        float depth = (shape.rimY - shape.floorY) * 1.15f;
        var sprite = liquid.sprite;
        var color = liquid.color;
        float FracX(float u) => (u - uMin) / (uMax - uMin);
        float FracY(float v) => Math.Clamp(0.97f - (Level - v) / depth, 0f, 1f);
        void Column(float ua, float ub, float ta, float tb)
        {
            if (ub <= ua) return;
            float va = Level + _offset + ta, vb = Level + _offset + tb;
            ctx.SpriteQuad(sprite, P(ua, vMin), P(ua, va), P(ub, vb), P(ub, vMin),
                new Vector2(FracX(ua), FracY(vMin)), new Vector2(FracX(ua), FracY(va)), new Vector2(FracX(ub), FracY(vb)), new Vector2(FracX(ub), FracY(vMin)), color);
        }
        int n = wave.Count;
        float du = (_u1 - _u0) / (n - 1);
        Column(uMin, _u0, wave[0], wave[0]);
        for (int i = 0; i + 1 < n; i++) Column(_u0 + i * du, _u0 + (i + 1) * du, wave[i], wave[i + 1]);
        Column(_u1, uMax, wave[n - 1], wave[n - 1]);
    }

    private void PopulateFoam(UIDrawContext ctx)
    {
        if (DrawnArea <= 0f || !_hasChord) return;
        int n = wave.Count;
        float du = (_u1 - _u0) / (n - 1);
        // Only the picture's dense head is drawn, its top on the surface (its crest would show the drink through its gaps).
        float below = foamHeight * DrinkTuning.FoamHeadShare, above = FoamAbove, top = DrinkTuning.FoamHeadShare;
        var color = Color.white;
        float FracX(float u) => 0.5f + u / foamSpan;
        for (int i = -1; i < n; i++)
        {
            // One extra piece at each end reaches into the walls, which the mask trims.
            float ua = i < 0 ? _u0 - 24f : _u0 + i * du;
            float ub = i < 0 ? _u0 : i == n - 1 ? _u1 + 24f : _u0 + (i + 1) * du;
            float ta = wave[Math.Clamp(i, 0, n - 1)], tb = wave[Math.Clamp(i + 1, 0, n - 1)];
            float va = Level + _offset + ta, vb = Level + _offset + tb;
            ctx.SpriteQuad(foamSprite, P(ua, va - below), P(ua, va + above), P(ub, vb + above), P(ub, vb - below),
                new Vector2(FracX(ua), 0f), new Vector2(FracX(ua), top), new Vector2(FracX(ub), top), new Vector2(FracX(ub), 0f), color);
        }
    }

    protected override void Awake()
    {
        if (body is not null) body.source = new BodyMesh(this);
        if (foamBand is not null) foamBand.source = new FoamMesh(this);
    }
}

/// <summary>
/// A chain of damped springs across the surface: each node is pulled back to the level, coupled to its
/// neighbours (so a disturbance travels and reflects at the walls) and damped so that it settles within a
/// second or two. Displacements are in canvas pixels along the liquid's up; their mean stays zero, so
/// the drawn amount does not change.
/// </summary>
public sealed class Wave
{
    private readonly float[] _h, _v;
    public float stiffness = DrinkTuning.WaveStiffness, coupling = DrinkTuning.WaveCoupling, damping = DrinkTuning.WaveDamping, limit = DrinkTuning.WaveLimit;
    public Wave(int nodes) { _h = new float[nodes]; _v = new float[nodes]; }

    public int Count => _h.Length;
    public float this[int i] => _h[i];

    /// <summary>The difference between the highest and the lowest node at the moment.</summary>
    public float Spread
    {
        get { float lo = float.MaxValue, hi = float.MinValue; foreach (var h in _h) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); } return hi - lo; }
    }

    /// <summary>The largest displacement at the moment.</summary>
    public float Amplitude
    {
        get { float m = 0f; foreach (var h in _h) m = MathF.Max(m, MathF.Abs(h)); return m; }
    }

    public void Clear() { Array.Clear(_h); Array.Clear(_v); }

    /// <summary>Height at a fraction (0..1) of the way across, between nodes.</summary>
    public float At(float s)
    {
        float x = Math.Clamp(s, 0f, 1f) * (_h.Length - 1);
        int i = Math.Min((int)x, _h.Length - 2);
        return _h[i] + (_h[i + 1] - _h[i]) * (x - i);
    }

    /// <summary>Pushes the sloshing mode: a tilt of the surface (pixels at each end) and a sideways shove.</summary>
    public void Push(float tilt, float shove)
    {
        int n = _h.Length;
        for (int i = 0; i < n; i++)
        {
            float s = 2f * i / (n - 1) - 1f;
            _v[i] += tilt * s * DrinkTuning.WavePushGain + shove * s * DrinkTuning.WavePushGain;
        }
    }

    private readonly float[] _stir = new float[DrinkTuning.WaveStirModes];

    /// <summary>
    /// A shake: the first few standing waves pushed, each by an amount drawn once per shake (kicks drawn
    /// afresh every frame would cancel out), so the surface heaves rather than jitters.
    /// </summary>
    public void Stir(float strength, Rng random, bool newShake)
    {
        if (newShake)
            for (int m = 0; m < _stir.Length; m++)
                _stir[m] = (random.Value < 0.5f ? -1f : 1f) * random.Range(0.5f, 1f) / MathF.Sqrt(m + 1);
        int n = _h.Length;
        for (int m = 0; m < _stir.Length; m++)
        {
            float amount = _stir[m] * strength * DrinkTuning.WaveStirGain;
            for (int i = 0; i < n; i++) _v[i] += amount * MathF.Cos((m + 1) * MathF.PI * i / (n - 1));
        }
    }

    /// <summary>A kick at one place (a topping landing), spread over its neighbours.</summary>
    public void Poke(float s, float velocity)
    {
        float x = Math.Clamp(s, 0f, 1f) * (_h.Length - 1);
        int i = (int)MathF.Round(x);
        for (int k = -2; k <= 2; k++)
        {
            int j = i + k;
            if (j >= 0 && j < _h.Length) _v[j] += velocity * (k == 0 ? 1f : MathF.Abs(k) == 1 ? 0.5f : 0.2f);
        }
    }

    public void Step(float dt, float halfChord)
    {
        int n = _h.Length;
        int steps = Math.Max(1, (int)MathF.Ceiling(dt * DrinkTuning.WaveStepRate));
        float h = dt / steps;
        float cap = MathF.Max(0f, halfChord * limit);
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < n; i++)
            {
                float left = _h[i > 0 ? i - 1 : i], right = _h[i < n - 1 ? i + 1 : i];
                float acc = -stiffness * _h[i] + coupling * (left + right - 2f * _h[i]) - damping * _v[i];
                _v[i] += acc * h;
            }
            float meanH = 0f, meanV = 0f;
            for (int i = 0; i < n; i++) { _h[i] += _v[i] * h; meanH += _h[i]; meanV += _v[i]; }
            meanH /= n; meanV /= n;
            float peak = 0f;
            for (int i = 0; i < n; i++)
            {
                _h[i] -= meanH;
                _v[i] -= meanV;
                peak = MathF.Max(peak, MathF.Abs(_h[i]));
            }
            // Too high a wave is scaled down whole: cutting off its crests would leave flat tops and sharp steps.
            if (peak > cap)
            {
                float k = cap / peak;
                for (int i = 0; i < n; i++) { _h[i] *= k; _v[i] *= k; }
            }
        }
    }
}
