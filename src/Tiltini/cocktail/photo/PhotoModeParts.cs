using System.Numerics;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Cocktail.Photo;

/// <summary>The drink scene's photo mode: the shutter button at the top between the side columns, and the flash.</summary>
public static class PhotoModeParts
{
    public const float ShutterSize = 150, ShutterInset = 36;
    /// <summary>The flash covers everything, the banner and the popups included.</summary>
    public const int FlashOrder = 31000;

    public static DrinkPhotographer Build(Transform inGame)
    {
        var photographer = new GameObject("Photographer").AddComponent<DrinkPhotographer>();
        photographer.shutterClip = AudioClip.Load("shutter");

        // A shutter: a white ring round a white disc on the round button, unlike the camera button's camera.
        var button = Button("ButtonPhoto", inGame, "round_button", Top, new Vector2(0, -ShutterInset), new Vector2(ShutterSize, ShutterSize), photographer.OnClick_Photo);
        Image("Ring", button.transform, "hit_circle", Center, new Vector2(0, 4), new Vector2(ShutterSize * 0.62f, ShutterSize * 0.62f), Palette.Cream).raycastTarget = false;
        Image("Disc", button.transform, "circle_soft", Center, new Vector2(0, 4), new Vector2(ShutterSize * 0.36f, ShutterSize * 0.36f), Palette.Cream).raycastTarget = false;

        var canvas = Canvas("PhotoFlash", FlashOrder);
        canvas.gameObject.AddComponent<LeftOutOfPhotos>();
        var flash = FillImage("Flash", canvas.transform, "white", Color.white with { a = 0f });
        flash.raycastTarget = false;
        flash.gameObject.SetActive(false);
        photographer.flash = flash;
        return photographer;
    }
}
