using System.Collections;
using System.Numerics;

namespace Tiltini.Knife.Profile;

/// <summary>
/// Avatars given by web address (for a ranking that shows other players' pictures). Only http and https
/// are read, at most 1 MB and 10 s per picture, decoded by the game's own decoder and brought within
/// 2048 x 2048; the avatar is the picture's lower-left 128 x 128 corner (a smaller picture whole).
/// </summary>
public static class AvatarPictures
{
    public const int Size = 128;

    public static readonly PictureLimits Limits = new()
    {
        MaxBytes = 1024 * 1024,
        MaxTextureSize = 2048,
        DownloadTimeout = TimeSpan.FromSeconds(10),
    };

    /// <summary>The running game's avatar downloads (a test may put one with its own network in place first).</summary>
    public static WebPictures Downloads(KnifeState state) => state.avatarDownloads ??= new WebPictures(Runtime.Current, null, Limits);

    /// <summary>The avatar cut from a picture: its lower-left corner, pivot there too.</summary>
    public static Sprite Crop(ITexture texture) =>
        Sprite.Create(texture, new Rect(0, 0, Math.Min(texture.width, Size), Math.Min(texture.height, Size)), Vector2.Zero, 100f, "avatar");

    /// <summary>
    /// Downloads the picture at <paramref name="url"/>, polling every 0.1 s, and hands the avatar and the
    /// whole picture to <paramref name="put"/>; a failed download, the address "Null" or no picture leave
    /// the target as it was.
    /// </summary>
    public static IEnumerator Load(KnifeState state, string url, Action<Sprite, ITexture> put)
    {
        using var request = Downloads(state).Get(url);
        while (!request.isDone) yield return new WaitForSeconds(0.1f);
        if (request.error is null && url != "Null" && request.texture is { } tex) put(Crop(tex), tex);
    }
}
