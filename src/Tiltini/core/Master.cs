using System.Collections;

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
    /// <summary>Whether the sound's manager is up, and its start-up: given by whoever builds the boot object, so that core names no sound code.</summary>
    public Func<bool> audioReady = static () => true;
    public Action? initAudio;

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
        if (Runtime.CurrentOrNull is { } rt) TiltSpeed.Apply(rt, TiltSpeed.PlayerPercent(rt.Prefs));
        yield return new WaitUntil(audioReady);
        initAudio?.Invoke();
        isMasterReady = true;
        foreach (var mode in GameMode.All) mode.OnBootReady();
        Log.Enabled = true;
    }
}
