namespace Tiltini.Platform.Rendering;

/// <summary>
/// Which pictures a renderer keeps as textures, and at what level: a picture drawn this frame comes at the
/// level the frame shows sharply (<see cref="PictureDetail"/>) and goes back to a coarser one once no frame
/// has needed the finer for a few seconds; a picture a scene only holds out of view is loaded ahead while
/// there is room; above the budget the picture drawn least recently goes, and any picture unused for a
/// while goes in any case. Picture 0 (the text) always stays.
/// </summary>
public sealed class PictureKeeping
{
    /// <summary>A picture nothing drew or held for this long is freed (it is decoded again when needed).</summary>
    public const double IdleSeconds = 30;
    /// <summary>
    /// A picture held finer than every frame of this long needed goes back to the coarser level. Shorter than
    /// a screen of a list paged through every two seconds stays up, so that pages drawn on consecutive
    /// screens do not keep the finest detail of all of them at once.
    /// </summary>
    public const double CoarserAfterSeconds = 1.5;

    public enum Step { None, Load, Coarser }

    private struct Entry
    {
        public int Level;
        public long Bytes;
        public bool Pending;
        public double Drawn, Used, Needed;
        public int Spare;
    }

    private readonly Entry[] _e;
    private int _cursor;

    /// <summary>Bytes above which pictures not drawn this frame are freed; loading ahead stops at three quarters of it.</summary>
    public long BudgetBytes { get; }
    public long HeldBytes { get; private set; }

    public PictureKeeping(int pictures, long budgetBytes)
    {
        _e = new Entry[Math.Max(1, pictures)];
        for (int q = 0; q < _e.Length; q++) _e[q] = new Entry { Level = -1, Drawn = double.NegativeInfinity, Used = double.NegativeInfinity, Spare = int.MaxValue };
        BudgetBytes = budgetBytes;
    }

    public int Count => _e.Length;
    public int LevelOf(int q) => _e[q].Level;

    /// <summary>Picture <paramref name="q"/> is now held at <paramref name="level"/> (-1: freed) in <paramref name="bytes"/>.</summary>
    public void Held(int q, int level, long bytes, double now)
    {
        ref var e = ref _e[q];
        if (level != e.Level) { e.Needed = now; e.Spare = int.MaxValue; }
        HeldBytes += bytes - e.Bytes;
        e.Level = level;
        e.Bytes = bytes;
    }

    /// <summary>Whether a decode of picture <paramref name="q"/> is on its way (such a picture is never freed).</summary>
    public void SetPending(int q, bool pending) => _e[q].Pending = pending;

    /// <summary>
    /// What picture <paramref name="q"/> needs this frame: drawn with <paramref name="finest"/> as the coarsest
    /// sharp level, or only held out of view (<paramref name="seen"/>), which loads it at
    /// <paramref name="aheadLevel"/> (taking about <paramref name="aheadBytes"/>) while there is room.
    /// </summary>
    public Step Decide(int q, double now, bool drawn, int finest, bool seen, int aheadLevel, long aheadBytes, out int level)
    {
        ref var e = ref _e[q];
        level = 0;
        if (drawn)
        {
            e.Drawn = e.Used = now;
            if (e.Level < 0 || e.Level > finest) { level = finest; return Step.Load; }
            if (e.Level == finest) { e.Needed = now; e.Spare = int.MaxValue; return Step.None; }
            // Held finer than this frame needs: after a while of that, the coarsest level every such frame took.
            e.Spare = Math.Min(e.Spare, finest);
            if (now - e.Needed < CoarserAfterSeconds || e.Pending) return Step.None;
            level = e.Spare;
            return Step.Coarser;
        }
        if (!seen) return Step.None;
        e.Used = now;
        if (e.Level >= 0 || HeldBytes + aheadBytes > BudgetBytes / 4 * 3) return Step.None;
        level = aheadLevel;
        return Step.Load;
    }

    /// <summary>The one picture to free this frame, or -1: over the budget the one drawn least recently (not this frame), else one idle for <see cref="IdleSeconds"/>.</summary>
    public int Evictee(double now)
    {
        if (_e.Length < 2) return -1;
        if (HeldBytes > BudgetBytes)
        {
            int oldest = -1;
            for (int q = 1; q < _e.Length; q++)
            {
                ref var c = ref _e[q];
                if (c.Level < 0 || c.Pending || c.Drawn >= now) continue;
                if (oldest < 0 || c.Drawn < _e[oldest].Drawn) oldest = q;
            }
            if (oldest > 0) return oldest;
        }
        _cursor = _cursor % (_e.Length - 1) + 1;
        ref var p = ref _e[_cursor];
        return p.Level < 0 || p.Pending || now - p.Used < IdleSeconds ? -1 : _cursor;
    }
}
