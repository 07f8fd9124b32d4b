using System.Collections;
using Tiltini.Core;

namespace Tiltini.Cocktail.Webcam;

/// <summary>
/// Finds the back camera once at boot (after asking for access) and starts and stops its live picture.
/// It sits on the persistent boot object, so the camera found at boot serves every gameplay scene.
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    private WebCamTexture? backCam;
    private Routine? initWebcamRoutine;
    private bool isCamAvailable;

    public WebCamTexture? BackCam => backCam;

    /// <summary>(Re)starts the access request and the search for the back camera.</summary>
    public void InitWebcam()
    {
        if (initWebcamRoutine is { IsRunning: true }) StopCoroutine(initWebcamRoutine);
        initWebcamRoutine = StartCoroutine(I_InitWebcam());
    }

    private IEnumerator I_InitWebcam()
    {
        var request = CameraAccess.RequestUserAuthorization();
        yield return new WaitUntil(() => request.isDone);
        Log.Info(CameraAccess.HasUserAuthorization ? "webcam found" : "webcam not found");
        // Searched whatever the answer: what the platform then lists decides.
        GetBackCam();
    }

    private void GetBackCam()
    {
        var devices = WebCamTexture.devices;
        if (devices.Length == 0)
        {
            Log.Error("====null devices");
            return;
        }
        foreach (var device in devices)
        {
            if (device.isFrontFacing) continue;
            // The last back camera in the list wins. One that is still running would hold the device.
            backCam?.Stop();
            backCam = new WebCamTexture(device.name, Screen.width, Screen.height);
        }
        if (backCam is not null) isCamAvailable = true;
        else Log.Error("Unable to find backcam");
    }

    /// <summary>Shows the live picture in <paramref name="image"/> and starts the camera; nothing when there is none or it already runs.</summary>
    public void ShowWebcam(RawImage image)
    {
        if (backCam is null || backCam.isPlaying) return;
        image.texture = backCam.texture;
        backCam.Play();
    }

    public void StopWebcam()
    {
        if (backCam is { isPlaying: true }) backCam.Stop();
    }

    public bool IsCamAvailable() => isCamAvailable;

    public bool IsCamPlaying() => backCam is { isPlaying: true };
}
