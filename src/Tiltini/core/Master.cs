using System.Collections;
using Tiltini.Core.Audio;

namespace Tiltini.Core;

/// <summary>
/// The boot object of the first scene. It keeps itself (and the managers under it) alive across
/// scenes and brings the managers up in order: the data store first.
/// </summary>
public sealed class Master : MonoSingleton<Master>
{
    public bool isMasterLoaded;
    public bool isMasterReady;
    /// <summary>Debug builds own every item and show no adverts.</summary>
    public bool isDebug;
    public TypeGame TypeGame = TypeGame.Normal;
    public const string AUDIO_SAVE = "AUDIO_SAVE";

    protected override void Initiate()
    {
        base.Initiate();
        DontDestroyOnLoad(gameObject);
        if (!isMasterReady) StartCoroutine(I_Initiate());
    }

    private IEnumerator I_Initiate()
    {
        isMasterLoaded = false;
        isMasterReady = false;
        yield return new WaitUntil(static () => PlayerStore.Current?.Ready() ?? true);
        yield return new WaitUntil(static () => AudioManager.Instance.IsAlive());
        AudioManager.Instance.OnInit();
        isMasterReady = true;
        foreach (var mode in GameMode.All) mode.OnBootReady();
        Log.Enabled = true;
    }
}
