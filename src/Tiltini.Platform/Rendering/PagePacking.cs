using System.Numerics;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// A block of a page in a texture that holds the page in part: page texels X0..X1, Y0..Y1 (full size), the
/// offset that turns them into the texture's (in full-size texels), and the sprite it is for. Blocks
/// overlap where sprites lie closer than the margins; sprites do not, so a texel is looked up by its sprite.
/// </summary>
public readonly record struct PageBlock(int X0, int Y0, int X1, int Y1, Vector2 Offset, int SpriteX0, int SpriteY0, int SpriteX1, int SpriteY1);

/// <summary>
/// Packs blocks of a page at one level into a smaller texture. Each block is the page's own texels around a
/// sprite, with a margin, its corners on a grid of <see cref="Grid"/> texels of that level, and is placed on
/// the same grid: the texture's texels, and those of its first five mip maps, equal the page's within it,
/// so a sprite is filtered as it is in the whole page.
/// </summary>
public static class PagePacking
{
    public const int Grid = 32;
    /// <summary>Texels of the level kept around a sprite: what filtering and the first mip maps reach.</summary>
    public const int Margin = 8;

    /// <summary>A block in the level's texels (X0..X1, Y0..Y1) and the sprite it holds (full-size texels).</summary>
    public readonly record struct Box(int X0, int Y0, int X1, int Y1, int SpriteX0, int SpriteY0, int SpriteX1, int SpriteY1)
    {
        public long Area => (long)(X1 - X0) * (Y1 - Y0);
    }

    public static int Up(int v) => (v + Grid - 1) / Grid * Grid;
    private static int Down(int v) => v / Grid * Grid;

    /// <summary>The block for a sprite (full-size texels) of a page whose level <paramref name="level"/> is <paramref name="levelWidth"/> x <paramref name="levelHeight"/>; null for an empty one.</summary>
    public static Box? BoxOf((int x, int y, int w, int h) sprite, int level, int levelWidth, int levelHeight)
    {
        var (x, y, w, h) = sprite;
        int round = (1 << level) - 1;
        int x0 = Down(Math.Max(0, (x >> level) - Margin)), y0 = Down(Math.Max(0, (y >> level) - Margin));
        int x1 = Math.Min(Up(levelWidth), Up(((x + w + round) >> level) + Margin));
        int y1 = Math.Min(Up(levelHeight), Up(((y + h + round) >> level) + Margin));
        return x1 <= x0 || y1 <= y0 ? null : new Box(x0, y0, x1, y1, x, y, x + w, y + h);
    }

    /// <summary>Places the boxes in shelves (the tallest first) at most <paramref name="maxWidth"/> texels wide; the texture's size comes out.</summary>
    public static PageBlock[] Layout(List<Box> boxes, int level, int maxWidth, out int width, out int height)
    {
        boxes.Sort(static (a, b) => (b.Y1 - b.Y0).CompareTo(a.Y1 - a.Y0));
        var blocks = new PageBlock[boxes.Count];
        int sx = 0, sy = 0, shelf = 0;
        width = 0;
        float k = 1 << level;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (sx > 0 && sx + (b.X1 - b.X0) > maxWidth) { sx = 0; sy += shelf; shelf = 0; }
            blocks[i] = new PageBlock(b.X0 << level, b.Y0 << level, b.X1 << level, b.Y1 << level,
                new Vector2((sx - b.X0) * k, (sy - b.Y0) * k), b.SpriteX0, b.SpriteY0, b.SpriteX1, b.SpriteY1);
            sx += b.X1 - b.X0;
            width = Math.Max(width, sx);
            shelf = Math.Max(shelf, b.Y1 - b.Y0);
        }
        width = Math.Max(1, width);
        height = Math.Max(1, sy + shelf);
        return blocks;
    }

    /// <summary>The offset for page texel <paramref name="t"/> (full size): that of the block of the sprite it lies in, or null.</summary>
    /// <param name="last">The block found last time, tried first (commands come in runs from one sprite).</param>
    public static Vector2? OffsetOf(PageBlock[] blocks, Vector2 t, ref int last)
    {
        if ((uint)last < (uint)blocks.Length && In(blocks[last], t)) return blocks[last].Offset;
        for (int i = 0; i < blocks.Length; i++)
            if (In(blocks[i], t)) { last = i; return blocks[i].Offset; }
        return null;

        static bool In(in PageBlock b, Vector2 t) => t.X >= b.SpriteX0 && t.X < b.SpriteX1 && t.Y >= b.SpriteY0 && t.Y < b.SpriteY1;
    }

    /// <summary>The blocks of <paramref name="whole"/> (the page at <paramref name="level"/>) packed into <paramref name="into"/>, with its mip chain if asked.</summary>
    public static unsafe void Pack(PixelBuffer whole, PageBlock[] blocks, int width, int height, int level, bool mips, PixelBuffer into)
    {
        into.Renew(width, height, level, mips ? PixelBuffer.ChainLength(width, height) : 1);
        byte* src = whole.Pointer, dst = into.Data;
        int sw = whole.Width, sh = whole.Height;
        foreach (var b in blocks)
        {
            int x0 = b.X0 >> level, y0 = b.Y0 >> level, x1 = b.X1 >> level, y1 = b.Y1 >> level;
            int dx = x0 + (int)(b.Offset.X / (1 << level)), dy = y0 + (int)(b.Offset.Y / (1 << level));
            int cols = Math.Min(x1, sw) - x0;
            if (cols <= 0) continue;
            for (int y = y0; y < Math.Min(y1, sh); y++)
                Buffer.MemoryCopy(src + ((long)y * sw + x0) * 4, dst + ((long)(dy + y - y0) * width + dx) * 4, (long)cols * 4, (long)cols * 4);
        }
        if (mips) into.FillChain();
    }
}
