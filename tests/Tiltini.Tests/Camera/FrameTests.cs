/*
 * Checks the path of a picture from raw camera bytes to upright RGBA. Hand-built bitmaps go
 * through layout reading and then conversion, which needs the layout. A frame slot hands the
 * newest picture from a producer thread to a reader. Sensor mounting is checked by a round trip:
 * FromUpright makes what the sensor would deliver and Display turns it back. The fake scene has no
 * fixed expected image, so it is judged by averages.
 */
namespace Tiltini.Tests.Camera;

public class FrameTests
{
    // Two rows of three pixels: red green blue / white black grey, as BGR with rows padded to 4 bytes.
    private static readonly byte[][] Rows =
    [
        [0, 0, 255, 0, 255, 0, 255, 0, 0],
        [255, 255, 255, 0, 0, 0, 128, 128, 128],
    ];
    /// <summary>
    /// Alpha is 255 throughout although no bitmap here carries it: the fourth byte of a 32-bit
    /// pixel stays 0 in Bitmap, so the converter has to supply it.
    /// </summary>
    private static readonly byte[] Rgba =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 255,
    ];

    private static byte[] Bitmap(int bits, bool topDown, bool fileHeader)
    {
        // Rounds a row up to whole 4-byte units. At 24 bits (72 + 31) / 32 * 4 = 12, which is 9
        // bytes of colour and 3 of padding; 32 bits also give 12, with no padding.
        int stride = (3 * bits + 31) / 32 * 4;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int headerSize = 40, offset = (fileHeader ? 14 : 0) + headerSize;
        if (fileHeader) { w.Write((byte)'B'); w.Write((byte)'M'); w.Write(offset + stride * 2); w.Write(0); w.Write(offset); }
        // A negative height marks rows stored top first. With a positive one the bottom row comes
        // first, so the loop below writes row 1 before row 0.
        w.Write(headerSize); w.Write(3); w.Write(topDown ? -2 : 2); w.Write((short)1); w.Write((short)bits);
        w.Write(0); w.Write(stride * 2); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        foreach (int r in topDown ? new[] { 0, 1 } : new[] { 1, 0 })
        {
            var row = new byte[stride];
            for (int x = 0; x < 3; x++)
                for (int c = 0; c < 3; c++) row[x * (bits / 8) + c] = Rows[r][x * 3 + c];
            w.Write(row);
        }
        return ms.ToArray();
    }

    [Theory]
    [InlineData(24, false, true)]
    [InlineData(24, true, true)]
    [InlineData(32, false, true)]
    [InlineData(24, false, false)]
    public void Bitmaps_become_rgba_top_row_first(int bits, bool topDown, bool fileHeader)
    {
        var data = Bitmap(bits, topDown, fileHeader);
        Assert.True(DibImage.TryReadLayout(data, out var layout));
        Assert.Equal((3, 2), (layout.Width, layout.Height));
        var rgba = new byte[3 * 2 * 4];
        DibImage.ToRgba(data, layout, rgba);
        Assert.Equal(Rgba, rgba);
    }

    [Fact]
    public void Unreadable_pictures_are_rejected_not_misread()
    {
        var ok = Bitmap(24, false, true);
        Assert.False(DibImage.TryReadLayout(ok.AsSpan(0, ok.Length - 1), out _));       // cut short
        Assert.False(DibImage.TryReadLayout([0xFF, 0xD8, 0xFF, 0xE0, .. new byte[60]], out _)); // a JPEG
        var eightBit = (byte[])ok.Clone();
        // The bit count sits 14 bytes into the info header, which itself follows the 14-byte file
        // header.
        eightBit[14 + 14] = 8;
        Assert.False(DibImage.TryReadLayout(eightBit, out _));
    }

    [Fact]
    public void The_newest_frame_crosses_threads_once()
    {
        var slot = new LatestFrame();
        var producer = new Thread(() =>
        {
            for (byte i = 1; i <= 3; i++)
            {
                var px = slot.BeginWrite(1, 1);
                px.Fill(i);
                slot.Publish(1, 1);
            }
        });
        producer.Start();
        // Joining first makes the outcome certain: all three frames are published before the
        // reader looks, so it must get the third. `seen` then remembers that frame, and the second
        // take finds nothing newer.
        producer.Join();

        long seen = 0;
        byte[] buf = [];
        Assert.True(slot.TryTake(ref seen, ref buf, out int w, out int h));
        Assert.Equal((1, 1), (w, h));
        Assert.Equal(new byte[] { 3, 3, 3, 3 }, buf);
        Assert.False(slot.TryTake(ref seen, ref buf, out _, out _));
    }

    // What the screen shows: the raw picture flipped when mirrored, then turned clockwise by the angle.
    private static (byte[] px, int w, int h) Display(byte[] p, int w, int h, int angle, bool mirrored)
    {
        var q = new byte[p.Length];
        for (int y = 0; y < h; y++)
            Array.Copy(p, (mirrored ? h - 1 - y : y) * w * 4, q, y * w * 4, w * 4);
        for (int turn = 0; turn < angle / 90; turn++)
        {
            // In one quarter turn pixel (x, y) moves to row x, column h - 1 - y of a picture h
            // pixels wide. With w = 2 and h = 3, pixel (0, 2) lands at (0, 0).
            var r = new byte[q.Length];
            // Clockwise: the bottom-left corner goes to the top-left.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    Array.Copy(q, (y * w + x) * 4, r, (x * h + (h - 1 - y)) * 4, 4);
            q = r;
            (w, h) = (h, w);
        }
        return (q, w, h);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(90, false)]
    [InlineData(90, true)]
    [InlineData(180, false)]
    [InlineData(270, true)]
    public void A_mounted_sensor_picture_turned_back_stands_upright(int angle, bool mirrored)
    {
        const int uw = 3, uh = 2;
        // The bytes 0 to 23 all differ, so any misplaced pixel or swapped channel shows.
        var upright = Enumerable.Range(0, uw * uh * 4).Select(i => (byte)i).ToArray();
        // Quarter turns swap the sides: for 90 and 270 the raw picture is 2 wide and 3 high.
        int w = angle % 180 == 0 ? uw : uh, h = angle % 180 == 0 ? uh : uw;
        var raw = new byte[w * h * 4];

        SensorLayout.FromUpright(upright, uw, uh, raw, w, h, angle, mirrored);

        var (shown, sw, sh) = Display(raw, w, h, angle, mirrored);
        Assert.Equal((uw, uh), (sw, sh));
        Assert.Equal(upright, shown);
    }

    [Fact]
    public void The_fake_scene_is_smooth_and_moves()
    {
        const int w = 160, h = 90;
        var a = new byte[w * h * 4];
        var b = new byte[w * h * 4];
        FakeScene.Draw(a, w, h, 0f, 0);
        FakeScene.Draw(b, w, h, 2f, 0);

        double neighbour = 0;
        // Sums the red and green jumps between consecutive pixels; a flat fill would give 0.
        for (int i = 0; i + 4 < a.Length; i += 4) neighbour += Math.Abs(a[i] - a[i + 4]) + Math.Abs(a[i + 1] - a[i + 5]);
        Assert.InRange(neighbour / (w * h), 0.01, 12.0);          // a picture, not noise, not a flat fill
        Assert.Equal(255, a[3]);
        Assert.True(a.Where((v, i) => v != b[i]).Count() > w * h / 10); // it moves
    }
}
