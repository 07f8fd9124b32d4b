/*
 * Downloads a JSON object of settings and serves its values by key, falling back to defaults.
 * FetchAsync checks throttling and cache age, has DownloadAsync get and parse the document, then
 * parks the result in _fetched. Readers see it only after ActivateAsync moves it to _active, from
 * which GetValue reads. The mutable state is guarded by _gate, which is released during the
 * download, so fetches may overlap and reads go on meanwhile. Failures reach the caller as
 * RemoteConfigFetchException and are recorded in Info.
 */
using System.Net;
using System.Text.Json;

namespace Tiltini.Platform.Services;

/// <summary>
/// Remote configuration from a JSON object (key -> value) fetched with GET from an address.
/// A failed fetch changes nothing that the game reads: the last activated document and the
/// defaults stay. A 429 answer throttles further fetches until its Retry-After time.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    public const int DefaultMaxBytes = 64 * 1024;
    /// <summary>The longest a fetch may wait; longer timeouts (a bad setting) are cut to this.</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromDays(1);
    /// <summary>How long a 429 without a Retry-After header throttles.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);

    private readonly string? _url;
    private readonly TimeSpan _timeout;
    private readonly int _maxBytes;
    /// <summary>
    /// The clock used for throttling and cache age; passing one in lets a caller control time.
    /// </summary>
    private readonly Func<DateTime> _now;
    private readonly HttpClient _http;
    private readonly object _gate = new();

    private Dictionary<string, object> _defaults = new();
    /// <summary>
    /// The downloaded document waiting for activation; null when there is none, including right
    /// after ActivateAsync has taken it.
    /// </summary>
    private Dictionary<string, JsonElement>? _fetched;
    private Dictionary<string, JsonElement> _active = new();
    private FetchInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);
    private DateTime _lastSuccess = DateTime.MinValue;
    /// <summary>
    /// Number of downloads under way. With two overlapping, the first to end leaves 1, so the
    /// status stays Pending until the second ends.
    /// </summary>
    private int _pending;

    public HttpRemoteConfigService(string? url, TimeSpan timeout, int maxBytes = DefaultMaxBytes, Func<DateTime>? now = null)
    {
        _url = string.IsNullOrWhiteSpace(url) ? null : url.Trim();
        // A zero or negative timeout becomes 10 seconds and one of three days is cut to one day,
        // so CancellationTokenSource always gets a positive, bounded delay.
        _timeout = timeout > TimeSpan.Zero ? (timeout < MaxTimeout ? timeout : MaxTimeout) : TimeSpan.FromSeconds(10);
        _maxBytes = Math.Max(1, maxBytes);
        _now = now ?? (static () => DateTime.Now);
        // The timeout is applied per request (below) so that it covers reading the body too.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public FetchInfo Info { get { lock (_gate) return _info; } }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // Copies the entries, so later changes to the caller's dictionary do not reach GetValue;
        // the previous defaults are replaced as a whole, not merged.
        lock (_gate) _defaults = new Dictionary<string, object>(defaults);
        return Task.CompletedTask;
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            // An activated value wins over a default; a key found in neither gives a null value
            // marked Static rather than an exception.
            if (_active.TryGetValue(key, out var e)) return new RemoteConfigValue(e, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out var d)) return new RemoteConfigValue(d, ValueSource.Default);
            return new RemoteConfigValue(null, ValueSource.Static);
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            // The whole document is swapped, not merged: a key missing from the new one falls back
            // to its default. A second call without a new fetch returns false and keeps the active
            // values.
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var started = _now();
        lock (_gate)
        {
            // Throttling is checked before the cache, so a throttled call throws even when the
            // last document is still fresh. At exactly the end time fetching is allowed again.
            if (_info.ThrottledEndTime > started)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled };
                throw new RemoteConfigFetchException(FetchFailureReason.Throttled,
                    $"fetching is throttled until {_info.ThrottledEndTime:yyyy-MM-dd HH:mm:ss}");
            }
            // With an expiration of 12 hours and a success at 08:00, a call at 19:59 returns
            // without a request and one at 20:00 downloads. Zero or less forces a download. The
            // age counts from the last successful fetch, whether or not it was activated.
            if (cacheExpiration > TimeSpan.Zero && _lastSuccess != DateTime.MinValue && started - _lastSuccess < cacheExpiration)
                return;
            // Counted only after the early exits above, so each increment is matched by one
            // decrement, in the failure or the success branch below.
            _pending++;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        Dictionary<string, JsonElement> document;
        try
        {
            try
            {
                document = await DownloadAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is not RemoteConfigFetchException)
            {
                // Whatever else goes wrong on the way (a redirect the client refuses, a document it cannot
                // decode, ...) is a failed fetch too: the fetch must end, never stay pending.
                throw Error($"{e.GetType().Name}: {e.Message}");
            }
        }
        catch (RemoteConfigFetchException e)
        {
            lock (_gate)
            {
                _pending--;
                // Only a 429 answer moves the throttle end; other failures keep the one already
                // recorded.
                var throttledUntil = e is ThrottledException t ? t.Until : _info.ThrottledEndTime;
                _info = _info with
                {
                    LastFetchStatus = _pending > 0 ? LastFetchStatus.Pending : LastFetchStatus.Failure,
                    LastFetchFailureReason = e.Reason,
                    ThrottledEndTime = throttledUntil,
                };
            }
            Log.Warning($"Remote configuration: the fetch from {SafeAddress} failed: {e.Message}");
            throw;
        }

        lock (_gate)
        {
            _pending--;
            // Replaces a document not yet activated, so of two overlapping fetches the one
            // finishing last is the one activated.
            _fetched = document;
            _lastSuccess = _now();
            _info = new FetchInfo(_pending > 0 ? LastFetchStatus.Pending : LastFetchStatus.Success,
                FetchFailureReason.None, _info.ThrottledEndTime, _lastSuccess);
        }
    }

    /// <summary>The address without its query, which may carry credentials.</summary>
    private string SafeAddress
    {
        get
        {
            if (_url is null) return "(no address)";
            return Uri.TryCreate(_url, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Path) : "(a malformed address)";
        }
    }

    private async Task<Dictionary<string, JsonElement>> DownloadAsync()
    {
        // A missing or unusable address surfaces here as a failed fetch, so the service can be
        // constructed and serve defaults without one.
        if (_url is null) throw Error("no remote-configuration address is set");
        if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw Error("the address is not an http or https address");

        using var cts = new CancellationTokenSource(_timeout);
        byte[] body;
        try
        {
            // Returns once the headers are in, leaving the body unread, so the size checks below
            // run before the content is held in memory.
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var now = _now();
                var retry = response.Headers.RetryAfter;
                // A delay is added to the clock: 120 seconds at 12:00:00 gives 12:02:00. A date is
                // converted to local time, which the default clock also uses.
                DateTime until = retry?.Delta is { } delta ? now + delta
                    : retry?.Date is { } date ? date.LocalDateTime
                    : now + DefaultThrottle;
                throw new ThrottledException(until);
            }
            if (!response.IsSuccessStatusCode)
                throw Error($"the server answered HTTP {(int)response.StatusCode}");
            // An early refusal from the declared length. When the header is absent the comparison
            // with null is false, and ReadCappedAsync enforces the limit while reading.
            if (response.Content.Headers.ContentLength > _maxBytes)
                throw Error($"the document is larger than {_maxBytes} bytes");
            body = await ReadCappedAsync(response.Content, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            // Reached when the timer ran out, whether waiting for the headers or in the middle of
            // the body, since both use the same token.
            throw Error($"no answer within {_timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            throw Error($"the request failed ({e.Message})");
        }

        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw Error($"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // Clone detaches each value from the JsonDocument, which is disposed on return;
            // without it later reads would throw. When a name occurs twice, the last value stays.
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw Error($"the document is not valid JSON ({e.Message})");
        }
    }

    private async Task<byte[]> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the stream never holds more than the limit. With 65536
            // bytes, eight full reads of 8192 pass and one further byte throws.
            if (ms.Length + n > _maxBytes) throw Error($"the document is larger than {_maxBytes} bytes");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static RemoteConfigFetchException Error(string message) => new(FetchFailureReason.Error, message);

    /// <summary>
    /// Carries the end time from DownloadAsync to the handler in FetchAsync; as a subclass of
    /// RemoteConfigFetchException it passes the wrapping catch unchanged.
    /// </summary>
    private sealed class ThrottledException(DateTime until)
        : RemoteConfigFetchException(FetchFailureReason.Throttled, $"the server throttles fetching until {until:yyyy-MM-dd HH:mm:ss}")
    {
        public DateTime Until { get; } = until;
    }

    public void Dispose() => _http.Dispose();
}
