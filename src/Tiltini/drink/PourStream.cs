using System.Numerics;
using Tiltini.Core.Audio;

namespace Tiltini.Drink;

/// <summary>
/// While the glass fills (the opening fill and every refill), a stream of the drink pours into it from above
/// the screen, with a pouring sound, and stirs the surface where it lands; when the fill ends the stream's
/// tail falls in after it. It shows why the drink does not follow the tilt while it fills.
/// </summary>
public sealed class PourStream : Component
{
    public GyroscopeMngNew? controller;
    public LiquidSurface? surface;
    public MeshGraphic? mesh;
    public AudioSource? sound;
    /// <summary>Where the stream starts, in the glass's canvas pixels: above the top of the screen.</summary>
    public float top = 1250f;
    public float width = 46f;
    /// <summary>How fast the stream's front and, at the end, its tail fall (canvas pixels per second).</summary>
    public float fallSpeed = 2600f;

    private float _head = float.NaN, _tail = float.NaN, _lastFill = -1f, _sinceRise = 1f, _clock, _sincePoke;

    /// <summary>Whether the drink is pouring in: a fill is running and the amount is rising.</summary>
    public bool Pouring { get; private set; }

    /// <summary>Whether any of the stream is in the air (it is, for a moment, after the fill has ended).</summary>
    public bool Visible => !float.IsNaN(_head);

    protected override void Awake()
    {
        if (mesh is not null) mesh.source = new Mesh(this);
    }

    protected override void Update()
    {
        var liquid = controller?._juiceBG;
        if (controller is null || liquid is null) return;
        float dt = Time.deltaTime;
        _clock += dt;
        float fill = liquid.fillAmount;
        // Rising now, or a moment ago (a frame of the fill animation can leave the amount where it was).
        _sinceRise = fill > _lastFill + 1e-6f && _lastFill >= 0f ? 0f : _sinceRise + dt;
        _lastFill = fill;
        bool pouring = controller.isRestarting && !controller.isRestart && fill < GyroscopeMngNew.FullFill - 1e-5f && _sinceRise < 0.25f;
        float bottom = SurfaceY();
        if (pouring)
        {
            if (!Pouring) { _head = top; _tail = top; }
            _tail = top;
            _head = MathF.Max(bottom, _head - fallSpeed * dt);
        }
        else if (Visible)
        {
            // The tail falls after the rest; the stream is gone once it reaches the drink.
            _tail -= fallSpeed * dt;
            _head = MathF.Max(bottom, _head - fallSpeed * dt);
            if (_tail <= bottom) _head = _tail = float.NaN;
        }
        if (Visible && _head <= bottom + 1f && surface is not null && (_sincePoke += dt) >= 0.12f)
        {
            // Where it lands it keeps the surface rippling.
            _sincePoke = 0f;
            surface.Splash(surface.glassSpace!.TransformPoint(new Vector3(Wobble(bottom), bottom, 0)), 2.5f);
        }
        if (pouring != Pouring) PlaySound(pouring);
        Pouring = pouring;
        if (sound is not null && AudioManager.HasInstance) sound.mute = !AudioManager.Instance.isSoundOn;
    }

    private void PlaySound(bool on)
    {
        if (sound is null) return;
        if (on) { sound.loop = true; sound.Play(); }
        else sound.Stop();
    }

    /// <summary>Where the stream meets the drink, straight down the middle of the glass.</summary>
    private float SurfaceY()
    {
        if (surface is null || surface.DrawnArea <= 0f || surface.shape is null) return surface?.shape?.floorY ?? 0f;
        var up = surface.Up;
        // The drink's surface line meets the middle of the glass (x = 0) at this height.
        return up.Y > 0.2f ? surface.SurfaceAt(0f) / up.Y : surface.shape.floorY;
    }

    /// <summary>The stream sways a little as it falls.</summary>
    private float Wobble(float y) => 5f * MathF.Sin(y * 0.013f - _clock * 9f) + 3f * MathF.Sin(y * 0.031f + _clock * 5f);

    private sealed class Mesh(PourStream s) : IMeshSource
    {
        public void PopulateMesh(UIDrawContext ctx, Rect rect) => s.Populate(ctx);
    }

    private void Populate(UIDrawContext ctx)
    {
        if (!Visible || controller?._juiceBG is not { } liquid || _tail <= _head) return;
        const int pieces = 16;
        var sprite = liquid.sprite;
        var color = liquid.color;
        for (int i = 0; i < pieces; i++)
        {
            float ya = _tail + (_head - _tail) * i / pieces, yb = _tail + (_head - _tail) * (i + 1) / pieces;
            // Thinner as it falls and speeds up.
            float wa = Half(ya), wb = Half(yb);
            float xa = Wobble(ya), xb = Wobble(yb);
            ctx.SpriteQuad(sprite, new Vector2(xb - wb, yb), new Vector2(xa - wa, ya), new Vector2(xa + wa, ya), new Vector2(xb + wb, yb),
                new Vector2(0.45f, 0.8f), new Vector2(0.45f, 0.9f), new Vector2(0.55f, 0.9f), new Vector2(0.55f, 0.8f), color);
        }
    }

    private float Half(float y) => width / 2f * (0.7f + 0.3f * Math.Clamp((y - (surface?.shape?.floorY ?? 0f)) / MathF.Max(1f, top), 0f, 1f));
}
