namespace Tiltini.Platform.Rendering;

/// <summary>
/// Marks an object whose drawing (its own and its children's) belongs to the screen but not to a photo of
/// it: controls, the banner, the flash of the shutter.
/// </summary>
public sealed class LeftOutOfPhotos : Component
{
}
