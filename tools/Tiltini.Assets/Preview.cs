/*
 * Turns the written PNG and JSON assets back into pictures for checking by eye. Preview.Run first
 * renders the font samples, then decodes the atlas pages and uses the sprite table to cut out
 * sprites for half-size pages, contact sheets, single files and mock drink screens. PreviewStrip
 * joins chosen PNG files into one row and shares ReadPng with Preview. The atlas pages are decoded
 * once and kept in a list that the later steps of Run index by page number.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Tiltini.Assets;

/// <summary>
/// Reads the written files back the way a loader would and renders contact sheets into a scratch folder,
/// so the output can be inspected without committing preview images.
/// </summary>
public static class Preview
{
    /// <summary>
    /// Decodes 8-bit RGBA without interlacing; colour type and bit depth are not read, so another
    /// layout would be misinterpreted. Checksums are skipped as well.
    /// </summary>
    public static Canvas ReadPng(string file)
    {
        var data = File.ReadAllBytes(file);
        // Starts at 8 to step over the PNG signature.
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 8));
                h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 12));
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            // The 12 covers length, type and checksum at 4 bytes each. A 13-byte IHDR moves pos
            // from 8 to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var r = raw.ToArray();
        int stride = w * 4;
        var px = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            // Each row is stored as one filter byte followed by its pixels, hence the step of
            // stride + 1.
            int f = r[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = r[y * (stride + 1) + 1 + i];
                // Left, upper and upper-left neighbours, taken from bytes already decoded, so rows
                // and bytes must be handled in order. Neighbours outside the image count as 0.
                int a = i >= 4 ? px[y * stride + i - 4] : 0, b = y > 0 ? px[(y - 1) * stride + i] : 0, c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => PaethP(a, b, c) };
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: 250 + 10 becomes
                // 4.
                px[y * stride + i] = (byte)(x + pred);
            }
        }
        var cv = new Canvas(w, h);
        for (int i = 0; i < w * h; i++)
        {
            float al = px[i * 4 + 3] / 255f;
            // Canvas pixels hold colour multiplied by alpha, while PNG stores it unmultiplied. A
            // red of 255 at alpha 128 is stored as about 0.5.
            cv.P[i * 4] = px[i * 4] / 255f * al; cv.P[i * 4 + 1] = px[i * 4 + 1] / 255f * al; cv.P[i * 4 + 2] = px[i * 4 + 2] / 255f * al; cv.P[i * 4 + 3] = al;
        }
        return cv;
    }

    private static int PaethP(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, and ties go to a, then b. For a = 10, b = 20,
        // c = 15 the estimate is 15, so c is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Canvas Checker(int w, int h)
    {
        var c = new Canvas(w, h);
        c.FillAll(new FuncPaint((x, y) => (((int)x / 16 + (int)y / 16) & 1) == 0 ? Col.Hex("#B8BCC8") : Col.Hex("#8E93A3")));
        return c;
    }

    private static void Save(Canvas c, string file) => Png.Write(file, c.ToRgba8(), c.W, c.H);

    /// <summary>
    /// Fonts are handled first and do not need the atlas; without atlas.json the method ends after
    /// them.
    /// </summary>
    public static void Run(string assets, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var f in new[] { "font", "font_bold" })
            if (File.Exists(System.IO.Path.Combine(assets, "font", f + ".json"))) FontSample(assets, f, System.IO.Path.Combine(outDir, $"text_{f}.png"));
        if (!File.Exists(System.IO.Path.Combine(assets, "atlas", "atlas.json"))) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(assets, "atlas", "atlas.json")));
        // Keeps the order of the JSON array, because each sprite's "page" value is an index into
        // this list.
        var pages = doc.RootElement.GetProperty("pages").EnumerateArray().Select(p => ReadPng(System.IO.Path.Combine(assets, "atlas", p.GetString()!))).ToList();
        for (int i = 0; i < pages.Count; i++)
        {
            var v = Checker(pages[i].W, pages[i].H);
            v.Draw(pages[i], 0, 0);
            Save(v.Resized(pages[i].W / 2, pages[i].H / 2), System.IO.Path.Combine(outDir, $"page{i}.png"));
        }
        // One contact sheet per name prefix, sprites scaled to fit cells.
        var groups = doc.RootElement.GetProperty("sprites").EnumerateObject()
            .GroupBy(p => p.Name.Split('_')[0]).ToList();
        foreach (var g in groups)
        {
            var items = g.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
            const int cell = 220;
            // Rounds the row count up: 10 items give 8 columns and (10 + 7) / 8 = 2 rows.
            int cols = Math.Min(8, items.Count), rows = (items.Count + cols - 1) / cols;
            var sheet = Checker(cols * cell, rows * cell);
            for (int k = 0; k < items.Count; k++)
            {
                var e = items[k].Value;
                int pg = e.GetProperty("page").GetInt32(), x = e.GetProperty("x").GetInt32(), y = e.GetProperty("y").GetInt32();
                int w = e.GetProperty("w").GetInt32(), h = e.GetProperty("h").GetInt32();
                var crop = new Canvas(w, h);
                // Drawing the page at a negative offset puts the sprite's corner at (0, 0), and
                // the small canvas cuts off the rest.
                crop.Draw(pages[pg], -x, -y);
                // Shrinks large sprites to fit 210 pixels but does not enlarge small ones. A 420
                // by 100 sprite gets 0.5 and becomes 210 by 50.
                float s = Math.Min(1f, (cell - 10f) / Math.Max(w, h));
                var scaled = s < 1 ? crop.Resized(Math.Max(1, (int)(w * s)), Math.Max(1, (int)(h * s))) : crop;
                sheet.Draw(scaled, (k % cols) * cell + (cell - scaled.W) / 2, (k / cols) * cell + (cell - scaled.H) / 2);
            }
            Save(sheet, System.IO.Path.Combine(outDir, $"sheet_{g.Key}.png"));
        }
        // Returns a fresh canvas for a sprite name. An unknown name makes GetProperty throw, so a
        // missing mock-up sprite ends the run.
        Canvas Sprite(string n)
        {
            var e = doc.RootElement.GetProperty("sprites").GetProperty(n);
            var sc = new Canvas(e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
            sc.Draw(pages[e.GetProperty("page").GetInt32()], -e.GetProperty("x").GetInt32(), -e.GetProperty("y").GetInt32());
            return sc;
        }
        var one = System.IO.Path.Combine(outDir, "sprites");
        Directory.CreateDirectory(one);
        foreach (var p in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            var sp = Sprite(p.Name);
            var v = Checker(sp.W, sp.H);
            v.Draw(sp, 0, 0);
            Save(v, System.IO.Path.Combine(one, p.Name + ".png"));
        }
        // A mock drink screen: background, liquid clipped by the mask, foam, toppings, then the glass.
        for (int g = 0; g < 10; g++)
        {
            var scr = Sprite($"bg_{g + 1}").Resized(540, 960);
            var liquid = Sprite($"juice_liquid_{g * 2 + 1}");
            var layer = new Canvas(600, 900);
            // Stretches a liquid sprite, taken to be 512 by 1024, over the 600 by 900 layer.
            layer.DrawTransformed(liquid, Matrix3x2.CreateScale(600f / 512, 900f / 1024) * Matrix3x2.CreateTranslation(0, 0));
            var mask = Sprite($"glass_mask_{g}");
            var foam = Sprite("foam");
            layer.DrawTransformed(foam, Matrix3x2.CreateTranslation(-300, 320));
            layer.Draw(Sprite($"topping_0_0"), 200, 420);
            layer.Draw(Sprite($"topping_1_0"), 300, 480);
            layer.Draw(Sprite($"bubble_6"), 250, 600);
            layer.Draw(Sprite($"bubble_3"), 330, 700);
            var mm = new Mask(0, 0, 600, 900);
            // Copies only the alpha channel. The shared index i requires the glass mask sprite to
            // be 600 wide and at least 900 high, like the layer.
            for (int i = 0; i < 600 * 900; i++) mm.A[i] = mask.P[i * 4 + 3];
            layer.ClipTo(mm);
            // Glass and decor follow the clipping, so they can extend beyond the liquid's shape.
            layer.Draw(Sprite($"glass_{g}"), 0, 0);
            layer.Draw(Sprite($"decor_{g % 8}"), 300, 0);
            // At 360 wide on a 540 screen, an x of 90 centres the drink.
            scr.Draw(layer.Resized(360, 540), 90, 260);
            Save(scr, System.IO.Path.Combine(outDir, $"mock_{g}.png"));
        }
    }

    /// <summary>Draws sample lines with the written font sheet and metrics, at several sizes.</summary>
    private static void FontSample(string assets, string name, string file)
    {
        var sheet = ReadPng(System.IO.Path.Combine(assets, "font", name + ".png"));
        using var doc = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(assets, "font", name + ".json")));
        var root = doc.RootElement;
        int size = root.GetProperty("size").GetInt32(), lineH = root.GetProperty("lineHeight").GetInt32();
        var glyphs = root.GetProperty("glyphs");
        string[] lines =
        [
            "Tiltini! The quick brown fox jumps",
            "over the lazy dog. 0123456789",
            "ABCDEFGHIJKLMNOPQRSTUVWXYZ",
            "abcdefghijklmnopqrstuvwxyz",
            "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~",
            "café äöü ñ • … × © 10° ←/→ · ",
            "LEVEL 12  Not enough GOLD  -100",
        ];
        float[] sizes = [128, 64, 36, 24];
        int height = (int)sizes.Sum(s => lines.Length * lineH * s / size) + 40;
        var c = new Canvas(1800, height);
        c.FillAll(Col.Hex("#2B2F55"));
        float y = 10;
        foreach (var s in sizes)
        {
            float k = s / size;
            // Draw each size at full resolution then shrink, the way mip-mapped sampling would.
            foreach (var line in lines)
            {
                // The line canvas is widened by 1 / k so that it comes out about 1800 wide after
                // scaling: k = 0.5 needs 3600.
                var lc = new Canvas((int)(1800 / k), lineH);
                float pen = 10;
                foreach (var ch in line)
                {
                    // Glyphs are keyed by decimal character code, so 'A' is looked up as "65". A
                    // missing glyph leaves a gap of 40 units and the line goes on.
                    if (!glyphs.TryGetProperty(((int)ch).ToString(System.Globalization.CultureInfo.InvariantCulture), out var g)) { pen += 40; continue; }
                    int gx = g.GetProperty("x").GetInt32(), gy = g.GetProperty("y").GetInt32(), gw = g.GetProperty("w").GetInt32(), gh = g.GetProperty("h").GetInt32();
                    var gc = new Canvas(gw, gh);
                    gc.Draw(sheet, -gx, -gy);
                    // The offsets ox and oy place the glyph's image relative to the pen, while adv
                    // alone moves the pen on.
                    lc.Draw(gc, (int)pen + g.GetProperty("ox").GetInt32(), g.GetProperty("oy").GetInt32());
                    pen += g.GetProperty("adv").GetInt32();
                }
                var small = k < 1 ? lc.Resized(Math.Max(1, (int)(lc.W * k)), Math.Max(1, (int)(lc.H * k))) : lc;
                c.Draw(small, 10, (int)y);
                y += lineH * k;
            }
            y += 8;
        }
        Save(c, file);
    }
}

/// <summary>Lays several written sprites side by side on one checker sheet at full size.</summary>
public static class PreviewStrip
{
    /// <summary>
    /// The images keep the order of names, aligned at the top with 10 pixels after each. An empty
    /// list fails in Max. No checker is painted here; it comes from the files, if they are those
    /// written by Preview.Run.
    /// </summary>
    public static void Run(string spritesDir, string outFile, IEnumerable<string> names)
    {
        var imgs = names.Select(n => Preview.ReadPng(System.IO.Path.Combine(spritesDir, n + ".png"))).ToList();
        int w = imgs.Sum(i => i.W + 10), h = imgs.Max(i => i.H);
        var c = new Canvas(w, h);
        int x = 0;
        foreach (var i in imgs) { c.Draw(i, x, 0); x += i.W + 10; }
        Png.Write(outFile, c.ToRgba8(), c.W, c.H);
    }
}
