/*
 * Checks PictureDecoder against pictures whose pixels are known beforehand. PictureFixtures builds
 * most of the PNG and JPEG bytes from small functions of position, the decoder turns them into
 * RGBA, and At reads single pixels to compare with the same functions. One JPEG comes from
 * StbImageWriteSharp instead, to cover ordinary encoder output. The remaining tests feed
 * oversized, foreign, cut-off or slow input and expect a PictureException, often checking its
 * message to tell which rule refused the file.
 */
using StbImageWriteSharp;
using static Tiltini.Tests.Imaging.PictureFixtures;

namespace Tiltini.Tests.Imaging;

public class PictureDecoderTests
{
    /// <summary>The RGBA of the decoded pixel at (x, y), top row first.</summary>
    private static (int r, int g, int b, int a) At(DecodedPicture p, int x, int y)
    {
        // Rows follow each other without padding, four bytes to a pixel.
        int i = (y * p.width + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2], p.rgba[i + 3]);
    }

    // A 13 x 7 picture (odd sizes exercise the interlace passes): a value from the position.
    private static int V8(int x, int y) => (x * 19 + y * 31) % 256;

    /// <summary>
    /// Each row pairs a file with a function giving the expected 8-bit RGBA at (x, y). Samples are
    /// written in the file's own depth, so the two functions differ where the decoder must convert.
    /// In 16 bits, V8 * 257 puts the value in both bytes: 50 at (1, 1) becomes 0x3232, and adding
    /// the channel number changes only the low byte, so 50 is still expected. A 1-bit sample of 1
    /// must become 255, and palette index 1 takes alpha 128 from the transparency table.
    /// </summary>
    public static TheoryData<string, byte[], Func<int, int, (int r, int g, int b, int a)>> PngKinds => new()
    {
        { "RGBA 8-bit", Png(13, 7, Rgba, 8, (x, y, c) => c == 3 ? 200 : (V8(x, y) + c * 40) % 256), (x, y) => (V8(x, y), (V8(x, y) + 40) % 256, (V8(x, y) + 80) % 256, 200) },
        { "RGB 16-bit", Png(13, 7, Rgb, 16, (x, y, c) => V8(x, y) * 257 + c), (x, y) => (V8(x, y), V8(x, y), V8(x, y), 255) },
        { "grey 8-bit", Png(13, 7, Grey, 8, (x, y, _) => V8(x, y)), (x, y) => (V8(x, y), V8(x, y), V8(x, y), 255) },
        { "grey 1-bit", Png(13, 7, Grey, 1, (x, y, _) => (x + y) & 1), (x, y) => ((x + y) & 1) == 1 ? (255, 255, 255, 255) : (0, 0, 0, 255) },
        { "grey and alpha 16-bit", Png(13, 7, GreyAlpha, 16, (x, y, c) => c == 0 ? V8(x, y) * 257 : 0xFFFF), (x, y) => (V8(x, y), V8(x, y), V8(x, y), 255) },
        { "palette 4-bit with transparency", Png(13, 7, Palette, 4, (x, y, _) => (x + y) % 3, palette: [255, 0, 0, 0, 255, 0, 0, 0, 255], transparency: [255, 128, 0]),
            (x, y) => ((x + y) % 3) switch { 0 => (255, 0, 0, 255), 1 => (0, 255, 0, 128), _ => (0, 0, 255, 0) } },
        { "RGBA 8-bit interlaced", Png(13, 7, Rgba, 8, (x, y, c) => c == 3 ? 255 : (V8(x, y) + c) % 256, interlaced: true), (x, y) => (V8(x, y), (V8(x, y) + 1) % 256, (V8(x, y) + 2) % 256, 255) },
        { "palette 8-bit interlaced", Png(13, 7, Palette, 8, (x, y, _) => x % 2, interlaced: true, palette: [10, 20, 30, 200, 210, 220]), (x, y) => x % 2 == 0 ? (10, 20, 30, 255) : (200, 210, 220, 255) },
    };

    [Theory]
    [MemberData(nameof(PngKinds))]
    public void Every_kind_of_png_decodes_to_its_pixels(string kind, byte[] file, Func<int, int, (int r, int g, int b, int a)> expected)
    {
        var p = PictureDecoder.Decode(file);
        Assert.Equal((13, 7), (p.width, p.height));
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 13; x++)
            {
                var (r, g, b, a) = At(p, x, y);
                var e = expected(x, y);
                // Colour is not compared where alpha is 0, since it cannot be seen there; alpha
                // itself must match exactly.
                Assert.True(e.a == a && (a == 0 || (e.r, e.g, e.b) == (r, g, b)), $"{kind}: pixel ({x}, {y}) is {(r, g, b, a)}, expected {e}");
            }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Grey_and_colour_jpeg_baseline_and_progressive_decode_to_their_blocks(bool colour, bool progressive)
    {
        // Four blocks across, two down; colour blocks carry a strong red (high Cr) on the right half.
        int[] Block(int bx, int by) => colour ? [40 + bx * 50, 128, bx >= 2 ? 200 : 128] : [30 + bx * 40 + by * 20];
        var p = PictureDecoder.Decode(FlatJpeg(32, 16, colour, progressive, Block));
        Assert.Equal((32, 16), (p.width, p.height));
        for (int by = 0; by < 2; by++)
            for (int bx = 0; bx < 4; bx++)
            {
                // Samples a pixel near the middle of each 8 x 8 block.
                var (r, g, b, a) = At(p, bx * 8 + 4, by * 8 + 4);
                Assert.Equal(255, a);
                var v = Block(bx, by);
                if (!colour) { Assert.InRange(r, v[0] - 2, v[0] + 2); Assert.Equal(r, g); Assert.Equal(r, b); }
                else
                {
                    // The standard YCbCr conversion with Cb at its neutral 128. For bx = 2, Y =
                    // 140 and Cr = 200 give red 140 + 1.402 * 72 = 240.9 and green 88.6; for bx =
                    // 3, red comes to 290.9 and is clamped to 255.
                    double er = v[0] + 1.402 * (v[2] - 128), eg = v[0] - 0.714 * (v[2] - 128);
                    Assert.InRange(r, Math.Clamp(er, 0, 255) - 3, Math.Clamp(er, 0, 255) + 3);
                    Assert.InRange(g, Math.Clamp(eg, 0, 255) - 3, Math.Clamp(eg, 0, 255) + 3);
                }
            }
    }

    [Fact]
    public void A_photo_jpeg_from_a_common_encoder_decodes_close_to_its_source()
    {
        const int w = 40, h = 24;
        var src = new byte[w * h * 3];
        // Red rises by 6 a column and green by 10 a row, up to 234 and 230, so neither wraps in a
        // byte. Pixel (20, 12) is therefore (120, 120, 90), compared with a margin because JPEG is
        // lossy.
        for (int i = 0; i < w * h; i++) { src[i * 3] = (byte)(i % w * 6); src[i * 3 + 1] = (byte)(i / w * 10); src[i * 3 + 2] = 90; }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(src, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 95);
        var p = PictureDecoder.Decode(ms.ToArray());
        Assert.Equal((w, h), (p.width, p.height));
        var (r, g, b, _) = At(p, 20, 12);
        Assert.InRange(r, 120 - 12, 120 + 12);
        Assert.InRange(g, 120 - 12, 120 + 12);
        Assert.InRange(b, 90 - 12, 90 + 12);
    }

    [Fact]
    public void Pictures_beyond_the_limits_are_refused_or_scaled_down()
    {
        var wide = Png(300, 100, Rgba, 8, (x, y, c) => c == 3 ? 255 : x < 150 ? 250 : 10);
        // The longer side, 300, is brought to 60 and the other follows by the same fifth, 100 to
        // 20. The light-dark edge moves from x = 150 to 30, well away from the two pixels read.
        var fitted = PictureDecoder.Decode(wide, new PictureLimits { MaxTextureSize = 60 });
        Assert.Equal((60, 20), (fitted.width, fitted.height));
        Assert.Equal((250, 250, 250, 255), At(fitted, 10, 10));
        Assert.Equal((10, 10, 10, 255), At(fitted, 50, 10));

        // A tiny file that claims a huge picture is refused from its header, before decoding.
        var bomb = Png(1, 1, Grey, 8, (_, _, _) => 0);
        // Width and height sit at bytes 16 and 20, after the 8-byte signature and the IHDR chunk's
        // length and type. The message check ties the refusal to the claimed size.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(16), 8000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(20), 8000);
        Assert.Contains("more than the", Assert.Throws<PictureException>(() => PictureDecoder.Decode(bomb)).Message);
        Assert.Contains("bytes", Assert.Throws<PictureException>(() => PictureDecoder.Decode(wide, new PictureLimits { MaxBytes = 100 })).Message);
    }

    [Theory]
    [InlineData("GIF89a......")]
    [InlineData("")]
    public void Files_that_are_not_png_or_jpeg_are_refused_with_a_reason(string text)
    {
        var e = Assert.Throws<PictureException>(() => PictureDecoder.Decode(System.Text.Encoding.ASCII.GetBytes(text)));
        // The whole message is compared, so a change of its wording must be made here too.
        Assert.Equal("not a PNG or JPEG picture", e.Message);
    }

    [Fact]
    public void A_damaged_picture_is_refused_not_crashed_on()
    {
        var png = Png(20, 20, Rgb, 8, (x, y, c) => x);
        // The first 33 bytes are the signature and IHDR, so the cut falls inside the IDAT chunk.
        // The JPEG below ends 5 entries into its 64-entry quantisation table.
        Assert.Throws<PictureException>(() => PictureDecoder.Decode(png[..60]));
        var jpeg = FlatJpeg(16, 16, false, false, (_, _) => [100]);
        Assert.Throws<PictureException>(() => PictureDecoder.Decode(jpeg[..12]));
    }

    [Fact]
    public async Task Decoding_that_takes_too_long_is_given_up()
    {
        // One tick is 100 ns, far too short for 2.25 million pixels, so the timeout does not
        // depend on a fast or slow machine.
        var big = Png(1500, 1500, Rgba, 8, (x, y, c) => (x ^ y) & 255);
        var e = await Assert.ThrowsAsync<PictureException>(() => PictureDecoder.DecodeAsync(big, new PictureLimits { DecodeTimeout = TimeSpan.FromTicks(1) }));
        Assert.StartsWith("decoding took longer", e.Message);
    }
}
