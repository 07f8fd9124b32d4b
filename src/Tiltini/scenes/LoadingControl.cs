using System.Collections;
using System.Globalization;
using Tiltini.Core;
using Tiltini.Services;

namespace Tiltini.Scenes;

/// <summary>
/// The loading screen: loads the home scene in the background with activation held, fills its bar over
/// the remote loading time, gives the app-open advert its chance, and then lets the home scene in.
/// </summary>
public sealed class LoadingControl : Component
{
    public Image? imgProgress;
    public GameObject? androidLogo;
    public GameObject? iosLogo;
    /// <summary>Seconds of the bar's animation, and of the wait after it.</summary>
    public int time;
    private AsyncOperation? async;

    /// <summary>The pending load, for tests and tools.</summary>
    public AsyncOperation? PendingLoad => async;

    protected override void Awake()
    {
        androidLogo?.SetActive(true);
        iosLogo?.SetActive(false);
    }

    protected override void Start()
    {
        LoadScene(Constant.Home_Scene);
        int remote = RemoteConfigControl.instance?.time_load_startapp ?? RemoteConfigControl.Default_time_load_startapp;
        time = remote < 0 ? 6 : remote;
    }

    public void LoadScene(string id) => StartCoroutine(IELoadScene(id));

    private IEnumerator IELoadScene(string id)
    {
        yield return new WaitForSeconds(0.25f);
        async = SceneLoader.LoadSceneAsync(id);
        async.allowSceneActivation = false;
        var op = async;
        yield return new WaitUntil(() => op.progress >= 0.9f);
        if (imgProgress is not null) imgProgress.DOFillAmount(1f, time);
        yield return new WaitForSeconds(time);
        var rt = Runtime.Current;
        AppOpenAdManager.Instance.ShowAdIfAvailable(() =>
        {
            // The advert SDK may answer on its own thread: only queue the hand-over.
            rt.Dispatcher.Enqueue(() =>
            {
                op.allowSceneActivation = true;
                if (AdsManager.instance is { } ads) ads.CanShowAOA = true;
                // Home is drawn in this same frame; the start-up benchmark times this line.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading done: {0} comes in after a {1} s bar", id, time));
            });
        });
    }
}
