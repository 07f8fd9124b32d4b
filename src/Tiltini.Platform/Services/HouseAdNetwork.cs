using System.Text.RegularExpressions;

namespace Tiltini.Platform.Services;

/// <summary>How the desktop advert network behaves; set from the game's settings.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Seconds of real time between a load request and its answer.</summary>
    public float LoadLatency { get; set; } = 1f;
    /// <summary>Share of load requests, 0 to 1, that the network answers with an advert.</summary>
    public float FillRate { get; set; } = 1f;
    /// <summary>Share of load requests, 0 to 1, that fail with a network error.</summary>
    public float LoadFailureRate { get; set; }
    /// <summary>Share of show requests, 0 to 1, that fail to display.</summary>
    public float DisplayFailureRate { get; set; }
    /// <summary>Close every advert as soon as the player could (runs without a player, such as headless ones).</summary>
    public bool AutoClose { get; set; }
    public int Seed { get; set; } = 1;
}

public enum HouseAdKind { Interstitial, Rewarded, AppOpen }

/// <summary>An advert on screen, as the overlay draws it.</summary>
public sealed class HouseAdShow
{
    private readonly HouseAdNetwork _network;

    internal HouseAdShow(HouseAdNetwork network, HouseAdKind kind, string unitId, string placement, int creative)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
        Placement = placement;
        Creative = creative;
        StartedAt = network.Now;
    }

    public HouseAdKind Kind { get; }
    public string UnitId { get; }
    public string Placement { get; }
    /// <summary>Which of the house adverts is shown.</summary>
    public int Creative { get; }
    public double StartedAt { get; }
    public bool RewardGranted { get; internal set; }

    public float Elapsed => (float)Math.Max(0, _network.Now - StartedAt);
    /// <summary>Seconds until the close button appears; 0 once it is there.</summary>
    public float CloseCountdown => Kind == HouseAdKind.Rewarded ? 0f : MathF.Max(0f, HouseAdNetwork.CloseDelay - Elapsed);
    /// <summary>The video can always be left (forfeiting the reward); a card only after its countdown.</summary>
    public bool CanClose => CloseCountdown <= 0f;
    /// <summary>Seconds of video left before the reward; 0 for cards.</summary>
    public float VideoRemaining => Kind == HouseAdKind.Rewarded ? MathF.Max(0f, HouseAdNetwork.VideoLength - Elapsed) : 0f;
}

/// <summary>
/// The desktop advert network: the game's own house adverts in every format, with load latency,
/// fill and failures from the settings; while the device is offline every load fails, as it would over a
/// real network (what was loaded before stays usable). Mediation events are raised on the main thread at the frame
/// after their cause; the app-open part answers on a worker thread, in order, as its phone SDK does.
/// The overlay draws <see cref="Showing"/> and the banner and calls <see cref="Close"/> and <see cref="Click"/>.
/// </summary>
public sealed class HouseAdNetwork : IAdMediationSdk, IAppOpenAdSdk
{
    public const float CloseDelay = 3f;
    public const float VideoLength = 5f;
    public const int Creatives = 3;

    private static readonly Regex SdkKeyForm = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    private static readonly Regex UnitIdForm = new("^[0-9a-fA-F]{16}$", RegexOptions.CultureInvariant);
    private static readonly Regex AppOpenIdForm = new(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant);

    private enum UnitState { None, Loading, Ready }

    private readonly Runtime _rt;
    private readonly HouseAdOptions _o;
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly Dictionary<(AdFormat, string), UnitState> _units = new();
    private readonly List<(double at, Action action)> _due = new();
    private readonly Queue<Action> _nextFrame = new();
    private Task _worker = Task.CompletedTask;
    private HouseAdShow? _showing;
    private HouseAppOpenAd? _showingAppOpen;
    private int _creative;
    private bool _initializing;

    private enum AdFormat { Interstitial, Rewarded, Banner }

    public HouseAdNetwork(Runtime rt, HouseAdOptions options)
    {
        _rt = rt;
        _o = options;
        _random = new Random(options.Seed);
        rt.PreUpdate += Tick;
    }

    internal double Now => _rt.Clock.realtimeSinceStartup;

    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();

    /// <summary>The interstitial, rewarded or app-open advert on screen, or null.</summary>
    public HouseAdShow? Showing { get { lock (_gate) return _showing; } }

    public string? BannerUnit { get; private set; }
    public bool BannerLoaded { get; private set; }
    public bool BannerRequested { get; private set; }
    public Color BannerBackground { get; private set; } = Color.black;
    public bool BannerVisible => BannerLoaded && BannerRequested;

    /// <summary>Completes when every app-open answer queued so far has been delivered.</summary>
    public Task WorkerIdle { get { lock (_gate) return _worker; } }

    // ---------------- mediation SDK ----------------

    public void Initialize(string sdkKey)
    {
        if (IsInitialized || _initializing) return;
        if (!SdkKeyForm.IsMatch(sdkKey ?? ""))
        {
            // The key itself is never written to the log.
            Log.Error("Advert network: the SDK key does not have the expected form (86 letters, digits, '-' or '_'); adverts stay off.");
            return;
        }
        _initializing = true;
        _nextFrame.Enqueue(() =>
        {
            _initializing = false;
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void LoadInterstitial(string unitId) => Load(AdFormat.Interstitial, unitId, Interstitial);
    public void LoadRewarded(string unitId) => Load(AdFormat.Rewarded, unitId, Rewarded);
    public bool IsInterstitialReady(string unitId) => State(AdFormat.Interstitial, unitId) == UnitState.Ready;
    public bool IsRewardedReady(string unitId) => State(AdFormat.Rewarded, unitId) == UnitState.Ready;
    public void ShowInterstitial(string unitId, string placement) => Show(AdFormat.Interstitial, unitId, placement, Interstitial);
    public void ShowRewarded(string unitId, string placement) => Show(AdFormat.Rewarded, unitId, placement, Rewarded);

    private UnitState State(AdFormat f, string unit) => _units.GetValueOrDefault((f, unit));

    private void Load(AdFormat format, string unitId, AdFormatEvents events)
    {
        if (!IsInitialized) { _nextFrame.Enqueue(() => events.RaiseLoadFailed(unitId, new AdError(-1, "the SDK is not initialised"))); return; }
        if (!UnitIdForm.IsMatch(unitId)) { _nextFrame.Enqueue(() => events.RaiseLoadFailed(unitId, new AdError(-2, "invalid ad unit id"))); return; }
        if (State(format, unitId) != UnitState.None) return;
        _units[(format, unitId)] = UnitState.Loading;
        After(_o.LoadLatency, () =>
        {
            if (RollLoad() is { } error)
            {
                _units[(format, unitId)] = UnitState.None;
                events.RaiseLoadFailed(unitId, error);
                return;
            }
            _units[(format, unitId)] = UnitState.Ready;
            events.RaiseLoaded(unitId);
        });
    }

    private void Show(AdFormat format, string unitId, string placement, AdFormatEvents events)
    {
        if (State(format, unitId) != UnitState.Ready)
        {
            _nextFrame.Enqueue(() => events.RaiseDisplayFailed(unitId, new AdError(-23, "no advert is ready")));
            return;
        }
        _units[(format, unitId)] = UnitState.None;
        lock (_gate)
        {
            if (_showing is not null)
            {
                _nextFrame.Enqueue(() => events.RaiseDisplayFailed(unitId, new AdError(-24, "another advert is on screen")));
                return;
            }
            if (Roll() < _o.DisplayFailureRate)
            {
                _nextFrame.Enqueue(() => events.RaiseDisplayFailed(unitId, new AdError(-5, "the advert could not be displayed")));
                return;
            }
            var kind = format == AdFormat.Rewarded ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;
            _showing = new HouseAdShow(this, kind, unitId, placement, NextCreative());
        }
        _nextFrame.Enqueue(() =>
        {
            events.RaiseDisplayed(unitId);
            events.RaiseRevenuePaid(unitId, new AdRevenue("USD", 0));
        });
    }

    /// <summary>
    /// Creates the banner, or refreshes it when it is created again for the unit it shows: the banner on
    /// screen then stays until the new one has loaded, and stays when that load fails, as a banner view
    /// keeps its last advert over a refresh. Only a banner for another unit starts out empty.
    /// </summary>
    public void CreateBanner(string unitId, BannerPosition position)
    {
        bool refresh = BannerLoaded && BannerUnit == unitId;
        BannerUnit = unitId;
        if (!refresh) BannerLoaded = false;
        if (!IsInitialized || !UnitIdForm.IsMatch(unitId))
        {
            var why = IsInitialized ? "invalid ad unit id" : "the SDK is not initialised";
            _nextFrame.Enqueue(() => Banner.RaiseLoadFailed(unitId, new AdError(-2, why)));
            return;
        }
        After(_o.LoadLatency, () =>
        {
            if (BannerUnit != unitId) return; // re-created meanwhile
            if (RollLoad() is { } error) { Banner.RaiseLoadFailed(unitId, error); return; }
            BannerLoaded = true;
            Banner.RaiseLoaded(unitId);
        });
    }

    public void SetBannerExtraParameter(string unitId, string key, string value) { }
    public void SetBannerBackgroundColor(string unitId, Color color) => BannerBackground = color;
    public void SetBannerWidth(string unitId, float pixels) { }
    public void ShowBanner(string unitId) { if (unitId == BannerUnit) BannerRequested = true; }
    public void HideBanner(string unitId) { if (unitId == BannerUnit) BannerRequested = false; }

    // ---------------- app-open SDK ----------------

    public void Load(string unitId, AdOrientation orientation, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        After(_o.LoadLatency, () =>
        {
            AdError? error = AppOpenIdForm.IsMatch(unitId) ? RollLoad() : new AdError(-2, "invalid ad unit id");
            var ad = error is null ? new HouseAppOpenAd(this, unitId) : null;
            OnWorker(() => onLoaded(ad, error));
        });
    }

    internal void ShowAppOpen(HouseAppOpenAd ad)
    {
        lock (_gate)
        {
            AdError? error = ad.used ? new AdError(-3, "the advert was already shown")
                : _showing is not null ? new AdError(-24, "another advert is on screen")
                : Roll() < _o.DisplayFailureRate ? new AdError(-5, "the advert could not be displayed")
                : null;
            ad.used = true;
            if (error is { } e)
            {
                OnWorker(() => ad.RaiseFailedToPresent(e));
                return;
            }
            _showing = new HouseAdShow(this, HouseAdKind.AppOpen, ad.UnitId, "app_open", NextCreative());
            _showingAppOpen = ad;
        }
        OnWorker(() =>
        {
            ad.RaisePresented();
            ad.RaiseImpression();
            ad.RaisePaid(new AdRevenue("USD", 0));
        });
    }

    // ---------------- the player ----------------

    /// <summary>The player closes the advert on screen; a card only once its countdown is over.</summary>
    public bool Close()
    {
        HouseAdShow show;
        HouseAppOpenAd? appOpen;
        lock (_gate)
        {
            if (_showing is null || !_showing.CanClose) return false;
            show = _showing;
            appOpen = _showingAppOpen;
            _showing = null;
            _showingAppOpen = null;
        }
        switch (show.Kind)
        {
            case HouseAdKind.AppOpen: OnWorker(() => appOpen!.RaiseDismissed()); break;
            case HouseAdKind.Rewarded: _nextFrame.Enqueue(() => Rewarded.RaiseHidden(show.UnitId)); break;
            default: _nextFrame.Enqueue(() => Interstitial.RaiseHidden(show.UnitId)); break;
        }
        return true;
    }

    /// <summary>The player taps the advert itself.</summary>
    public void Click()
    {
        var show = Showing;
        if (show is null) return;
        if (show.Kind == HouseAdKind.Rewarded) Rewarded.RaiseClicked(show.UnitId);
        else if (show.Kind == HouseAdKind.Interstitial) Interstitial.RaiseClicked(show.UnitId);
    }

    // ---------------- frames ----------------

    private void Tick()
    {
        int n = _nextFrame.Count;
        for (int i = 0; i < n; i++) Run(_nextFrame.Dequeue());

        double now = Now;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i].at > now + 1e-7) continue;
            var a = _due[i].action;
            _due.RemoveAt(i--);
            Run(a);
        }

        var show = Showing;
        if (show is null) return;
        if (show.Kind == HouseAdKind.Rewarded && !show.RewardGranted && show.VideoRemaining <= 0f)
        {
            show.RewardGranted = true;
            Rewarded.RaiseRewardReceived(show.UnitId, new AdReward("reward", 1));
        }
        if (_o.AutoClose && show.CanClose && (show.Kind != HouseAdKind.Rewarded || show.RewardGranted)) Close();
    }

    private static void Run(Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(e); }
    }

    private void After(float seconds, Action action) => _due.Add((Now + Math.Max(0f, seconds), action));

    private void OnWorker(Action action)
    {
        lock (_gate)
            _worker = _worker.ContinueWith(_ => Run(action), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private double Roll() { lock (_gate) return _random.NextDouble(); }

    /// <summary>Adverts come over the network: without a connection no load can succeed.</summary>
    private bool Offline => _rt.Platform.Reachability() == NetworkReachability.NotReachable;

    private AdError? RollLoad()
    {
        if (Offline) return new AdError(-1009, "no internet connection");
        if (Roll() < _o.LoadFailureRate) return new AdError(-1009, "network error");
        if (Roll() >= _o.FillRate) return new AdError(204, "no fill");
        return null;
    }

    private int NextCreative() => _creative++ % Creatives;
}

/// <summary>A house app-open advert; its events arrive on the network's worker thread.</summary>
public sealed class HouseAppOpenAd : IAppOpenAd
{
    private readonly HouseAdNetwork _network;
    internal bool used;

    internal HouseAppOpenAd(HouseAdNetwork network, string unitId) { _network = network; UnitId = unitId; }

    public string UnitId { get; }
    public event Action? Presented;
    public event Action? Impression;
    public event Action<AdRevenue>? Paid;
    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;

    public void Show() => _network.ShowAppOpen(this);
    public void Destroy() => used = true;

    internal void RaisePresented() => Presented?.Invoke();
    internal void RaiseImpression() => Impression?.Invoke();
    internal void RaisePaid(AdRevenue v) => Paid?.Invoke(v);
    internal void RaiseDismissed() => Dismissed?.Invoke();
    internal void RaiseFailedToPresent(AdError e) => FailedToPresent?.Invoke(e);
}
