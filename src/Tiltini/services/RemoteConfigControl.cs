/*
 * Keeps the remotely set values in plain fields that other code, such as the app-open advert
 * manager, reads through Live. InitializeService comes first: it loads the stored values,
 * registers them with the service as defaults and starts a fetch. The fetch ends in FetchComplete
 * on the main thread, which lets RefrectProperties copy and store the service's values when the
 * last fetch succeeded, then runs OnFetchDone. Without a service the stored values stay in use and
 * no fetch starts.
 */
using System.Globalization;
using Tiltini.Core;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>
/// Holds the seven remote values. They start at their defaults, become the stored values once
/// the services are up, and the fetched ones (stored again for the next start) once a fetch
/// succeeds. A fetched value of the wrong type or out of range leaves its field as it was.
/// </summary>
public sealed class RemoteConfigControl : Component
{
    /// <summary>
    /// These serve twice, as the fields' first values and as LoadData's fallback for a key that was
    /// never stored. AppOpenAdManager also falls back to Default_open_ad_on_off when no holder is
    /// live; there 0 blocks the advert and 1 lets the other checks decide.
    /// </summary>
    public const int Default_open_ad_on_off = 1, Default_time_load_startapp = 6, Default_inter_ad_capping_time = 25,
        Default_new_mode = 1, Default_cocktail_mode_on_off = 1, Default_aoa_ad_capping_time = 3;

    private static readonly PerRuntime<RemoteConfigControl?> Slot = new();
    public static RemoteConfigControl? instance { get => Slot.Value; set => Slot.Value = value; }

    public int open_ad_on_off = Default_open_ad_on_off;
    public int time_load_startapp = Default_time_load_startapp;
    public int inter_ad_capping_time = Default_inter_ad_capping_time;
    public int new_mode = Default_new_mode;
    public int cocktail_mode_on_off = Default_cocktail_mode_on_off;
    /// <summary>
    /// Read while the component is being constructed, so GameSettings.Current must be usable by
    /// then.
    /// </summary>
    public string aoa_key = GameSettings.Current.appOpenAdUnitId;
    public int aoa_ad_capping_time = Default_aoa_ad_capping_time;

    /// <summary>Runs after every fetch, whatever its result.</summary>
    public Action? OnFetchDone;
    /// <summary>
    /// Set once all values were read without an exception. It does not promise a change: a value
    /// that ReadInt or ReadText turned down still leaves this true.
    /// </summary>
    public bool isDataFetched;
    public bool isServiceInitialized;
    /// <summary>
    /// Nothing in this class clears it; AppOpenAdManager does, when the remote switch, debug mode
    /// or a missing first use holds the advert back.
    /// </summary>
    public bool isStart = true;

    /// <summary>The live holder, or null (none woke in this run, or it is gone).</summary>
    internal static RemoteConfigControl? Live => instance.IsAlive() ? instance : null;

    private static IRemoteConfigService? Service => Runtime.Current.GetService<IRemoteConfigService>();

    /// <summary>
    /// The last holder to wake takes the slot. Nothing here empties it afterwards, so readers go
    /// through Live, which checks that the holder is alive.
    /// </summary>
    protected override void Awake() => instance = this;

    public void InitializeService()
    {
        // Must come before the dictionary is built, so that the defaults registered with the
        // service are the values stored by an earlier run and not the constants.
        LoadData();
        var defaults = new Dictionary<string, object>
        {
            ["open_ad_on_off"] = open_ad_on_off,
            ["time_load_startapp"] = time_load_startapp,
            ["inter_ad_capping_time"] = inter_ad_capping_time,
            ["new_mode"] = new_mode,
            ["aoa_key"] = aoa_key,
            ["aoa_ad_capping_time"] = aoa_ad_capping_time,
            ["cocktail_mode_on_off"] = cocktail_mode_on_off,
        };
        var service = Service;
        if (service is null)
        {
            Log.Warning("RemoteConfig: no remote-configuration service; the stored values stay.");
            return;
        }
        // Not awaited: the fetch below starts whether or not the registration has finished. The
        // continuation runs off the main thread and only on a fault, so it may log but must not
        // touch the component.
        service.SetDefaultsAsync(defaults).ContinueWith(static t => Log.Error($"RemoteConfig: the defaults were not registered: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        Log.Info("RemoteConfig configured and ready!");
        // Says that a service was found, not that any value has arrived; isDataFetched tells that.
        isServiceInitialized = true;
        FetchDataAsync();
    }

    public void LoadData()
    {
        open_ad_on_off = Prefs.GetInt("open_ad_on_off", Default_open_ad_on_off);
        time_load_startapp = Prefs.GetInt("time_load_startapp", Default_time_load_startapp);
        inter_ad_capping_time = Prefs.GetInt("inter_ad_capping_time", Default_inter_ad_capping_time);
        new_mode = Prefs.GetInt("new_mode", Default_new_mode);
        aoa_key = Prefs.GetString("aoa_key", GameSettings.Current.appOpenAdUnitId);
        aoa_ad_capping_time = Prefs.GetInt("aoa_ad_capping_time", Default_aoa_ad_capping_time);
        cocktail_mode_on_off = Prefs.GetInt("cocktail_mode_on_off", Default_cocktail_mode_on_off);
    }

    /// <summary>Writes the seven values; they reach storage at the store's next flush.</summary>
    public void SaveData()
    {
        // The keys must match those in LoadData exactly, or a value would fall back to its default
        // at the next start.
        Prefs.SetInt("open_ad_on_off", open_ad_on_off);
        Prefs.SetInt("time_load_startapp", time_load_startapp);
        Prefs.SetInt("inter_ad_capping_time", inter_ad_capping_time);
        Prefs.SetInt("new_mode", new_mode);
        Prefs.SetString("aoa_key", aoa_key);
        Prefs.SetInt("aoa_ad_capping_time", aoa_ad_capping_time);
        Prefs.SetInt("cocktail_mode_on_off", cocktail_mode_on_off);
    }

    public void FetchDataAsync()
    {
        var service = Service;
        if (service is null) return;
        Log.Info("Fetching data...");
        Task fetch;
        // A call that throws at once becomes a faulted task, so it takes the same path as a later
        // failure and OnFetchDone still runs.
        try { fetch = service.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        fetch.ContinueWithOnMainThread(FetchComplete);
    }

    /// <summary>
    /// The task's outcome only picks the log line. Whether values are taken depends on the
    /// service's LastFetchStatus.
    /// </summary>
    public void FetchComplete(Task fetchTask)
    {
        // The holder may have been destroyed while the fetch was under way; then neither the
        // fields, the store nor OnFetchDone is touched.
        if (!this.IsAlive()) return;
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var service = Service;
        if (service is not null)
        {
            var info = service.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Pending:
                    Log.Info("Latest Fetch call still pending.");
                    break;
                case LastFetchStatus.Failure:
                    if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                    else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                        Log.Info("Fetch failed for unknown reason");
                    break;
                case LastFetchStatus.Success:
                    // The desktop service activates at once; others may still be on the way when the values are read.
                    try { _ = service.ActivateAsync(); }
                    catch (Exception e) { Log.Error($"RemoteConfig: activating the fetched values failed: {e.Message}"); }
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).",
                        info.FetchTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
                    // Reached even when activation threw, since that exception is only logged.
                    RefrectProperties();
                    break;
            }
        }
        // Comes last so that listeners see the new fields. An exception from a listener is logged
        // and goes no further.
        Continuation.Run(OnFetchDone);
    }

    /// <summary>
    /// Takes the service's values into the fields and stores them. All seven are read before any is
    /// taken, so that a failure while reading applies none and never escapes.
    /// </summary>
    public void RefrectProperties()
    {
        var service = Service;
        if (service is null) return;
        // The copies start from the current fields, so a value turned down keeps its old number
        // while the rest still apply. If inter_ad_capping_time is 25 and the service sends text
        // that is no number, interCap stays 25. Only an exception drops the whole set.
        int openAd = open_ad_on_off, loadTime = time_load_startapp, interCap = inter_ad_capping_time, newMode = new_mode,
            aoaCap = aoa_ad_capping_time, cocktail = cocktail_mode_on_off;
        string key = aoa_key;
        try
        {
            ReadInt(service, "open_ad_on_off", ref openAd);
            ReadInt(service, "time_load_startapp", ref loadTime);
            ReadInt(service, "inter_ad_capping_time", ref interCap);
            ReadInt(service, "new_mode", ref newMode);
            ReadText(service, "aoa_key", ref key);
            ReadInt(service, "aoa_ad_capping_time", ref aoaCap);
            ReadInt(service, "cocktail_mode_on_off", ref cocktail);
        }
        catch (Exception e)
        {
            Log.Error($"RemoteConfig: the fetched values could not be read ({e.GetType().Name}: {e.Message}); none were applied.");
            return;
        }
        open_ad_on_off = openAd;
        time_load_startapp = loadTime;
        inter_ad_capping_time = interCap;
        new_mode = newMode;
        aoa_key = key;
        aoa_ad_capping_time = aoaCap;
        cocktail_mode_on_off = cocktail;
        // Stores the values just taken, so that LoadData finds them at the next start even if no
        // fetch succeeds then.
        SaveData();
        isDataFetched = true;
    }

    private static void ReadInt(IRemoteConfigService service, string key, ref int field)
    {
        var value = service.GetValue(key);
        if (value.Source == ValueSource.Static) return;
        if (!value.TryGetNumber(out double number))
        {
            Log.Warning($"RemoteConfig: {key} = {value} is not a number; it stays {field}.");
            return;
        }
        // The fraction is dropped (2.9 gives 2, -1.5 gives -1).
        double whole = Math.Truncate(number);
        // Checked after truncation and before the cast: 2147483647.9 becomes 2147483647 and
        // passes, while 2147483648 is turned down.
        if (whole < int.MinValue || whole > int.MaxValue)
        {
            Log.Warning($"RemoteConfig: {key} = {value} is out of range; it stays {field}.");
            return;
        }
        field = (int)whole;
    }

    private static void ReadText(IRemoteConfigService service, string key, ref string field)
    {
        var value = service.GetValue(key);
        if (value.Source == ValueSource.Static) return;
        if (!value.TryGetText(out var text))
        {
            Log.Warning($"RemoteConfig: {key} = {value} is not text; it stays \"{field}\".");
            return;
        }
        // Empty text is accepted too; for aoa_key, AppOpenAdManager.LoadAd then uses ID_TIER_1
        // instead.
        field = text;
    }
}
