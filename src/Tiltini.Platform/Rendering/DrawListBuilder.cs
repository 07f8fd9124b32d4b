using System.Numerics;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// Walks the loaded scenes into a <see cref="DrawList"/>: world sprites, particle emitters and root canvases
/// merged by sorting order (world renderers first among equals, hierarchy order after that), each canvas in hierarchy order, with
/// panel-group opacity, outlines and masks. Every buffer is kept between frames, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawListBuilder
{
    public DrawList List { get; } = new();

    /// <summary>Leaves out what carries <see cref="LeftOutOfPhotos"/> (with everything below it): the picture a photo keeps.</summary>
    public bool ForPhoto { get; init; }

    private Renderer[] _sprites = new Renderer[256];
    private long[] _spriteKeys = new long[256];
    private int _spriteCount;
    private Canvas[] _canvases = new Canvas[16];
    private long[] _canvasKeys = new long[16];
    private int _canvasCount;
    private readonly UIDrawContext _ctx = new();
    private DrawCommand[] _maskStack = new DrawCommand[8];
    private int _maskDepth;

    /// <summary>Builds this frame's list.</summary>
    public DrawList Build(Runtime rt)
    {
        List.Clear();
        _spriteCount = 0; _canvasCount = 0; _maskDepth = 0;
        var assets = RenderAssets.For(rt);
        _ctx.list = List; _ctx.assets = assets;
        int seq = 0;
        CollectScene(rt.Scenes.ActiveScene.roots, ref seq);
        CollectScene(rt.Scenes.PersistentScene.roots, ref seq);

        Array.Sort(_spriteKeys, _sprites, 0, _spriteCount);
        Array.Sort(_canvasKeys, _canvases, 0, _canvasCount);
        var cam = Camera.main;
        var camPos = cam is not null ? cam.transform.position : Vector3.Zero;
        float ppu = cam?.canvasPixelsPerUnit ?? CanvasSpace.PixelsPerUnit;
        // A camera turns only while it shakes; the picture then turns the other way.
        float roll = 0f;
        if (cam is not null) { var cq = cam.transform.rotation; roll = 2f * MathF.Atan2(cq.Z, cq.W); }
        var view = new WorldView(new Vector2(camPos.X, camPos.Y), ppu, roll);
        // Canvases sit among the world's sprites by sorting order (a camera canvas behind the glass, the
        // controls in front of it); on equal orders the sprites go first.
        int si = 0, ci = 0;
        while (si < _spriteCount || ci < _canvasCount)
        {
            if (ci == _canvasCount || (si < _spriteCount && ClampOrder(_sprites[si].sortingOrder) <= _canvases[ci].sortingOrder))
                EmitRenderer(_sprites[si++], in view);
            else
                EmitCanvas(_canvases[ci++]);
        }
        Array.Clear(_sprites, 0, _spriteCount);
        Array.Clear(_canvases, 0, _canvasCount);
        return List;
    }

    private void EmitCanvas(Canvas c)
    {
        UILayout.Run(c.rectTransform);
        var root = Matrix3x2.CreateTranslation(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        WalkUI(c.transform, root, 1f, isRoot: true);
        if (_maskDepth > 0) { _maskDepth = 0; List.Add().op = DrawOp.MaskClear; }
    }

    private void CollectScene(List<GameObject> roots, ref int seq)
    {
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].transform, false, ref seq);
    }

    private void Collect(Transform t, bool inCanvas, ref int seq)
    {
        var go = t.gameObject;
        if (!go.activeSelf_ || go.destroyed) return;
        if (ForPhoto && go.GetComponent<LeftOutOfPhotos>() is not null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if ((c is SpriteRenderer { sprite: not null } || c is ParticleEmitter { particleCount: > 0, DrawnSprite: not null }) && c is Renderer sr)
            {
                if (_spriteCount == _sprites.Length) { Array.Resize(ref _sprites, _sprites.Length * 2); Array.Resize(ref _spriteKeys, _spriteKeys.Length * 2); }
                _spriteKeys[_spriteCount] = SpriteKey(sr, seq++);
                _sprites[_spriteCount++] = sr;
            }
            else if (c is Canvas cv && !inCanvas && t is RectTransform)
            {
                if (_canvasCount == _canvases.Length) { Array.Resize(ref _canvases, _canvases.Length * 2); Array.Resize(ref _canvasKeys, _canvasKeys.Length * 2); }
                _canvasKeys[_canvasCount] = ((long)cv.sortingOrder << 32) | (uint)seq++;
                _canvases[_canvasCount++] = cv;
                inCanvas = true;
            }
        }
        var kids = t.children_;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], inCanvas, ref seq);
    }

    /// <summary>
    /// Sorting order first, then depth (farther first), then the picture's page so that sprites of one
    /// order and depth batch together, then hierarchy order.
    /// </summary>
    private static long SpriteKey(Renderer sr, int seq)
    {
        // 15 bits, so that the key stays positive and sorts as a signed number.
        long order = ClampOrder(sr.sortingOrder) + 16384L;
        long depth = 32767 - (long)Math.Clamp(MathF.Round(sr.transform.position.Z * 100f), -32767f, 32767f);
        var picture = sr is SpriteRenderer s ? s.sprite! : ((ParticleEmitter)sr).DrawnSprite!;
        long page = Math.Clamp(picture.page + 1, 0, 255);
        return (order << 48) | (depth << 32) | (page << 24) | (uint)(seq & 0xFFFFFF);
    }

    private static int ClampOrder(int order) => Math.Clamp(order, -16384, 16383);

    private void EmitRenderer(Renderer r, in WorldView view)
    {
        if (r is ParticleEmitter pe) pe.Populate(List, pe.DrawnSprite!, in view);
        else EmitSprite((SpriteRenderer)r, in view);
    }

    private void EmitSprite(SpriteRenderer sr, in WorldView view)
    {
        var s = sr.sprite!;
        var t = sr.transform;
        var pos = t.position;
        var scale = t.lossyScale;
        var q = t.rotation;
        // The turn about z, as cos and sin of 2 * atan2(z, w) straight from the quaternion (no trigonometry).
        float zz = q.Z * q.Z, ww = q.W * q.W, n = zz + ww;
        float cos = n > 0f ? (ww - zz) / n : 1f, sin = n > 0f ? 2f * q.Z * q.W / n : 0f;
        float w = s.width / s.pixelsPerUnit, h = s.height / s.pixelsPerUnit;
        float x0 = -s.pivot.X * w, y0 = -s.pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        var v = view;
        Vector2 P(float lx, float ly)
        {
            float sx = lx * scale.X, sy = ly * scale.Y;
            return v.ToCanvas(new Vector2(pos.X + sx * cos - sy * sin, pos.Y + sx * sin + sy * cos));
        }
        float u0 = sr.flipX ? 1f : 0f, u1 = 1f - u0, v0 = sr.flipY ? 1f : 0f, v1 = 1f - v0;
        UIDrawContext.Resolve(s, out var tex, out int page, out var raw);
        ref var c = ref List.Add();
        c.op = DrawOp.Quad; c.texture = tex; c.page = page; c.raw = raw;
        c.p0 = P(x0, y0); c.p1 = P(x0, y1); c.p2 = P(x1, y1); c.p3 = P(x1, y0);
        c.t0 = UIDrawContext.Texel(s, u0, v0); c.t1 = UIDrawContext.Texel(s, u0, v1);
        c.t2 = UIDrawContext.Texel(s, u1, v1); c.t3 = UIDrawContext.Texel(s, u1, v0);
        c.color = sr.color;
    }

    /// <summary>The transform from a UI element's own space to its parent's.</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.localPosition;
        var s = t.localScale;
        var q = t.localRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q.Z != 0f) m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        m.M31 += p.X; m.M32 += p.Y;
        return m;
    }

    private void WalkUI(Transform t, Matrix3x2 parent, float alpha, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf_ || go.destroyed || t is not RectTransform rt) return;
        if (ForPhoto && go.GetComponent<LeftOutOfPhotos>() is not null) return;
        var m = isRoot ? parent : LocalMatrix(t) * parent;
        Graphic? graphic = null; Mask? mask = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            switch (c)
            {
                case CanvasGroup g: alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha; break;
                case Graphic gr when graphic is null: graphic = gr; break;
                case Mask mk: mask = mk; break;
            }
        }
        if (alpha <= 0.001f) return; // nothing below a transparent group shows
        var rect = rt.rect;
        if (graphic is Image { sprite: { } seen }) List.MarkSeen(seen);
        if (graphic is not null && (mask is null || mask.showMaskGraphic) && !Culled(m, rect)) EmitGraphic(graphic, m, alpha, rect);
        bool masking = mask is not null && graphic is not null;
        if (masking) PushMask(graphic!, m, rect);
        var kids = t.children_;
        for (int i = 0; i < kids.Count; i++) WalkUI(kids[i], m, alpha, false);
        if (masking) PopMask();
    }

    /// <summary>Whether a rectangle lies wholly outside the mask in force, so drawing it would show nothing.</summary>
    private bool Culled(Matrix3x2 m, Rect r)
    {
        if (_maskDepth == 0) return false;
        Bounds(Vector2.Transform(r.min, m), Vector2.Transform(new Vector2(r.xMin, r.yMax), m), Vector2.Transform(r.max, m), Vector2.Transform(new Vector2(r.xMax, r.yMin), m), out var lo, out var hi);
        // Outlines and shadows reach a little beyond the rectangle.
        const float slack = 16f;
        ref var mk = ref _maskStack[_maskDepth - 1];
        Bounds(mk.p0, mk.p1, mk.p2, mk.p3, out var mlo, out var mhi);
        return hi.X < mlo.X - slack || lo.X > mhi.X + slack || hi.Y < mlo.Y - slack || lo.Y > mhi.Y + slack;
    }

    private static void Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 lo, out Vector2 hi)
    {
        lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    private void EmitGraphic(Graphic g, Matrix3x2 m, float alpha, Rect rect)
    {
        var ctx = _ctx;
        ctx.matrix = m; ctx.alpha = alpha; ctx.tint = g.stateTint;
        var comps = g.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow { enabled: true } sh) continue;
            ctx.useEffectColor = true;
            ctx.effectColor = sh.useGraphicAlpha ? sh.effectColor : sh.effectColor with { a = sh.effectColor.a / Math.Max(0.001f, g.color.a) };
            int n = sh.Copies;
            for (int k = 0; k < n; k++) { ctx.offset = sh.Offset(k); g.Populate(ctx, rect); }
        }
        ctx.useEffectColor = false;
        ctx.offset = Vector2.Zero;
        g.Populate(ctx, rect);
    }

    private void PushMask(Graphic g, Matrix3x2 m, Rect r)
    {
        var cmd = new DrawCommand
        {
            op = DrawOp.MaskSet,
            p0 = Vector2.Transform(r.min, m),
            p1 = Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            p2 = Vector2.Transform(r.max, m),
            p3 = Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
            color = Color.white,
        };
        if (g is Image { sprite: { } s })
        {
            UIDrawContext.Resolve(s, out cmd.texture, out cmd.page, out cmd.raw);
            cmd.t0 = UIDrawContext.Texel(s, 0, 0); cmd.t1 = UIDrawContext.Texel(s, 0, 1);
            cmd.t2 = UIDrawContext.Texel(s, 1, 1); cmd.t3 = UIDrawContext.Texel(s, 1, 0);
        }
        else if (g is RawImage { texture: { } tex } ri)
        {
            cmd.texture = DrawTexture.Raw; cmd.raw = tex;
            var uv = ri.uvRect;
            cmd.t0 = new(uv.xMin, 1 - uv.yMin); cmd.t1 = new(uv.xMin, 1 - uv.yMax); cmd.t2 = new(uv.xMax, 1 - uv.yMax); cmd.t3 = new(uv.xMax, 1 - uv.yMin);
        }
        else cmd.texture = DrawTexture.White;
        if (_maskDepth == _maskStack.Length) Array.Resize(ref _maskStack, _maskStack.Length * 2);
        _maskStack[_maskDepth++] = cmd;
        if (_maskDepth > 2) List.Add() = _maskStack[_maskDepth - 2]; // start again from the next outer one
        ref var set = ref List.Add();
        set = cmd;
        if (_maskDepth > 1) set.op = DrawOp.MaskIntersect;
    }

    /// <summary>
    /// Back to the masks in force before the innermost one. A renderer holds two masks at once, so an inner
    /// mask is clipped by the one around it; a third level is clipped by its parent only.
    /// </summary>
    private void PopMask()
    {
        _maskDepth--;
        if (_maskDepth == 0) { List.Add().op = DrawOp.MaskClear; return; }
        List.Add() = _maskStack[Math.Max(0, _maskDepth - 2)];
        if (_maskDepth >= 2)
        {
            ref var and = ref List.Add();
            and = _maskStack[_maskDepth - 1];
            and.op = DrawOp.MaskIntersect;
        }
    }
}
