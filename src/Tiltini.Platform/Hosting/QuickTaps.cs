namespace Tiltini.Platform.Hosting;

/// <summary>
/// Finds the taps a window library missed. A library that samples the button once per frame never sees
/// a press released before the next sample (a touchpad tap often is); a second source that hears every
/// press (the window system's raw button events) reports them here too. Each raw press is matched with
/// a press the library saw within a few frames; one left without a match was a quick tap, and
/// <see cref="Frame"/> returns it so that the host can play it as a press and release.
/// </summary>
public sealed class QuickTaps
{
    /// <summary>Frames within which the two sources may disagree about when one press happened.</summary>
    public const int Slack = 2;

    private readonly Queue<long> _raw = new();
    private readonly Queue<long> _seen = new();

    /// <summary>
    /// Call once per frame with how many presses the raw source heard since the last call and whether
    /// the library saw a press this frame; returns how many quick taps to play now.
    /// </summary>
    public int Frame(long frame, int rawPresses, bool libraryPressed)
    {
        for (int i = 0; i < rawPresses; i++) _raw.Enqueue(frame);
        if (libraryPressed) _seen.Enqueue(frame);
        while (_raw.Count > 0 && _seen.Count > 0) { _raw.Dequeue(); _seen.Dequeue(); }
        // A press the raw source never reports (a source that hears nothing) must not linger and swallow a later quick tap.
        while (_seen.Count > 0 && frame - _seen.Peek() > Slack) _seen.Dequeue();
        int taps = 0;
        while (_raw.Count > 0 && frame - _raw.Peek() >= Slack) { _raw.Dequeue(); taps++; }
        return taps;
    }
}
