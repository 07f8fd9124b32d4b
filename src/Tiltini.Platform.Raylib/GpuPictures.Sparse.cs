using System.Numerics;

namespace Tiltini.Platform.Raylib;
/// <summary>
/// Pages held in part. Most screens draw a few sprites of each page, so a page's texture holds only the
/// sprites the frames draw, each in a block of the page around it (with a margin, on a grid of 32 texels of
/// the level held), packed in shelves. The blocks are the page's own texels, aligned as in the page, so
/// filtering and the first five mip maps see the same texels as in the whole page. Picture 0 always keeps
/// the white block and the Latin-1 letters of both weights (its first glyph rows); any other glyph is one
/// more sprite of it.
/// <para>
/// A frame that draws a sprite its page's texture lacks waits for a texture with it, as for a page drawn
/// for the first time; sprites no frame drew for a while leave at the next smaller texture.
/// </para>
/// </summary>
internal sealed unsafe partial class GpuPictures
{
    private const int Grid = PagePacking.Grid;
    /// <summary>A sprite whose block is at most this many texels square is held whenever its page is.</summary>
    private const int SmallBlock = 64;
    /// <summary>Above this share of the page's texels, the whole page is held: the packing would save little.</summary>
    private const float WholeAbove = 0.7f;
    /// <summary>
    /// A sprite no frame drew for this long leaves its page's texture, which is made anew without it. Longer
    /// than the cycle of any animation on one page, which would otherwise wait for a new texture each round.
    /// </summary>
    private const double SpriteIdleSeconds = 10;
    /// <summary>How often a picture is looked at for sprites that no longer need to be held.</summary>
    private const double ShrinkCheckSeconds = 1;

    /// <summary>What one texture (or one decode) holds of its page.</summary>
    private sealed class Cover
    {
        /// <summary>The sprites held, by their index on the page; null: the whole page.</summary>
        public bool[]? Sprites;
        public PageBlock[] Blocks = Array.Empty<PageBlock>();
        /// <summary>The packed texture's size at its level (0 for the whole page).</summary>
        public int Width, Height;

        public bool Whole => Sprites is null;

        public void CopyFrom(Cover c)
        {
            Sprites = c.Sprites is null ? null : (bool[])c.Sprites.Clone();
            Blocks = c.Blocks;
            Width = c.Width; Height = c.Height;
        }
    }

    /// <summary>When each sprite of each page was last drawn, and in which survey (this frame's: drawn now).</summary>
    private double[][] _spriteDrawn = Array.Empty<double[]>();
    private int[][] _spriteSurvey = Array.Empty<int[]>();
    private int _survey;
    /// <summary>This frame draws something of the page that is not one of its sprites, or the scene holds the page out of view.</summary>
    private bool[] _wantWhole = Array.Empty<bool>();
    /// <summary>The glyph rows this frame draws, below page 0.</summary>
    /// <summary>
    /// The glyph rows below page 0 that a texture of picture 0 always holds: the white block and the Latin
    /// letters of both weights. A glyph below them counts as a sprite of picture 0 of its own.
    /// </summary>
    private int _latinRows;
    /// <summary>The sprites of each picture; for picture 0, those of page 0 and the glyphs below the Latin rows.</summary>
    private List<(int x, int y, int w, int h)>[] _sparseOn = Array.Empty<List<(int, int, int, int)>>();
    /// <summary>The scene holds a sprite of the page, out of view, that the page's texture lacks.</summary>
    private bool[] _seenMissing = Array.Empty<bool>();
    private int[] _lastSprite = Array.Empty<int>();

    private void BeginSparse()
    {
        _sparseOn = (List<(int, int, int, int)>[])_spritesOn.Clone();
        _sparseOn[0] = new(_spritesOn[0]);
        foreach (var (_, g, nx, ny) in _placements)
            if (ny + g.h > _latinRows) _sparseOn[0].Add((nx, _slot + ny, g.w, g.h));
        _spriteDrawn = new double[_pictures.Length][];
        _spriteSurvey = new int[_pictures.Length][];
        for (int q = 0; q < _pictures.Length; q++)
        {
            _spriteDrawn[q] = new double[_sparseOn[q].Count];
            Array.Fill(_spriteDrawn[q], double.NegativeInfinity);
            _spriteSurvey[q] = new int[_sparseOn[q].Count];
        }
        _wantWhole = new bool[_pictures.Length];
        _seenMissing = new bool[_pictures.Length];
        _lastSprite = new int[_pictures.Length];
    }

    /// <summary>Notes which sprites of which pages a frame draws.</summary>
    private void Survey(DrawList scene, DrawList? overlay)
    {
        double now = _now;
        _survey++;
        Array.Clear(_wantWhole);
        Array.Clear(_seenMissing);
        // Sprites the scene holds out of view are kept with the drawn ones (a list scrolled away comes back
        // without a wait); one the texture lacks is added in the background.
        foreach (var (page, at) in scene.SeenSprites)
        {
            if ((uint)page >= (uint)_pictures.Length) continue;
            int s = FindSprite(page, at);
            if (s < 0) continue;
            _spriteDrawn[page][s] = now;
            if (_pictures[page].Held.Sprites is { } held && !held[s]) _seenMissing[page] = true;
        }
        SurveyList(scene, now);
        if (overlay is not null) SurveyList(overlay, now);
    }

    private void SurveyList(DrawList list, double now)
    {
        var cmds = list.Commands;
        int pages = _pictures.Length;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.op == DrawOp.MaskClear) continue;
            int q = PictureDetail.PictureOf(in c, pages);
            if (q < 0) continue;
            if (c.texture == DrawTexture.White) continue; // the white block is in the glyph rows always held
            var lo = Vector2.Min(Vector2.Min(c.t0, c.t1), Vector2.Min(c.t2, c.t3));
            var hi = Vector2.Max(Vector2.Max(c.t0, c.t1), Vector2.Max(c.t2, c.t3));
            var mid = (lo + hi) * 0.5f;
            if (q == 0 && mid.Y >= _slot && hi.Y <= _slot + _latinRows) continue;
            int s = FindSprite(q, mid);
            if (s < 0) _wantWhole[q] = true;
            else { _spriteDrawn[q][s] = now; _spriteSurvey[q][s] = _survey; }
        }
    }

    private int FindSprite(int q, Vector2 t)
    {
        var sprites = _sparseOn[q];
        int last = _lastSprite[q];
        if (last < sprites.Count && Inside(sprites[last], t)) return last;
        for (int s = 0; s < sprites.Count; s++)
            if (Inside(sprites[s], t)) { _lastSprite[q] = s; return s; }
        return -1;
    }

    private static bool Inside((int x, int y, int w, int h) r, Vector2 t) => t.X >= r.x && t.X < r.x + r.w && t.Y >= r.y && t.Y < r.y + r.h;

    /// <summary>Whether <paramref name="c"/> holds everything of picture <paramref name="q"/> that this frame draws.</summary>
    private bool CoversFrame(int q, Cover c)
    {
        if (c.Whole) return true;
        if (_wantWhole[q]) return false;
        var drawn = _spriteSurvey[q];
        for (int s = 0; s < drawn.Length; s++) if (drawn[s] == _survey && !c.Sprites![s]) return false;
        return true;
    }

    /// <summary>Whether <paramref name="inner"/> holds nothing that <paramref name="outer"/> lacks.</summary>
    private static bool Within(Cover inner, Cover outer)
    {
        if (outer.Whole) return true;
        if (inner.Whole) return false;
        for (int s = 0; s < inner.Sprites!.Length; s++) if (inner.Sprites[s] && !outer.Sprites![s]) return false;
        return true;
    }

    /// <summary>
    /// What a new texture of picture <paramref name="q"/> at <paramref name="level"/> holds: the sprites drawn
    /// lately (and, unless it is to be smaller, those <paramref name="keep"/> holds), or the whole page where
    /// the packing would save little.
    /// </summary>
    private void Plan(int q, int level, Cover? keep, bool smaller, Cover into)
    {
        var drawn = _spriteDrawn[q];
        int fullW = q == 0 ? _slot : PageWidth(q), fullH = q == 0 ? _slot : PageHeight(q);
        if (_wantWhole[q] || keep is { Whole: true } && !smaller || fullW <= 0) { Whole(into); return; }
        var sprites = into.Sprites is { } a && a.Length == drawn.Length ? a : new bool[drawn.Length];
        var boxes = new List<PagePacking.Box>();
        int lw = PixelBuffer.Edge(fullW, level), lh = PixelBuffer.Edge(fullH, level);
        int alignedW = PagePacking.Up(lw);
        long area = 0;
        int pageSprites = _spritesOn[q].Count;
        for (int s = 0; s < drawn.Length; s++)
        {
            sprites[s] = false;
            if (PagePacking.BoxOf(_sparseOn[q][s], level, lw, q == 0 ? PixelBuffer.Edge(_slot + _glyphRows, level) : lh) is not { } box) continue;
            // Small sprites (particles, icons) come along in any case: a screen brings them in one by one,
            // and each would wait for a new texture of the page.
            bool small = s < pageSprites && Small(box);
            sprites[s] = small || _now - drawn[s] < SpriteIdleSeconds || !smaller && keep?.Sprites is { } held && held[s];
            if (!sprites[s]) continue;
            boxes.Add(box);
            area += box.Area;
        }
        int glyphRows = 0;
        if (q == 0)
        {
            // The white block for solid shapes is in the first glyph rows: every screen draws shapes.
            glyphRows = Math.Min(_glyphRows, Math.Max(_latinRows, (int)WhiteTexel.Y - _slot + Grid));
            int gy0 = lh, gy1 = Math.Min(PixelBuffer.Edge(_slot + _glyphRows, level), PagePacking.Up(lh + ((glyphRows + (1 << level) - 1) >> level)));
            var rows = new PagePacking.Box(0, gy0, alignedW, gy1, 0, _slot, int.MaxValue, _slot + glyphRows);
            boxes.Add(rows);
            area += rows.Area;
            lh = PixelBuffer.Edge(_slot + _glyphRows, level);
        }
        if (area > WholeAbove * lw * lh) { Whole(into); return; }
        var blocks = PagePacking.Layout(boxes, level, alignedW, out int width, out int height);
        into.Sprites = sprites;
        into.Blocks = blocks;
        into.Width = width;
        into.Height = height;
    }

    private static bool Small(PagePacking.Box box) => box.Area <= SmallBlock * SmallBlock;

    /// <summary>Whether sprite <paramref name="s"/> of picture <paramref name="q"/> is one held whenever the picture is, at <paramref name="level"/>.</summary>
    private bool Small(int q, int s, int level)
    {
        if (s >= _spritesOn[q].Count) return false;
        int fullW = q == 0 ? _slot : PageWidth(q), fullH = q == 0 ? _slot + _glyphRows : PageHeight(q);
        return PagePacking.BoxOf(_sparseOn[q][s], level, PixelBuffer.Edge(fullW, level), PixelBuffer.Edge(fullH, level)) is { } box && Small(box);
    }

    private static void Whole(Cover c)
    {
        c.Sprites = null;
        c.Blocks = Array.Empty<PageBlock>();
        c.Width = c.Height = 0;
    }

    private int PageWidth(int q) => q < _pageSizes.Length ? _pageSizes[q].w : 0;
    private int PageHeight(int q) => q < _pageSizes.Length ? _pageSizes[q].h : 0;
    private (int w, int h)[] _pageSizes = Array.Empty<(int, int)>();

    /// <summary>The offset that turns page texel <paramref name="t"/> of picture <paramref name="p"/> into its texture's, or null where the texture lacks it.</summary>
    private static Vector2? OffsetOf(Picture p, Vector2 t) => p.Held.Whole ? Vector2.Zero : PagePacking.OffsetOf(p.Held.Blocks, t, ref p.LastBlock);
}
