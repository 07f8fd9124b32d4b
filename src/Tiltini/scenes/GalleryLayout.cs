using System.Numerics;
using Tiltini.Services;

namespace Tiltini.Scenes;

/// <summary>
/// The gallery's placement numbers and colours: canvas pixels for the UI, world units (the picture is
/// 5.625 x 10) for the effect pages' world objects. On the controls page a piece's place is given from its
/// section's caption, which runs down the panel by each section's step.
/// </summary>
public static class GalleryLayout
{
    public static readonly Color Ink = new(0.16f, 0.14f, 0.24f);
    public static readonly Color Accent = new(0.96f, 0.42f, 0.52f);
    public static readonly Color Sky = new(0.99f, 0.9f, 0.82f);
    /// <summary>The cards behind the plot and the decoded picture: nearly opaque, so the backdrop shows a little.</summary>
    public static readonly Color Card = new(1, 1, 1, 0.92f);

    /// <summary>The backdrop is drawn a little larger than the picture so that no edge shows at any window shape.</summary>
    public const float BackdropOverscan = 1.02f;
    public const int BackdropOrder = -10;

    /// <summary>
    /// Every page leaves the header's strip at the top. The UI pages end above the footer, which sits on the
    /// banner; the effect pages keep their full height because their world objects are placed against the
    /// picture's centre.
    /// </summary>
    public const float PageTop = 180, UiPageBottom = AdvertOverlay.BannerHeight + 120, EffectPageBottom = 120;
    public const float UiPageHeight = CanvasSpace.Height - PageTop - UiPageBottom;
    /// <summary>The effect pages' centre sits this far below the picture's (their bottom margin is the smaller).</summary>
    public const float EffectPageLift = 30f;

    /// <summary>The width of the header, the pages' panels and their lines of text.</summary>
    public const float PageWidth = 1000;

    /// <summary>The header along the top edge, and the footer's Prev, page name and Next on the banner.</summary>
    public static readonly Vector2 HeaderAt = new(0, -90), HeaderSize = new(PageWidth, 150), TitleSize = new(900, 120);
    public static readonly Color HeaderTint = new(1, 1, 1, 0.95f), TitleShadow = new(1, 1, 1, 0.9f);
    public static readonly Vector2 FooterAt = new(0, AdvertOverlay.BannerHeight + 60), FooterSize = new(1080, 110);
    public static readonly Vector2 PrevAt = new(-330, 0), NextAt = new(330, 0), FooterPieceSize = new(300, 100);

    /// <summary>The controls page: a panel laid out at full size, then shrunk to the page.</summary>
    public const float ControlsPanelHeight = 1560f;
    public static readonly Vector2 ControlsPanelSize = new(PageWidth, ControlsPanelHeight);
    public const float ControlsScale = (UiPageHeight - 10) / ControlsPanelHeight;
    public const float FirstCaptionY = 660;
    public static readonly Vector2 CaptionSize = new(860, 56);
    /// <summary>How far each section's caption sits below the one before.</summary>
    public const float ButtonsStep = 220, InputsStep = 330, FillsStep = 330, PicturesStep = 300;

    /// <summary>Buttons: three in a row.</summary>
    public static readonly Vector2 PlayAt = new(-300, -100), ShopAt = new(0, -100), LockedAt = new(300, -100), ButtonSize = new(280, 110);
    /// <summary>Toggle, slider and text field.</summary>
    public static readonly Vector2 ToggleAt = new(-360, -95), ToggleSize = new(120, 120), ToggleIconSize = new(80, 80);
    public static readonly Vector2 SliderAt = new(90, -95), SliderSize = new(560, 44), SliderHandleSize = new(76, 76);
    public static readonly Vector2 FieldAt = new(0, -210), FieldSize = new(820, 100);
    public static readonly Color FieldTint = new(0.93f, 0.91f, 1f);
    /// <summary>Fills: a glass filling upwards, a bar, a radial timer, and a line of rich text.</summary>
    public static readonly Vector2 VerticalAt = new(-320, -130), VerticalSize = new(150, 190);
    public static readonly Vector2 BarAt = new(20, -90), BarSize = new(420, 50);
    public static readonly Vector2 RadialAt = new(330, -130), RadialSize = new(170, 170);
    public static readonly Vector2 RichAt = new(20, -170), RichSize = new(460, 60);
    /// <summary>Mask, raw image, outline and fading group.</summary>
    public static readonly Vector2 MaskAt = new(-330, -130), MaskSize = new(190, 190), MaskedSize = new(320, 320);
    public static readonly Color MaskedTint = new(1, 0.8f, 0.6f);
    public static readonly Vector2 RawAt = new(-80, -130), RawSize = new(200, 190);
    public static readonly Vector2 OutlinedAt = new(190, -100), OutlinedSize = new(300, 120), OutlineDistance = new(4, 4);
    public static readonly Color OutlinedColour = new(1f, 0.85f, 0.2f);
    public static readonly Vector2 FadingAt = new(190, -200), FadingSize = new(300, 60);
    /// <summary>A scrolling list and a scrolling grid side by side.</summary>
    public static readonly Vector2 ListAt = new(-220, -170), GridAt = new(220, -170), ScrollerSize = new(380, 260);
    public static readonly Color ListTint = new(0.95f, 0.93f, 1f), GridTint = new(1f, 0.95f, 0.88f);
    public const int ScrollerPadding = 20, ListSpacing = 12, ListRows = 12;
    public static readonly Vector2 RowSize = new(300, 56);
    public static readonly Color EvenRow = new(1f, 0.86f, 0.9f), OddRow = new(0.86f, 0.92f, 1f);
    public static readonly Vector2 GridCell = new(100, 100), GridSpacing = new(12, 12);
    public const int GridColumns = 3;

    /// <summary>
    /// A picture is shown at most this many times its own size where its box would blow it up: further it
    /// would only look blurred and hold its atlas page at full detail. The atlas page lets a tiny picture,
    /// which its box blows up more than <see cref="TinyBlowUp"/> times, keep its box: that asks for no detail.
    /// </summary>
    public const float MostBlowUp = 1.4f, TinyBlowUp = 4f;

    /// <summary>The atlas page: a framed grid of four columns, each cell a picture over its name.</summary>
    public static readonly Vector2 AtlasFrameSize = new(PageWidth, UiPageHeight - 20);
    public const float AtlasViewportSide = 30, AtlasViewportEnd = 40;
    public static readonly Vector2 AtlasCell = new(220, 250), AtlasSpacing = new(10, 10);
    public const int AtlasPadding = 10, AtlasColumns = 4;
    public static readonly Color AtlasCellTint = new(0.95f, 0.94f, 0.97f);
    public static readonly Vector2 AtlasPictureAt = new(0, 20), AtlasPictureBox = new(190, 180);
    public static readonly Vector2 AtlasNameAt = new(0, -105), AtlasNameSize = new(214, 34);
    public static readonly Vector2 NoAtlasSize = new(900, 200);

    /// <summary>The effect pages' lines of text: the caption at the top, the live status at the bottom.</summary>
    public static readonly Vector2 PageTextSize = new(PageWidth, 70);
    public const float PageCaptionY = 760, PageStatusY = -770;

    /// <summary>The scenes page: a column of buttons under the title.</summary>
    public const float ScenesTitleY = 640, ScenesAboutY = 570, SceneButtonsTop = 400, SceneButtonStep = 150;
    public static readonly Vector2 SceneButtonSize = new(640, 120);

    /// <summary>The particles page: the emitters (world units) and the labels under the lower two.</summary>
    public static readonly Vector2 FountainAt = new(-1.35f, -3.3f), CoinsAt = new(-1.35f, 1.6f), ConfettiAt = new(1.35f, 2.2f), SplashAt = new(1.35f, -2.2f);
    public static readonly Vector2 FountainLabelAt = new(-1.35f, -3.75f), SplashLabelAt = new(1.35f, -3.75f);

    /// <summary>The shake page (world units): a ring of fruit turning over the knife, and the knife's dart up to it.</summary>
    public const float ShakeBackdropOverscan = 1.2f;
    public static readonly Vector2 RingAt = new(0, 1.1f);
    public const float RingWidth = 2.6f, FruitRadius = 0.62f, FruitWidth = 0.34f, RingDegreesPerSecond = 70f;
    public static readonly Vector2 KnifeRestAt = new(0, -2.6f), HitAt = new(0, -0.35f);
    public const float KnifeHeight = 1.9f, KnifeDart = 1.1f;
    /// <summary>The still frame on the canvas around the ring's rest: half its side in world units, its line in pixels.</summary>
    public const float RestFrameHalf = 1.5f, RestFrameThickness = 6f;
    public static readonly Color RestFrameTint = new(1f, 1f, 1f, 0.85f);

    /// <summary>The curves page: a plot of three rows, each from -1 s to 3 s, and two fruit below it (world units).</summary>
    public static readonly Vector2 PlotAt = new(0, 330), PlotSize = new(PageWidth, 800);
    public const float PlotFirstRow = 230, PlotRowStep = 240;
    /// <summary>The plot's time axis: from -1 s, four seconds long, drawn as 15 dots a second.</summary>
    public const float PlotStart = -1f, PlotSeconds = 4f;
    public const int PlotDotsPerSecond = 15;
    public const float PlotLeft = -350, PlotPixelsPerSecond = 200f, PlotRowDrop = 125, PlotPixelsPerValue = 160f;
    public static readonly Vector2 PlotNameAt = new(-360, 40), PlotNameSize = new(220, 50);
    /// <summary>The band over the keys' span, 0..1 s, in the middle of the plot.</summary>
    public static readonly Vector2 PlotSpanAt = new(-50, -45), PlotSpanSize = new(200, 170);
    public static readonly Color PlotSpanTint = new(0.96f, 0.42f, 0.52f, 0.12f);
    public static readonly Vector2 PlotDotSize = new(14, 14), PlotMarkerSize = new(40, 40);
    public static readonly Vector2 SpinnerAt = new(-1.4f, -1.9f), WandererAt = new(1.4f, -1.9f), SpinLabelAt = new(0, -2.75f);
    public const float SpinnerWidth = 1.1f, WandererWidth = 0.9f, WanderReach = 2.6f;

    /// <summary>The pictures page: the decoded picture in a card, its figures under it.</summary>
    public static readonly Vector2 PictureFrameAt = new(0, 150), PictureFrameSize = new(820, 820), PictureSize = new(760, 760);
    public const float PictureInfoY = -380, PictureRefusedY = -520;

    /// <summary>Where a piece given from its section's caption at <paramref name="captionY"/> sits.</summary>
    public static Vector2 Below(float captionY, Vector2 at) => new(at.X, captionY + at.Y);

    /// <summary>Where the plot's row <paramref name="row"/> has its base line.</summary>
    public static float PlotRow(int row) => PlotFirstRow - row * PlotRowStep;
}
