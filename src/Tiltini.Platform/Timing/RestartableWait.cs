using System.Collections;

namespace Tiltini.Platform.Timing;

/// <summary>
/// A wait of real (unscaled) seconds on a component that runs an action when it ends. Starting it again
/// drops the wait in progress, so the latest start decides when the action runs: the shape of a gate that
/// closes and opens again after a quiet time.
/// </summary>
public sealed class RestartableWait(Component owner, Action done)
{
    private Routine? _routine;

    public bool IsWaiting => _routine is not null;

    public void Restart(float seconds)
    {
        if (_routine is not null) owner.StopCoroutine(_routine);
        _routine = owner.StartCoroutine(Wait(seconds));
    }

    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _routine = null;
        done();
    }
}
