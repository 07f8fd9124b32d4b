using System.Net.Http.Headers;

namespace Tiltini.Platform.Imaging;

/// <summary>
/// A picture being downloaded: poll <see cref="isDone"/> from a routine; then either <see cref="texture"/> holds
/// the picture or <see cref="error"/> says why not. Its state changes only on the main thread, at the start of
/// a frame. Disposing it drops a download still running.
/// </summary>
public sealed class PictureRequest : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();

    internal PictureRequest(string url) => this.url = url;

    public string url { get; }
    public bool isDone { get; private set; }
    public string? error { get; private set; }
    public ITexture? texture { get; private set; }
    internal CancellationToken Token => _cancel.Token;
    internal bool Disposed { get; private set; }

    internal void Finish(ITexture? tex, string? why)
    {
        if (Disposed || isDone) return;
        texture = tex; error = why; isDone = true;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        _cancel.Dispose();
    }
}

/// <summary>
/// Downloads pictures by web address (http or https only) and decodes them off the main thread, within the
/// size and time limits; one per running game. Tests hand it a message handler in place of the network.
/// </summary>
public sealed class WebPictures : IDisposable
{
    private readonly Runtime _rt;
    private readonly HttpClient _http;
    public PictureLimits Limits { get; }

    public WebPictures(Runtime rt, HttpMessageHandler? handler = null, PictureLimits? limits = null)
    {
        _rt = rt;
        Limits = limits ?? PictureLimits.Default;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _http.Timeout = Timeout.InfiniteTimeSpan; // the limits' own timer covers the whole download
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tiltini", rt.Platform.Version));
    }

    /// <summary>The running game's downloader, made on first use.</summary>
    public static WebPictures For(Runtime rt)
    {
        var w = rt.GetService<WebPictures>();
        if (w is null) { w = new WebPictures(rt); rt.SetService(w); }
        return w;
    }

    /// <summary>Starts downloading the picture at <paramref name="url"/>.</summary>
    public PictureRequest Get(string url)
    {
        var req = new PictureRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.Finish(null, "not a web address: " + (url ?? "(none)"));
            return req;
        }
        _ = Task.Run(() => Fetch(req, uri));
        return req;
    }

    private async Task Fetch(PictureRequest req, Uri uri)
    {
        string? why = null;
        DecodedPicture? picture = null;
        try
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(req.Token);
            timer.CancelAfter(Limits.DownloadTimeout);
            try
            {
                var bytes = await Download(uri, timer.Token).ConfigureAwait(false);
                picture = await PictureDecoder.DecodeAsync(bytes, Limits, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!req.Token.IsCancellationRequested)
            {
                why = $"the download took longer than {Limits.DownloadTimeout.TotalSeconds:0.#} s";
            }
        }
        catch (OperationCanceledException) { return; } // dropped by its owner
        catch (ObjectDisposedException) { return; }
        catch (PictureException e) { why = e.Message; }
        catch (HttpRequestException e) { why = "the download failed: " + e.Message; }
        catch (IOException e) { why = "the download failed: " + e.Message; }
        if (why is not null) Log.Warning($"Picture {uri}: {why}");
        _rt.Dispatcher.Enqueue(() =>
        {
            // Textures are made on the main thread, where the window host can upload them.
            if (!req.Disposed) req.Finish(picture?.ToTexture(), why);
        });
    }

    private async Task<byte[]> Download(Uri uri, CancellationToken cancel)
    {
        using var resp = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!resp.IsSuccessStatusCode) throw new PictureException($"the server answered {(int)resp.StatusCode} {resp.ReasonPhrase}");
        if (resp.Content.Headers.ContentLength is { } len && len > Limits.MaxBytes)
            throw new PictureException($"the picture is {len} bytes, more than the {Limits.MaxBytes} allowed");
        await using var body = await resp.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // Read at most one byte past the limit: a server that sends no length cannot fill memory either.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > Limits.MaxBytes) throw new PictureException($"the picture is more than the {Limits.MaxBytes} bytes allowed");
        }
        return buffer.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
