using System.Numerics;

namespace Tiltini.Knife.Scenes;

/// <summary>
/// The profile's placement numbers in canvas pixels: positions from each piece's anchor, then sizes. The
/// menu's rank strip and button come first, then the panel's card, avatar chooser, top row and ranking.
/// </summary>
public static class ProfileLayout
{
    /// <summary>The rank strip under the menu's buttons: avatar at its left, rank at its right.</summary>
    public static readonly Vector2 StripAt = new(0, -336), StripSize = new(380, 96);
    public static readonly Vector2 StripAvatarAt = new(8, 0), StripAvatarSize = new(84, 84);
    public static readonly Vector2 StripCaptionAt = new(-10, 0), StripCaptionSize = new(140, 60);
    public static readonly Vector2 StripRankAt = new(-22, 0), StripRankSize = new(120, 60);
    /// <summary>The menu's profile button at the left edge, its caption under it.</summary>
    public static readonly Vector2 ButtonAt = new(36, -80);
    public const float ButtonSize = 170;
    public static readonly Vector2 ButtonCaptionAt = new(0, -46), ButtonCaptionSize = new(240, 50);

    /// <summary>The panel, and the player's own card at its top.</summary>
    public const float PanelWidth = 980, PanelHeight = 1640;
    public static readonly Vector2 CardAt = new(0, -190), CardSize = new(880, 300);
    public static readonly Vector2 IndexAt = new(20, 0), IndexSize = new(80, 90);
    public static readonly Vector2 AvatarFrameAt = new(100, 0), AvatarFrameSize = new(230, 230);
    public static readonly Vector2 AvatarSize = new(196, 196);
    /// <summary>The name's row, from the avatar to the card's edge; the field that edits it sits over it.</summary>
    public static readonly Vector2 NameAt = new(350, 50), NameSize = new(510, 90);
    public static readonly Vector2 NameInputAt = new(340, 50), NameInputSize = new(520, 100);
    /// <summary>The row below the name: level, badge and EDIT.</summary>
    public static readonly Vector2 LevelCaptionAt = new(350, -50), LevelCaptionSize = new(140, 60);
    public static readonly Vector2 LevelAt = new(490, -50), LevelSize = new(100, 60);
    public static readonly Vector2 BadgeAt = new(-180, -40), BadgeSize = new(110, 120);
    public static readonly Vector2 EditAt = new(-20, 20), EditSize = new(150, 90);

    /// <summary>The avatar chooser below the card: a grid of four columns.</summary>
    public static readonly Vector2 ChooserAt = new(0, -510), ChooserSize = new(880, 560);
    public static readonly Vector2 ChooserCaptionAt = new(0, -24), ChooserCaptionSize = new(800, 60);
    public static readonly Vector2 GridAt = new(0, -96), GridSize = new(820, 440);
    public static readonly Vector2 GridCell = new(180, 180), GridSpacing = new(26, 26);
    public const int GridColumns = 4;
    public static readonly Vector2 GridPictureSize = new(150, 150), GridChosenSize = new(196, 196);
    /// <summary>Save and cancel under the chooser.</summary>
    public static readonly Vector2 SaveAt = new(-190, -1100), CancelAt = new(190, -1100), SaveCancelSize = new(340, 150);

    /// <summary>The top player's row.</summary>
    public static readonly Vector2 TopAt = new(0, -530), TopSize = new(880, 140);
    public static readonly Vector2 TopPlaceAt = new(30, 0), TopPlaceSize = new(60, 80);
    public static readonly Vector2 TopAvatarAt = new(110, 0), TopAvatarSize = new(110, 110);
    public static readonly Vector2 TopNameAt = new(250, 0), TopNameSize = new(440, 80);
    public static readonly Vector2 TopBadgeAt = new(-30, 0), TopBadgeSize = new(96, 106);

    /// <summary>The ranking: four lists of rows, one under the other, and the spinner shown while it waits.</summary>
    public static readonly Vector2 ListsAt = new(0, -700), ListsSize = new(880, 500);
    public static readonly Vector2 ListSize = new(880, 120);
    public const float ListStep = 125;
    public static readonly Vector2 LoadingAt = new(0, -760), LoadingSize = new(880, 300);
    public static readonly Vector2 SpinnerSize = new(150, 150);
    public static readonly Vector2 SpinnerDotAt = new(0, -10), SpinnerDotSize = new(44, 44);
    public static readonly Vector2 LoadingTextAt = new(0, -170), LoadingTextSize = new(860, 60);

    /// <summary>CLOSE at the panel's bottom.</summary>
    public static readonly Vector2 CloseAt = new(0, 56), CloseSize = new(400, 150);
}
