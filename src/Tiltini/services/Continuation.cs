namespace Tiltini.Services;

/// <summary>A continuation that runs at most once, whichever thread or event asks first.</summary>
internal sealed class OnceAction(Action? action)
{
    private Action? _action = action;
    private int _presented;

    public bool HasRun => Volatile.Read(ref _action) is null;

    /// <summary>Runs the continuation unless it already ran; false when it had.</summary>
    public bool Run()
    {
        var a = Interlocked.Exchange(ref _action, null);
        if (a is null) return false;
        Continuation.Run(a);
        return true;
    }

    /// <summary>Notes that the advert appeared; true the first time.</summary>
    public bool MarkPresented() => Interlocked.Exchange(ref _presented, 1) == 0;
    public bool Presented => Volatile.Read(ref _presented) != 0;
}

internal static class Continuation
{
    /// <summary>Runs a caller's continuation; its failure is logged and never breaks the advert state.</summary>
    public static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error("[Exception]" + e); }
    }

    /// <summary>Takes the continuation out of its slot and runs it; an empty slot runs nothing.</summary>
    public static void RunAndClear(ref Action? slot) => Run(Interlocked.Exchange(ref slot, null));
}
