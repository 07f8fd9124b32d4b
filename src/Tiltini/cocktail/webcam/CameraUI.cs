using System.Numerics;
using Tiltini.Core.UI;

namespace Tiltini.Cocktail.Webcam;

/// <summary>The camera view behind the glass: the live picture, upright and at its own aspect ratio.</summary>
public sealed class CameraUI : Component
{
    public RawImage rawImage = null!;
    public AspectRatioFitter fit = null!;
    public CanvasGroup cvGroup = null!;

    /// <summary>Shows the view and starts the camera, or hides it and stops the camera.</summary>
    public void UseCamera(bool isOn)
    {
        FrameWorkUtility.SetActive(cvGroup, isOn, 0f);
        if (isOn) CameraManager.Instance.ShowWebcam(rawImage);
        else CameraManager.Instance.StopWebcam();
    }

    protected override void Update()
    {
        var manager = CameraManager.Instance;
        if (!manager.IsCamAvailable() || !manager.IsCamPlaying()) return;
        var cam = manager.BackCam!;
        if (cam.width > 0 && cam.height > 0) fit.aspectRatio = (float)cam.width / cam.height;
        // Undo the sensor's mounting so the picture stands upright on the portrait screen.
        rawImage.rectTransform.localScale = cam.videoVerticallyMirrored ? new Vector3(1f, -1f, 1f) : Vector3.One;
        rawImage.rectTransform.localEulerAngles = new Vector3(0f, 0f, -cam.videoRotationAngle);
    }

    // A running camera would outlive the scene and never be bound to the next scene's view again
    // (showing only binds a stopped camera), so the view stops it when the scene ends.
    protected override void OnDestroy()
    {
        if (CameraManager.HasInstance) CameraManager.Instance.StopWebcam();
    }
}
