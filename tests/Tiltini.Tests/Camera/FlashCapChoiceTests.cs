/*
 * Checks which of a camera's modes PickCharacteristics takes for a requested size, with a made-up
 * webcam list and no real device.
 */
using FlashCap;
using FlashCap.Utilities;
using Tiltini.Platform.Raylib;

namespace Tiltini.Tests.Camera;

public class FlashCapChoiceTests
{
    private static VideoCharacteristics Mode(PixelFormats f, int w, int h, int fps) => new(f, w, h, Fraction.Create(fps));

    /// <summary>
    /// The largest modes are compressed or slow, so going by size alone would pick wrongly.
    /// </summary>
    private static readonly VideoCharacteristics[] Webcam =
    [
        Mode(PixelFormats.JPEG, 1920, 1080, 30),
        Mode(PixelFormats.YUYV, 1920, 1080, 5),
        Mode(PixelFormats.YUYV, 1280, 720, 10),
        Mode(PixelFormats.YUYV, 960, 540, 30),
        Mode(PixelFormats.YUYV, 640, 480, 30),
        Mode(PixelFormats.YUYV, 320, 240, 30),
    ];

    [Theory]
    [InlineData(1080, 1920, 960, 540)] // a portrait screen: the nearest smooth landscape mode, never the compressed one
    [InlineData(640, 480, 640, 480)]
    [InlineData(100, 100, 320, 240)]
    [InlineData(0, 0, 960, 540)]       // no size asked: something near 720p
    public void The_nearest_smooth_uncompressed_mode_is_chosen(int rw, int rh, int w, int h)
    {
        // With 0 x 0 the answer is 960 x 540, although 1280 x 720 is listed, because that mode
        // gives only 10 frames a second.
        var pick = FlashCapCamera.PickCharacteristics(Webcam, rw, rh);
        Assert.NotNull(pick);
        Assert.Equal((w, h), (pick.Width, pick.Height));
    }

    /// <summary>
    /// The JPEG mode fits the requested size exactly and is still passed over.
    /// </summary>
    [Fact]
    public void A_camera_with_only_compressed_modes_offers_nothing() =>
        Assert.Null(FlashCapCamera.PickCharacteristics([Mode(PixelFormats.JPEG, 1280, 720, 30), Mode(PixelFormats.PNG, 640, 480, 30)], 1280, 720));
}
