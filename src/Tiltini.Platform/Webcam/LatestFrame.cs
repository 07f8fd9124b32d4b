namespace Tiltini.Platform.Webcam;

/// <summary>
/// A one-slot mailbox for camera frames between a capture thread and the main thread. The producer
/// fills its own back buffer and swaps it in; older frames that nobody took are simply replaced.
/// </summary>
public sealed class LatestFrame
{
    private readonly object _gate = new();
    private byte[] _back = [];
    private byte[] _front = [];
    private int _frontWidth, _frontHeight;
    private long _sequence;

    /// <summary>Raised on the producer's thread after a frame has been published.</summary>
    public event Action? Published;

    /// <summary>Counts published frames; 0 before the first.</summary>
    public long Sequence { get { lock (_gate) return _sequence; } }

    /// <summary>
    /// Producer side: a buffer of <paramref name="width"/> × <paramref name="height"/> × 4 bytes to fill
    /// with RGBA, top row first, then hand over with <see cref="Publish"/>. Only one producer may write.
    /// </summary>
    public Span<byte> BeginWrite(int width, int height)
    {
        int n = checked(width * height * 4);
        if (_back.Length != n) _back = new byte[n];
        return _back;
    }

    public void Publish(int width, int height)
    {
        lock (_gate)
        {
            if (_back.Length != width * height * 4) throw new InvalidOperationException("Publish without a matching BeginWrite");
            (_front, _back) = (_back, _front);
            _frontWidth = width; _frontHeight = height;
            _sequence++;
        }
        Published?.Invoke();
    }

    /// <summary>Copies a frame newer than <paramref name="seen"/> into <paramref name="rgba"/> (resized as needed).</summary>
    public bool TryTake(ref long seen, ref byte[] rgba, out int width, out int height)
    {
        lock (_gate)
        {
            width = _frontWidth; height = _frontHeight;
            if (_sequence == seen || _sequence == 0) return false;
            if (rgba.Length != _front.Length) rgba = new byte[_front.Length];
            _front.CopyTo(rgba, 0);
            seen = _sequence;
            return true;
        }
    }
}
