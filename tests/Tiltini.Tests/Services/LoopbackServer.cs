using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tiltini.Tests.Services;

/// <summary>
/// A one-answer HTTP server on 127.0.0.1 and a free port. Every request gets <see cref="Response"/>
/// (raw status line, headers and body); null holds the connection open without answering.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private int _requests;

    public string? Response { get; set; }
    /// <summary>When set, the answer byte for byte (a body that is not valid UTF-8), in place of <see cref="Response"/>.</summary>
    public byte[]? RawResponse { get; set; }
    public int Requests => Volatile.Read(ref _requests);
    public string Url { get; }

    public LoopbackServer(string? response)
    {
        Response = response;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A JSON answer whose body is given as bytes, which need not be valid UTF-8.</summary>
    public static byte[] JsonBytes(byte[] body) =>
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];

    public static string Json(string body, int status = 200, string reason = "OK", string headers = "") =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n{headers}Connection: close\r\n\r\n{body}";

    /// <summary>An address on which nothing listens.</summary>
    public static string DeadUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/config.json";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var seen = new StringBuilder();
            var buffer = new byte[4096];
            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) break;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref _requests);
            if (RawResponse is { } raw)
            {
                await stream.WriteAsync(raw, _stop.Token);
                client.Close();
                return;
            }
            var response = Response;
            if (response is null)
            {
                lock (_held) _held.Add(client);
                return;
            }
            await stream.WriteAsync(Encoding.UTF8.GetBytes(response), _stop.Token);
            client.Close();
        }
        catch (Exception)
        {
            client.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) _held.ForEach(c => c.Close());
    }
}
