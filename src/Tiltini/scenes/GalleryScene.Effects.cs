/*
 * Builds five gallery pages and holds the components that animate them. BuildEffectPages sends
 * each builder through Page, which makes a canvas group for text and a separate world object for
 * sprites and emitters, both hidden, and appends them to two lists kept in step. The particle,
 * shake and curve builders finish by adding a driver component to the world object and handing it
 * what it moves and the label it writes. Those drivers remember the last state shown, so a label
 * is written only on a change. The pictures page has no driver and decodes while it is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Tiltini.Scenes;

/// <summary>The gallery's pages of the runtime's effects: world objects drawn above the gallery's canvas.</summary>
public static partial class GalleryScene
{
    /// <summary>World objects of these pages draw above the gallery's canvas (order 0), behind nothing.</summary>
    private const int EffectOrder = 5;

    /// <summary>
    /// The order of these calls is the order in which the pages join the lists.
    /// </summary>
    private static void BuildEffectPages(Transform root, List<CanvasGroup> pages, List<GameObject?> worlds)
    {
        Page(root, pages, worlds, "Scenes", BuildScenes);
        Page(root, pages, worlds, "Particles", BuildParticles);
        Page(root, pages, worlds, "Shake", BuildShake);
        Page(root, pages, worlds, "Curves", BuildCurves);
        Page(root, pages, worlds, "Pictures", BuildPictures);
    }

    /// <summary>
    /// A page and its world object are added together, so the same index finds both; adding to one
    /// list alone would pair later pages with the wrong world.
    /// </summary>
    private static void Page(Transform root, List<CanvasGroup> pages, List<GameObject?> worlds, string name, Action<Transform, GameObject> build)
    {
        // The margins are 120 at the bottom and 180 at the top, which puts the page's centre 30
        // below the picture's. OnPage adds that 30 back when it turns a world point into a page
        // position.
        var page = UIFactory.Stretch(root, name, 0, GalleryLayout.EffectPageBottom, 0, GalleryLayout.PageTop).gameObject.AddComponent<CanvasGroup>();
        page.alpha = 0;
        var world = new GameObject(name + "World");
        // The world is switched off before build fills it, so emitters and drivers receive their
        // fields while still inactive.
        world.SetActive(false);
        build(page.transform, world);
        pages.Add(page);
        worlds.Add(world);
    }

    /// <summary>A world point as a position in a page (whose centre sits below the picture's).</summary>
    private static Vector2 OnPage(Vector2 world) => new(world.X * CanvasSpace.PixelsPerUnit, world.Y * CanvasSpace.PixelsPerUnit + GalleryLayout.EffectPageLift);

    private static Text PageText(Transform page, string name, string text, float y, int size = 40, bool bold = false) =>
        UIFactory.Text(page, name, text, size, new Vector2(0, y), GalleryLayout.PageTextSize, color: GalleryLayout.Ink, bold: bold);

    /// <summary>
    /// The shared settings come before the callback, so a caller can override them, as the shake
    /// page's burst does with its sorting order. A null sprite leaves the emitter's own setting
    /// untouched.
    /// </summary>
    private static ParticleEmitter Emitter(GameObject world, string name, Vector2 at, string? sprite, Action<ParticleEmitter> set)
    {
        var go = new GameObject(name);
        go.transform.SetParent(world.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        var e = go.AddComponent<ParticleEmitter>();
        e.sortingOrder = EffectOrder;
        if (sprite is not null) e.sprite = Platform.Rendering.Sprites.Get(sprite);
        set(e);
        return e;
    }

    /// <summary>
    /// Callers that want a size in units pass a scale of 1 and rescale afterwards from the sprite's
    /// own size. They test the sprite for null first, and without one the scale stays at 1.
    /// </summary>
    private static SpriteRenderer WorldSprite(Transform parent, string name, string sprite, Vector2 at, float scale, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Platform.Rendering.Sprites.Get(sprite);
        sr.sortingOrder = order;
        return sr;
    }

    // ---------------- particles ----------------

    private static void BuildParticles(Transform page, GameObject world)
    {
        PageText(page, "Caption", "Particles: one batch per emitter", GalleryLayout.PageCaptionY, 42, bold: true);
        var list = new List<ParticleEmitter>
        {
            Emitter(world, "Fountain", GalleryLayout.FountainAt, null, e =>
            {
                // No burst, only a stream: 90 a second living at most 1.4 s comes to about 126
                // alive at once, which stays under the cap of 200.
                e.burstCount = 0; e.rate = 90; e.loop = true; e.direction = 90; e.spread = 18; e.speed = new Vector2(6f, 7.5f);
                e.gravity = new Vector2(0, -9f); e.lifetime = new Vector2(1.1f, 1.4f); e.size = new Vector2(0.2f, 0.34f);
                e.alphaOverLife = new AnimationCurve(new(0, 1), new(0.5f, 0.9f), new(1, 0));
                e.sizeOverLife = AnimationCurve.Linear(0, 1, 1, 0.35f);
                e.startColor = new Color(0.3f, 0.75f, 1f); e.endColor = new Color(0.2f, 0.3f, 0.95f); e.maxParticles = 200;
            }),
            Emitter(world, "Coins", GalleryLayout.CoinsAt, "coin", e =>
            {
                // A coin lives at most 1.2 s and the burst repeats every 1.4 s, so one dozen is
                // gone before the next appears.
                e.burstCount = 12; e.loop = true; e.duration = 1.4f; e.direction = 90; e.spread = 70; e.speed = new Vector2(3f, 5f);
                e.gravity = new Vector2(0, -9f); e.lifetime = new Vector2(0.9f, 1.2f); e.size = new Vector2(0.3f, 0.42f); e.spin = new Vector2(-200, 200);
            }),
            Emitter(world, "Confetti", GalleryLayout.ConfettiAt, "confetti_1", e =>
            {
                e.burstCount = 60; e.loop = true; e.duration = 1.6f; e.speed = new Vector2(1.5f, 4.5f); e.gravity = new Vector2(0, -3f);
                e.drag = 0.8f; e.lifetime = new Vector2(1.2f, 1.6f); e.size = new Vector2(0.16f, 0.3f); e.spin = new Vector2(-540, 540);
                e.alphaOverLife = new AnimationCurve(new(0, 1), new(0.7f, 1), new(1, 0));
            }),
            Emitter(world, "Confetti2", GalleryLayout.ConfettiAt, "confetti_3", e =>
            {
                // Shares its place and its 1.6 s cycle with the emitter above, so the two sprites
                // burst as one cloud. An emitter takes one sprite, hence the second one.
                e.burstCount = 40; e.loop = true; e.duration = 1.6f; e.speed = new Vector2(1f, 4f); e.gravity = new Vector2(0, -3f);
                e.drag = 0.8f; e.lifetime = new Vector2(1.2f, 1.6f); e.size = new Vector2(0.16f, 0.3f); e.spin = new Vector2(-540, 540);
                e.alphaOverLife = new AnimationCurve(new(0, 1), new(0.7f, 1), new(1, 0));
            }),
            Emitter(world, "Splash", GalleryLayout.SplashAt, null, e =>
            {
                e.burstCount = 50; e.loop = true; e.duration = 1.2f; e.direction = 90; e.spread = 120; e.speed = new Vector2(3f, 6.5f);
                e.gravity = new Vector2(0, -11f); e.lifetime = new Vector2(0.9f, 1.2f); e.size = new Vector2(0.2f, 0.42f);
                e.sizeOverLife = AnimationCurve.EaseInOut(0, 1, 1, 0.45f);
                e.alphaOverLife = new AnimationCurve(new(0, 1), new(0.6f, 1), new(1, 0));
                e.startColor = new Color(1f, 0.62f, 0.1f); e.endColor = new Color(0.9f, 0.15f, 0.25f);
            }),
        };
        // PageText centres its line at x = 0, so the position is set again here to move the label
        // sideways under its emitter.
        PageText(page, "FountainLabel", "fountain: a rate, shrinking", OnPage(GalleryLayout.FountainLabelAt).Y, 30).rectTransform.anchoredPosition = OnPage(GalleryLayout.FountainLabelAt);
        PageText(page, "SplashLabel", "splash: a burst, colour over life", OnPage(GalleryLayout.SplashLabelAt).Y, 30).rectTransform.anchoredPosition = OnPage(GalleryLayout.SplashLabelAt);
        var status = PageText(page, "Status", "", GalleryLayout.PageStatusY, 36, bold: true);
        // The meter sits on the world object, so it counts only while this page's world is active.
        // It gets its emitters after their callbacks have run, because its Start sizes a table
        // from their maxParticles.
        var meter = world.AddComponent<ParticleMeter>();
        meter.emitters = list.ToArray();
        meter.label = status;
    }

    // ---------------- shake and hit-stop ----------------

    private static void BuildShake(Transform page, GameObject world)
    {
        PageText(page, "Caption", "Camera shake 2 / 30 / 0.5 s and a hit-stop", GalleryLayout.PageCaptionY, 40, bold: true);
        // Order -5 keeps this picture under the canvas at 0, unlike the ring, fruit and knife, so
        // the page's text and frame stay readable over it.
        var bg = WorldSprite(world.transform, "Backdrop", "knife_bg", Vector2.Zero, 1f, -5);
        // Each axis is scaled on its own to 1.2 times the picture, about 6.75 x 12 units. That
        // leaves roughly half a unit at each side and one above and below, so the shaken camera
        // shows no edge.
        if (bg.sprite is { } s) bg.transform.localScale = new Vector3(CanvasSpace.WorldWidth / s.size.X * GalleryLayout.ShakeBackdropOverscan, CanvasSpace.WorldHeight / s.size.Y * GalleryLayout.ShakeBackdropOverscan, 1);
        var ring = WorldSprite(world.transform, "Ring", "ring_1", GalleryLayout.RingAt, 1f, EffectOrder);
        if (ring.sprite is { } rs) ring.transform.localScale = new Vector3(GalleryLayout.RingWidth / rs.size.X, GalleryLayout.RingWidth / rs.size.X, 1);
        for (int i = 0; i < 6; i++)
        {
            // Six fruit stand 60° apart: fruit 2 (i = 1) lies at 60°, or about (0.31, 0.54) for a
            // radius of 0.62.
            float a = i * MathF.Tau / 6f;
            var fruit = WorldSprite(world.transform, "Fruit" + (i + 1), "fruit_" + (i + 1), Vector2.Zero, 1f, EffectOrder + 1);
            // Once parented, the fruit's position and scale are in the ring's local space, so the
            // ring's own scale multiplies them and its turning carries the fruit round.
            fruit.transform.SetParent(ring.transform, false);
            fruit.transform.localPosition = new Vector3(MathF.Cos(a) * GalleryLayout.FruitRadius, MathF.Sin(a) * GalleryLayout.FruitRadius, 0);
            if (fruit.sprite is { } fs) fruit.transform.localScale = new Vector3(GalleryLayout.FruitWidth / fs.size.X, GalleryLayout.FruitWidth / fs.size.X, 1);
        }
        ring.gameObject.AddComponent<GallerySpinner>().degreesPerSecond = GalleryLayout.RingDegreesPerSecond;
        // A frame on the canvas, which does not shake, around where the ring rests: the shaken world moves against it.
        var centre = OnPage(GalleryLayout.RingAt);
        const float half = GalleryLayout.RestFrameHalf * CanvasSpace.PixelsPerUnit, thick = GalleryLayout.RestFrameThickness;
        var frameColour = GalleryLayout.RestFrameTint;
        // Four thin bars make the square: each is centred half a side from the middle and is a
        // whole side long, 3 world units turned into pixels.
        UIFactory.Image(page, "RestTop", Platform.Rendering.Sprites.Get("white"), centre + new Vector2(0, half), new Vector2(2 * half, thick), frameColour);
        UIFactory.Image(page, "RestBottom", Platform.Rendering.Sprites.Get("white"), centre - new Vector2(0, half), new Vector2(2 * half, thick), frameColour);
        UIFactory.Image(page, "RestLeft", Platform.Rendering.Sprites.Get("white"), centre - new Vector2(half, 0), new Vector2(thick, 2 * half), frameColour);
        UIFactory.Image(page, "RestRight", Platform.Rendering.Sprites.Get("white"), centre + new Vector2(half, 0), new Vector2(thick, 2 * half), frameColour);
        var knife = WorldSprite(world.transform, "Knife", "knife_1", GalleryLayout.KnifeRestAt, 1f, EffectOrder + 1);
        if (knife.sprite is { } ks) knife.transform.localScale = new Vector3(GalleryLayout.KnifeHeight / ks.size.Y, GalleryLayout.KnifeHeight / ks.size.Y, 1);
        var hit = Emitter(world, "Hit", GalleryLayout.HitAt, null, e =>
        {
            // The burst waits for GalleryHitter to call Play on each strike. Unscaled time keeps
            // its particles flying while the hit-stop holds game time still, and the higher order
            // draws them over the knife.
            e.playOnEnable = false; e.burstCount = 60; e.direction = 270; e.spread = 220; e.speed = new Vector2(2f, 6f);
            e.gravity = new Vector2(0, -10f); e.lifetime = new Vector2(0.5f, 0.9f); e.size = new Vector2(0.2f, 0.45f);
            e.sizeOverLife = AnimationCurve.Linear(0, 1, 1, 0.3f); e.useUnscaledTime = true;
            e.startColor = new Color(1f, 0.95f, 0.5f); e.endColor = new Color(1f, 0.4f, 0.15f); e.sortingOrder = EffectOrder + 2;
        });
        var status = PageText(page, "Status", "", GalleryLayout.PageStatusY, 34, bold: true);
        var hitter = world.AddComponent<GalleryHitter>();
        hitter.knife = knife.transform;
        hitter.burst = hit;
        hitter.label = status;
    }

    // ---------------- curves and the on-screen test ----------------

    private static void BuildCurves(Transform page, GameObject world)
    {
        PageText(page, "Caption", "Curves: clamp, loop, ping-pong", GalleryLayout.PageCaptionY, 42, bold: true);
        var panel = UIFactory.Image(page, "Plot", Platform.Rendering.Sprites.Get("panel_bg"), GalleryLayout.PlotAt, GalleryLayout.PlotSize, GalleryLayout.Card);
        // This curve is the source for all three rows and is also handed to the driver as the
        // spinner's speed. Its keys run from 0 to 1 s.
        var shape = new AnimationCurve(new(0, 0.15f), new(0.35f, 1f), new(0.7f, 0.45f), new(1f, 0.8f)).SmoothTangents();
        var wraps = new[] { CurveWrap.Clamp, CurveWrap.Loop, CurveWrap.PingPong };
        var markers = new RectTransform[3];
        var curves = new AnimationCurve[3];
        for (int row = 0; row < 3; row++)
        {
            // Each row needs a curve of its own, since the wrap modes belong to the curve; setting
            // them on one shared curve would make the rows look alike.
            var c = new AnimationCurve(shape.keys.ToArray()) { preWrapMode = wraps[row], postWrapMode = wraps[row] };
            curves[row] = c;
            // The base lines fall at 230, -10 and -250. GalleryCurves calls PlotRow with the same
            // index, which keeps the markers on their dots.
            float baseY = GalleryLayout.PlotRow(row);
            UIFactory.Text(panel.transform, "Name" + row, wraps[row].ToString(), 34, GalleryLayout.Below(baseY, GalleryLayout.PlotNameAt), GalleryLayout.PlotNameSize, TextAnchor.MiddleLeft, GalleryLayout.Ink, bold: true);
            // The keys' span, 0..1 s, sits in the middle of a plot from -1 to 3 s.
            var span = UIFactory.Image(panel.transform, "Span" + row, Platform.Rendering.Sprites.Get("white"), GalleryLayout.Below(baseY, GalleryLayout.PlotSpanAt), GalleryLayout.PlotSpanSize, GalleryLayout.PlotSpanTint);
            // The band and the dots are only drawn, so they are kept from taking touches.
            span.raycastTarget = false;
            // Both ends are included, giving 61 dots: i = 0 is -1 s, i = 15 is 0 s and i = 60 is 3
            // s.
            for (int i = 0; i <= GalleryLayout.PlotSeconds * GalleryLayout.PlotDotsPerSecond; i++)
            {
                float t = GalleryLayout.PlotStart + i / (float)GalleryLayout.PlotDotsPerSecond;
                var dot = UIFactory.Image(panel.transform, "Dot", Platform.Rendering.Sprites.Get("circle_soft"), PlotPoint(t, c.Evaluate(t), baseY), GalleryLayout.PlotDotSize, GalleryLayout.Ink);
                dot.raycastTarget = false;
            }
            // The marker starts at time 0, where the curve is 0.15: on the first row that is x =
            // -350 + 200 = -150 and y = 230 - 125 + 24 = 129. GalleryCurves moves it from then on.
            markers[row] = UIFactory.Image(panel.transform, "Marker" + row, Platform.Rendering.Sprites.Get("circle_soft"), PlotPoint(0, c.Evaluate(0), baseY), GalleryLayout.PlotMarkerSize, GalleryLayout.Accent).rectTransform;
        }
        var spinner = WorldSprite(world.transform, "CurveSpin", "fruit_7", GalleryLayout.SpinnerAt, 1f, EffectOrder);
        if (spinner.sprite is { } ss) spinner.transform.localScale = new Vector3(GalleryLayout.SpinnerWidth / ss.size.X, GalleryLayout.SpinnerWidth / ss.size.X, 1);
        var mover = WorldSprite(world.transform, "Wanderer", "fruit_2", GalleryLayout.WandererAt, 1f, EffectOrder);
        if (mover.sprite is { } ms) mover.transform.localScale = new Vector3(GalleryLayout.WandererWidth / ms.size.X, GalleryLayout.WandererWidth / ms.size.X, 1);
        var onScreen = PageText(page, "OnScreen", "", GalleryLayout.PageStatusY, 34, bold: true);
        PageText(page, "SpinLabel", "left: spun by a curve, forwards and back; right: on screen or not", OnPage(GalleryLayout.SpinLabelAt).Y, 28);
        var driver = world.AddComponent<GalleryCurves>();
        driver.curves = curves; driver.markers = markers;
        // The spinner's speed uses the unwrapped source curve, so the rows' wrap modes have no
        // effect on it.
        driver.spinner = spinner.transform; driver.speed = shape;
        driver.wanderer = mover; driver.label = onScreen;
    }

    /// <summary>Where (t, v) of a curve lies on the plot, whose row has its base line at <paramref name="baseY"/>.</summary>
    internal static Vector2 PlotPoint(float t, float v, float baseY) =>
        new(GalleryLayout.PlotLeft + (t - GalleryLayout.PlotStart) * GalleryLayout.PlotPixelsPerSecond, baseY - GalleryLayout.PlotRowDrop + v * GalleryLayout.PlotPixelsPerValue);

    // ---------------- pictures ----------------

    private static void BuildPictures(Transform page, GameObject world)
    {
        // The parameter is there to match the delegate Page takes; this page puts nothing in its
        // world.
        _ = world;
        PageText(page, "Caption", "Pictures from outside, within limits", GalleryLayout.PageCaptionY, 40, bold: true);
        var frame = UIFactory.Image(page, "Frame", Platform.Rendering.Sprites.Get("panel_bg"), GalleryLayout.PictureFrameAt, GalleryLayout.PictureFrameSize, GalleryLayout.Card);
        var raw = UIFactory.Rect(frame.transform, "Picture", Vector2.Zero, GalleryLayout.PictureSize).gameObject.AddComponent<RawImage>();
        var info = PageText(page, "Info", "", GalleryLayout.PictureInfoY, 34);
        var limits = new PictureLimits { MaxTextureSize = 512 };
        // Takes the first atlas page found on disk. With no sprite library or no such file the
        // path is null, and the page shows a message instead.
        var path = Platform.Rendering.Sprites.Library?.Atlas.PagePaths.FirstOrDefault(File.Exists);
        if (path is null) { info.text = "No atlas page to decode"; return; }
        try
        {
            // The file is read before the clock starts and the texture is made after it is read
            // off, so the time shown covers the decoding alone.
            var bytes = File.ReadAllBytes(path);
            var head = PngReader.Size(path);
            var clock = Stopwatch.StartNew();
            var picture = PictureDecoder.Decode(bytes, limits);
            double ms = clock.Elapsed.TotalMilliseconds;
            raw.texture = picture.ToTexture();
            // If the header's size could not be read, head is null and its two places in the text
            // come out empty.
            info.text = string.Format(CultureInfo.InvariantCulture, "{0}: {1} x {2} PNG, {3:0} kB\nshown at {4} x {5} (the size limit), decoded in {6:0} ms",
                Path.GetFileName(path), head?.width, head?.height, bytes.Length / 1024.0, picture.width, picture.height, ms);
        }
        catch (Exception e) when (e is PictureException or IOException)
        {
            // A picture refused or a file that cannot be read becomes a line on the page, and the
            // build goes on to the second decode. Other exceptions pass through.
            info.text = "Could not decode " + Path.GetFileName(path) + ": " + e.Message;
        }
        // The second decode is meant to be refused, to show the message. A page of 1024 x 1024 has
        // 1,048,576 pixels and is over this limit; one within it decodes, the result is dropped
        // and no line appears.
        var refused = new PictureLimits { MaxPixels = 1_000_000 };
        try { PictureDecoder.Decode(File.ReadAllBytes(path), refused); }
        catch (PictureException e) { PageText(page, "Refused", "With a 1-megapixel limit: " + e.Message, GalleryLayout.PictureRefusedY, 28).color = GalleryLayout.Accent; }
        // The full-size decode above leaves its pixels (a whole atlas page) as garbage on the large-object heap,
        // which the runtime would keep committed for a next large allocation that never comes: hand it back now.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}

/// <summary>Shows how many particles the gallery's emitters keep alive.</summary>
public sealed class ParticleMeter : Component
{
    public ParticleEmitter[] emitters = Array.Empty<ParticleEmitter>();
    public Text? label;
    /// <summary>
    /// -1 matches no index, so the first Update writes the label.
    /// </summary>
    private int _shown = -1;
    // Every text made up front (the emitters hold at most their arrays' worth), so a count reached for the
    // first time makes no garbage.
    private string[] _texts = Array.Empty<string>();

    protected override void Start()
    {
        int most = 0;
        // An emitter counts for at least one particle, even with a maxParticles of zero or less.
        foreach (var e in emitters) most += Math.Max(1, e.maxParticles);
        // One text for each full ten, and one for zero: a total of 200 gives 21 entries, from
        // "about 0" to "about 200".
        _texts = new string[most / 10 + 1];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = "about " + (i * 10).ToString(CultureInfo.InvariantCulture) + " live particles";
    }

    protected override void Update()
    {
        int n = 0;
        foreach (var e in emitters) n += e.particleCount;
        if (label is null || _texts.Length == 0) return;
        // Integer division picks the text, so 57 particles read "about 50". The cap keeps a count
        // above the expected total inside the table.
        int shown = Math.Min(n / 10, _texts.Length - 1);
        if (shown == _shown) return;
        _shown = shown;
        label.text = _texts[shown];
    }
}

/// <summary>Turns its object at a steady speed in game time (so a hit-stop freezes it).</summary>
public sealed class GallerySpinner : Component
{
    public float degreesPerSecond = 90f;

    /// <summary>
    /// The minus sign makes a positive speed turn clockwise.
    /// </summary>
    protected override void Update() => transform.Rotate(0, 0, -degreesPerSecond * Time.deltaTime);
}

/// <summary>Every 1.6 s of real time the knife strikes: a burst, a camera shake and a short hit-stop.</summary>
public sealed class GalleryHitter : Component
{
    public Transform? knife;
    public ParticleEmitter? burst;
    public Text? label;
    public float period = 1.6f;
    private float _next = 0.4f;
    /// <summary>
    /// Seconds since the last strike; anything from 0.25 up means the knife is at rest, so 10
    /// starts it there.
    /// </summary>
    private float _since = 10f;
    private int _lastShown = int.MinValue;
    /// <summary>Tenths of a unit the label shows the camera within: the shake moves it about 0.3 at most.</summary>
    private const int Reach = 5;
    // Every text made up front, so that a place the shake reaches for the first time makes no garbage.
    private string[] _texts = Array.Empty<string>();

    /// <summary>
    /// Fills the table through Key, the same method Update looks up with, so the two cannot drift
    /// apart. With a Reach of 5 there are 11 x 11 places, each with and without the hit-stop: 242
    /// texts.
    /// </summary>
    protected override void Awake()
    {
        const int side = 2 * Reach + 1;
        _texts = new string[side * side * 2];
        for (int x = -Reach; x <= Reach; x++)
            for (int y = -Reach; y <= Reach; y++)
                for (int stopped = 0; stopped < 2; stopped++)
                    _texts[Key(x, y, stopped == 1)] = string.Format(CultureInfo.InvariantCulture, "camera at ({0:0.0}, {1:0.0}){2}", x / 10f, y / 10f, stopped == 1 ? "  - hit-stop" : "");
    }

    /// <summary>
    /// Gives each place and state its own index: (-5, -5) running is 0, (0, 0) running is (5 * 11 +
    /// 5) * 2 = 120, and (5, 5) stopped is 241, the last. Both x and y must already lie within
    /// Reach.
    /// </summary>
    private static int Key(int x, int y, bool stopped) => ((x + Reach) * (2 * Reach + 1) + y + Reach) * 2 + (stopped ? 1 : 0);

    /// <summary>
    /// Sets the clock again whenever the page comes back. Without it, a strike time that passed
    /// while the page was hidden would fire at once.
    /// </summary>
    protected override void OnEnable() { _next = Time.unscaledTime + 0.4f; _since = 10f; }

    protected override void Update()
    {
        // Real time drives the strike, so the hit-stop it causes does not hold up the knife or the
        // next strike.
        _since += Time.unscaledDeltaTime;
        if (Time.unscaledTime >= _next)
        {
            // Counted from now and not from the missed time, so a long frame is followed by one
            // strike and not by several to catch up.
            _next = Time.unscaledTime + period;
            _since = 0f;
            CameraShaker.Instance?.ShakeOnce(2f, 30f, 0f, 0.5f);
            Time.HitStop(0.15f, 0f);
            burst?.Play();
        }
        // The knife darts up to the ring and back over the first quarter second.
        if (knife is not null)
        {
            // Half a sine wave: at 0.125 s k is 1 and the knife is at its highest, y = -2.6 + 1.1
            // = -1.5; by 0.25 s it is back at rest.
            float k = _since < 0.25f ? MathF.Sin(_since / 0.25f * MathF.PI) : 0f;
            knife.localPosition = new Vector3(GalleryLayout.KnifeRestAt.X, GalleryLayout.KnifeRestAt.Y + k * GalleryLayout.KnifeDart, 0);
        }
        var cam = Camera.main;
        if (label is null || cam is null) return;
        var p = cam.transform.position;
        // The camera's place in tenths of a unit, so 0.26 becomes 3. Clamping keeps Key inside the
        // table if the camera goes further than Reach.
        int x = Math.Clamp((int)MathF.Round(p.X * 10f), -Reach, Reach), y = Math.Clamp((int)MathF.Round(p.Y * 10f), -Reach, Reach);
        // The strike's hit-stop asks for a time scale of 0, and this test is how the label notices
        // it.
        int key = Key(x, y, Time.effectiveTimeScale == 0f);
        if (key == _lastShown) return;
        _lastShown = key;
        label.text = _texts[key];
    }
}

/// <summary>Moves the curve markers along their plots, spins a fruit by a speed curve, and tells whether a wandering fruit is on screen.</summary>
public sealed class GalleryCurves : Component
{
    public AnimationCurve[] curves = Array.Empty<AnimationCurve>();
    public RectTransform[] markers = Array.Empty<RectTransform>();
    public Transform? spinner;
    public AnimationCurve? speed;
    public SpriteRenderer? wanderer;
    public Text? label;
    /// <summary>
    /// The spin clock and its direction, kept between frames; this clock is separate from the sweep
    /// that moves the markers.
    /// </summary>
    private float _t, _dir = 1f;
    private int _visible = -1;

    protected override void Update()
    {
        // Repeats from -1 up to 3 s every four seconds: 5.5 s after the load the remainder is 1.5,
        // so the markers stand at 0.5 s.
        float sweep = Time.timeSinceLevelLoad % GalleryLayout.PlotSeconds + GalleryLayout.PlotStart;
        for (int i = 0; i < curves.Length && i < markers.Length; i++)
            markers[i].anchoredPosition = GalleryScene.PlotPoint(sweep, curves[i].Evaluate(sweep), GalleryLayout.PlotRow(i));

        // The knife mode's curve-driven spin: the clock runs forwards to the last key, then backwards.
        if (speed is not null && spinner is not null)
        {
            _t += Time.deltaTime * _dir;
            // The direction is set and not flipped, so if the clock overshoots an end and a
            // shorter frame does not bring it back inside, it still keeps heading inwards.
            if (_t >= speed.lastTime) _dir = -1f; else if (_t <= speed.firstTime) _dir = 1f;
            // The curve's value scales 400° a second: at the 0.35 s key it is 1, the full rate.
            // _dir turns the fruit the other way while the clock runs back.
            spinner.Rotate(0, 0, speed.Evaluate(_t) * 400f * _dir * Time.deltaTime);
        }
        if (wanderer is null) return;
        // Swings 2.6 units either side of x = 1.4, from -1.2 to 4. The picture ends near 2.8, so
        // the fruit leaves on the right only, once in each swing of about 7 s.
        wanderer.transform.localPosition = new Vector3(GalleryLayout.WandererAt.X + GalleryLayout.WanderReach * MathF.Sin(Time.timeSinceLevelLoad * 0.9f), GalleryLayout.WandererAt.Y, 0);
        int visible = wanderer.isVisible ? 1 : 0;
        // _visible starts at -1, so the first pass with a label writes its text whichever state it
        // finds.
        if (visible == _visible || label is null) return;
        _visible = visible;
        label.text = visible == 1 ? "wandering fruit: <color=#2E9E5B>on screen</color>" : "wandering fruit: <color=#F26B85>off screen</color>";
    }
}
