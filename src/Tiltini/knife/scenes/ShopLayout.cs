using System.Numerics;

namespace Tiltini.Knife.Scenes;

/// <summary>
/// The shops' placement numbers in canvas pixels: positions from each piece's anchor, then sizes. The
/// menu's buttons and the coin counter come first, then the knife shop, the knife offer, the coin shop and
/// the wait popup.
/// </summary>
public static class ShopLayout
{
    /// <summary>The menu's knife shop button at the left edge, above the profile's, its caption under it.</summary>
    public static readonly Vector2 ShopButtonAt = new(36, 160);
    public const float ShopButtonSize = 170;
    public static readonly Vector2 ShopCaptionAt = new(0, -46), ShopCaptionSize = new(220, 50);
    /// <summary>The menu's two text buttons at the right edge.</summary>
    public static readonly Vector2 NoAdsAt = new(-30, 160), SpecialAt = new(-30, 20), MenuTextButtonSize = new(280, 120);

    /// <summary>The coin counter at the top left: coin at its left edge, balance beside it, the coin shop's plus at its right.</summary>
    public static readonly Vector2 CounterAt = new(180, -45);
    public const float CounterWidth = 300f, CounterHeight = 90;
    public static readonly Vector2 BalanceAt = new(86, 2), BalanceSize = new(134, 70);
    public static readonly Vector2 CounterCoinAt = new(-14, 0), CounterCoinSize = new(96, 96);
    public static readonly Vector2 PlusAt = new(-6, 0);
    public const float PlusSize = 72;

    /// <summary>The knife shop: title, the chosen knife on its stage, and the grid of knives.</summary>
    public static readonly Vector2 FrameAt = new(0, 20), FrameSize = new(980, 1640);
    public static readonly Vector2 TitleAt = new(0, -60), TitleSize = new(900, 130);
    public static readonly Vector2 StageAt = new(0, -200), StageSize = new(400, 400), PreviewSize = new(360, 360);
    public static readonly Vector2 SelectedAt = new(0, -610), SelectedSize = new(600, 70);
    public static readonly Vector2 GridAt = new(0, -700), GridSize = new(900, 680);
    public static readonly Vector2 GridCell = new(204, 204), GridSpacing = new(22, 24);
    /// <summary>A cell: its outline, the frame of the chosen one, the knife, and its price at the bottom.</summary>
    public static readonly Vector2 CellOutline = new(6, 6), CellChosenSize = new(224, 224);
    public static readonly Vector2 CellKnifeAt = new(0, 14), CellKnifeSize = new(180, 180);
    public static readonly Vector2 CellPriceAt = new(0, 8), CellPriceSize = new(176, 56);
    public static readonly Vector2 CellCoinAt = new(4, 0), CellCoinSize = new(48, 48);
    public static readonly Vector2 CellValueAt = new(26, 2), CellValueSize = new(116, 50);
    /// <summary>The price taken off the balance, in the middle, and BACK at the bottom.</summary>
    public static readonly Vector2 DeductionSize = new(320, 100);
    public static readonly Vector2 BackAt = new(0, 56), BackSize = new(420, 150);

    /// <summary>The new knife offer: the knife in a glow, its price, BUY and LATER.</summary>
    public const float OfferWidth = 900, OfferHeight = 800;
    public static readonly Vector2 GlowAt = new(0, -170), GlowSize = new(300, 300), OfferKnifeSize = new(240, 240);
    public static readonly Vector2 OfferPriceAt = new(0, -480), OfferPriceSize = new(400, 90);
    public static readonly Vector2 OfferCoinAt = new(40, 0), OfferCoinSize = new(84, 84);
    public static readonly Vector2 OfferValueAt = new(40, 0), OfferValueSize = new(260, 90);
    public static readonly Vector2 BuyAt = new(-170, 60), BuySize = new(380, 150);
    public static readonly Vector2 LaterAt = new(200, 60), LaterSize = new(320, 150);

    /// <summary>The coin shop: one row per product from the top, a note and CLOSE at the bottom.</summary>
    public const float CoinShopWidth = 900, CoinShopHeight = 1280;
    public const int ProductTop = 220, ProductStep = 190;
    public static readonly Vector2 ProductSize = new(780, 160);
    public static readonly Vector2 ProductIconAt = new(26, 0), ProductIconSize = new(110, 110);
    public static readonly Vector2 ProductCaptionAt = new(160, 0), ProductCaptionSize = new(380, 80);
    public static readonly Vector2 ProductBuyAt = new(-20, 0), ProductBuySize = new(210, 120);
    public static readonly Vector2 NoteAt = new(0, 236), NoteSize = new(800, 56);
    public static readonly Vector2 CloseAt = new(0, 60), CloseSize = new(400, 150);

    /// <summary>The popup shown while an advert loads.</summary>
    public const float WaitWidth = 820, WaitHeight = 520;
    public static readonly Vector2 WaitTextAt = new(0, -40), WaitTextSize = new(700, 110);
}
