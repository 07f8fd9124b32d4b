using System.Numerics;

namespace Tiltini.Platform.Rendering;

public enum DrawOp : byte
{
    /// <summary>A textured quad (a triangle when two corners coincide).</summary>
    Quad,
    /// <summary>From here on, multiply alpha by the mask quad's picture alpha (replaces any mask in force).</summary>
    MaskSet,
    /// <summary>Stop masking.</summary>
    MaskClear,
    /// <summary>Also multiply alpha by this mask quad's picture alpha: an inner mask seen through the one set before it.</summary>
    MaskIntersect,
}

/// <summary>Which picture a command samples.</summary>
public enum DrawTexture : byte { White, Page, Font, FontBold, Raw }

/// <summary>
/// One draw command. Corners are in canvas pixels (1080 x 1920, origin bottom-left, y up) in the order
/// bottom-left, top-left, top-right, bottom-right. Texture coordinates are pixels from the top-left of the
/// page or font picture; for <see cref="DrawTexture.Raw"/> they are fractions (0..1) from the top-left.
/// </summary>
public struct DrawCommand
{
    public DrawOp op;
    public DrawTexture texture;
    public int page;
    public ITexture? raw;
    public Vector2 p0, p1, p2, p3;
    public Vector2 t0, t1, t2, t3;
    public Color color;
}

/// <summary>A frame's drawing as a flat list; reused from frame to frame so that building it allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    public int Count { get; private set; }

    public ref DrawCommand this[int i] => ref _items[i];
    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    private bool[] _seen = new bool[32];

    private (int page, Vector2 at)[] _seenSprites = new (int, Vector2)[64];

    /// <summary>The sprites this frame's scene holds, drawn or not: their page and the middle of their texels.</summary>
    public ReadOnlySpan<(int page, Vector2 at)> SeenSprites => _seenSprites.AsSpan(0, SeenSpriteCount);
    public int SeenSpriteCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        SeenSpriteCount = 0;
        Array.Clear(_seen);
    }

    /// <summary>Notes a sprite this frame's scene holds (its page is then seen), so that a renderer holding pages in part keeps it.</summary>
    public void MarkSeen(Sprite sprite)
    {
        MarkSeen(sprite.page);
        if (sprite.page < 0) return;
        if (SeenSpriteCount == _seenSprites.Length) Array.Resize(ref _seenSprites, _seenSprites.Length * 2);
        _seenSprites[SeenSpriteCount++] = (sprite.page, new Vector2(sprite.x + sprite.width * 0.5f, sprite.y + sprite.height * 0.5f));
    }

    /// <summary>
    /// Notes an atlas page that this frame's scene holds but did not draw (a picture scrolled out of view),
    /// so that a renderer can get it ready before it comes into view.
    /// </summary>
    public void MarkSeen(int page)
    {
        if (page < 0) return;
        if (page >= _seen.Length) Array.Resize(ref _seen, Math.Max(page + 1, _seen.Length * 2));
        _seen[page] = true;
    }

    public bool Seen(int page) => (uint)page < (uint)_seen.Length && _seen[page];

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    /// <summary>
    /// How many batches a renderer that flushes at every texture or mask change needs; the white pixel and
    /// the fonts are packed beside atlas page 0, so they share its batch.
    /// </summary>
    public int CountBatches()
    {
        int n = 0;
        long last = long.MinValue;
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref _items[i];
            if (c.op != DrawOp.Quad) { last = long.MinValue; continue; }
            long key = c.texture switch
            {
                DrawTexture.Page => c.page,
                DrawTexture.Raw => 1_000_000L + (c.raw?.GetHashCode() ?? 0),
                _ => 0,
            };
            if (key != last) { n++; last = key; }
        }
        return n;
    }
}
