using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>
/// Initialises the social SDK and stills the game while the SDK's own interface covers it.
/// The time scale the game had is given back when it is shown again, so a game that paused
/// itself stays paused.
/// </summary>
public sealed class SocialSdkMgr : Component
{
    private bool _hidden;
    private float _scaleBeforeHiding = 1f;

    private static ISocialSdk? Sdk => Runtime.Current.GetService<ISocialSdk>();

    protected override void Awake()
    {
        var sdk = Sdk;
        if (sdk is null) return;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideUnity);
    }

    private void InitCallback()
    {
        var sdk = Sdk;
        if (sdk is { IsInitialized: true }) sdk.ActivateApp();
        else Log.Info("Failed to Initialize the social SDK");
    }

    private void OnHideUnity(bool isGameShown)
    {
        if (!isGameShown)
        {
            if (_hidden) return;
            _hidden = true;
            _scaleBeforeHiding = Time.timeScale;
            Time.timeScale = 0f;
        }
        else if (_hidden)
        {
            _hidden = false;
            Time.timeScale = _scaleBeforeHiding;
        }
    }
}
