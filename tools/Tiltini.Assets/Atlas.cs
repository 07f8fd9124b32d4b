/*
 * Gathers named pictures and writes them as PNG pages plus an atlas.json that says where each one
 * lies. Add checks and stores a sprite; Write sorts them, places them one by one into Bins, and
 * then composes the pages in parallel. A Bin tracks the free space of one page as overlapping
 * rectangles and picks the tightest fit. Placement works on sizes that include the padding, while
 * the JSON gives the picture's own corner inside it. Write and Names read the sprites without the
 * lock, so call them after the last Add.
 */
using System.Globalization;
using System.Text;

namespace Tiltini.Assets;

/// <summary>One picture waiting to be packed. Border is the 9-slice inset: left, bottom, right, top.</summary>
public sealed record Sprite(string Name, Canvas Img, float Px, float Py, float Ppu, int[] Border);

/// <summary>Collects sprites and packs them into pages with padding and edge extrusion.</summary>
public sealed class Atlas
{
    public const int PageSize = 2048;
    /// <summary>
    /// Pixels added on each of the four sides, so a picture may measure at most 2048 - 4 = 2044
    /// either way.
    /// </summary>
    public const int Pad = 2;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Lets several threads call Add at once.
    /// </summary>
    private readonly object _lock = new();

    /// <summary>
    /// A name can be used once; a second Add with it throws and keeps the first sprite. A null
    /// border is stored as four zeros.
    /// </summary>
    public void Add(string name, Canvas img, float ppu = 100, float px = 0.5f, float py = 0.5f, int[]? border = null)
    {
        if (img.W + 2 * Pad > PageSize || img.H + 2 * Pad > PageSize) throw new InvalidOperationException($"{name} is larger than a page");
        lock (_lock)
        {
            if (!_sprites.TryAdd(name, new Sprite(name, img, px, py, ppu, border ?? [0, 0, 0, 0])))
                throw new InvalidOperationException($"sprite {name} added twice");
        }
    }

    public IReadOnlyCollection<string> Names => _sprites.Keys;

    private sealed class Bin
    {
        /// <summary>
        /// The empty rectangles may overlap, and each reaches as far as the placed sprites allow.
        /// They start as the whole page.
        /// </summary>
        public readonly List<(int x, int y, int w, int h)> Free = [(0, 0, PageSize, PageSize)];
        /// <summary>
        /// The position is the corner of the padded area, not of the picture.
        /// </summary>
        public readonly List<(Sprite s, int x, int y)> Placed = [];

        /// <summary>
        /// Chooses the free rectangle whose smaller leftover is least. For 100 x 50, a space of 120
        /// x 200 leaves 20 and 150, while 110 x 300 leaves 10 and 250, so the second wins. Returns
        /// false with both coordinates at -1 when nothing fits.
        /// </summary>
        public bool TryPlace(int w, int h, out int bx, out int by)
        {
            bx = by = -1;
            int bestShort = int.MaxValue, bestLong = int.MaxValue;
            foreach (var f in Free)
            {
                if (f.w < w || f.h < h) continue;
                int ls = Math.Min(f.w - w, f.h - h), ll = Math.Max(f.w - w, f.h - h);
                // Ties go to the smaller long leftover, then the lower y, then the lower x, so the
                // choice doesn't depend on list order.
                if (ls < bestShort || (ls == bestShort && ll < bestLong) || (ls == bestShort && ll == bestLong && (f.y < by || (f.y == by && f.x < bx))))
                {
                    bestShort = ls; bestLong = ll; bx = f.x; by = f.y;
                }
            }
            if (bx < 0) return false;
            Split(bx, by, w, h);
            return true;
        }

        /// <summary>
        /// Cuts the placed area out of each free rectangle it overlaps, leaving up to four
        /// full-length strips. Placing 104 x 54 at the corner of an empty page leaves (104, 0,
        /// 1944, 2048) and (0, 54, 2048, 1994), which share their far corner.
        /// </summary>
        private void Split(int x, int y, int w, int h)
        {
            var next = new List<(int x, int y, int w, int h)>();
            foreach (var f in Free)
            {
                if (x >= f.x + f.w || x + w <= f.x || y >= f.y + f.h || y + h <= f.y) { next.Add(f); continue; }
                if (x > f.x) next.Add((f.x, f.y, x - f.x, f.h));
                if (x + w < f.x + f.w) next.Add((x + w, f.y, f.x + f.w - x - w, f.h));
                if (y > f.y) next.Add((f.x, f.y, f.w, y - f.y));
                if (y + h < f.y + f.h) next.Add((f.x, y + h, f.w, f.y + f.h - y - h));
            }
            // Drop free rectangles contained in others; keeps the list small and the choice stable.
            Free.Clear();
            for (int i = 0; i < next.Count; i++)
            {
                var a = next[i];
                bool contained = false;
                for (int j = 0; j < next.Count && !contained; j++)
                {
                    if (i == j) continue;
                    var b = next[j];
                    bool inside = a.x >= b.x && a.y >= b.y && a.x + a.w <= b.x + b.w && a.y + a.h <= b.y + b.h;
                    // Two equal rectangles contain each other; the index test drops only the later
                    // one, so the space isn't lost.
                    if (inside && (a != b || j < i)) contained = true;
                }
                if (!contained) Free.Add(a);
            }
        }
    }

    public void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        // A run that needs fewer pages than the last would otherwise leave old ones behind.
        foreach (var old in Directory.GetFiles(dir, "page*.png")) File.Delete(old);
        // Large pictures go first, while there is room for them. Names are unique, so the last key
        // settles every tie and the layout doesn't depend on the order of the Add calls.
        var order = _sprites.Values
            .OrderByDescending(s => Math.Max(s.Img.W, s.Img.H))
            .ThenByDescending(s => s.Img.W * s.Img.H)
            .ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var bins = new List<Bin>();
        foreach (var s in order)
        {
            int w = s.Img.W + 2 * Pad, h = s.Img.H + 2 * Pad;
            bool done = false;
            foreach (var b in bins)
            {
                if (b.TryPlace(w, h, out int x, out int y)) { b.Placed.Add((s, x, y)); done = true; break; }
            }
            if (!done)
            {
                var nb = new Bin();
                bins.Add(nb);
                // Add has already limited the size, so an empty page takes the sprite.
                if (!nb.TryPlace(w, h, out int x, out int y)) throw new InvalidOperationException(s.Name);
                nb.Placed.Add((s, x, y));
            }
        }

        // Sorted by ordinal name, so the JSON order is independent of the packing order.
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var pageNames = Enumerable.Range(0, bins.Count).Select(p => $"page{p}.png").ToList();
        var inv = CultureInfo.InvariantCulture;
        foreach (var (bin, p) in bins.Select((b, i) => (b, i)))
            foreach (var (s, x, y) in bin.Placed)
                entries[s.Name] = string.Format(inv,
                    "{{\"border\":[{0},{1},{2},{3}],\"h\":{4},\"page\":{5},\"ppu\":{6},\"px\":{7},\"py\":{8},\"w\":{9},\"x\":{10},\"y\":{11}}}",
                    s.Border[0], s.Border[1], s.Border[2], s.Border[3], s.Img.H, p, Num(s.Ppu), Num(s.Px), Num(s.Py), s.Img.W, x + Pad, y + Pad);
        // Pages are independent, so they are composed and compressed in parallel.
        Parallel.For(0, bins.Count, p =>
        {
            var bin = bins[p];
            // The page is cropped to the area in use. A bin is created only for a sprite, so Max
            // has at least one element.
            int pw = bin.Placed.Max(q => q.x + q.s.Img.W + 2 * Pad), ph = bin.Placed.Max(q => q.y + q.s.Img.H + 2 * Pad);
            // Rounds up to a multiple of four: 1001 becomes 1004 / 4 * 4 = 1004. PageSize is
            // itself such a multiple, so the result stays within it.
            pw = (pw + 3) / 4 * 4; ph = (ph + 3) / 4 * 4;
            var page = new byte[pw * ph * 4];
            foreach (var (s, x, y) in bin.Placed) Blit(page, pw, s.Img.ToRgba8(), s.Img.W, s.Img.H, x + Pad, y + Pad);
            Png.Write(System.IO.Path.Combine(dir, pageNames[p]), page, pw, ph);
        });

        var sb = new StringBuilder();
        sb.Append("{\n  \"pages\": [").Append(string.Join(", ", pageNames.Select(n => $"\"{n}\""))).Append("],\n  \"sprites\": {\n");
        int k = 0;
        foreach (var (name, json) in entries)
        {
            sb.Append("    \"").Append(name).Append("\": ").Append(json);
            sb.Append(++k < entries.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        File.WriteAllText(System.IO.Path.Combine(dir, "atlas.json"), sb.ToString());
    }

    /// <summary>
    /// Keeps at most four decimals and uses a point whatever the system culture, as JSON requires:
    /// 0.5 gives "0.5" and 100 gives "100".
    /// </summary>
    public static string Num(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Copies the sprite and repeats its outermost pixels into the padding so filtering never reads a neighbour.</summary>
    private static void Blit(byte[] page, int pw, byte[] src, int w, int h, int ox, int oy)
    {
        for (int y = -Pad; y < h + Pad; y++)
        {
            // Rows outside the picture read its nearest edge row: with h = 50, y of -2 and -1 read
            // row 0, and 50 and 51 read row 49. Columns work the same way.
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Pad; x < w + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                // Four bytes per pixel, row by row. The origin lies Pad inside the placed area, so
                // an x or y of -Pad still falls on the page.
                int d = ((oy + y) * pw + ox + x) * 4, s = (sy * w + sx) * 4;
                page[d] = src[s]; page[d + 1] = src[s + 1]; page[d + 2] = src[s + 2]; page[d + 3] = src[s + 3];
            }
        }
    }
}
