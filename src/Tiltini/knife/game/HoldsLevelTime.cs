namespace Tiltini.Knife.Game;

/// <summary>
/// A popup that can come up in the middle of a level (the knife offer, brought by a coin): while it covers
/// the play the level's time stands still, and it runs on from where it stopped when the popup goes, as
/// over the leave-the-level panel. A timer that was not running (the level already over, paused or not
/// begun) is left as it was.
/// </summary>
public sealed class HoldsLevelTime : Component
{
    [NotCopied] private bool _holding;

    public bool Holding => _holding;

    protected override void OnEnable()
    {
        if (GameManager.Current is not { IsPlaying: true, Timer: { Running: true } timer }) return;
        timer.StopProcess();
        _holding = true;
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        // The level may have ended behind the popup (a knife still in flight); then its time stays put.
        if (GameManager.Current is { IsPlaying: true, Timer: { Running: false } timer }) timer.CallStart(0f);
    }
}
