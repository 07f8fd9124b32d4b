using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// Who owns a press. A press belongs to what it went down on: a control, a panel or an advert (anything
/// touchable under it), or the play field when nothing is. A press on the play field counts only while no
/// overlay is shown or closing and the scene has settled, so a tap that closes a popup, an advert or a
/// dialog, with its release and the frames of the close (its animation, a scene change it brings), can
/// never act on the game behind it. The game asks <see cref="fieldPressDown"/> instead of reading the
/// pointer, so that it never sees a press that something else owns.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>Frames the play field stays closed after an overlay goes or a scene comes in, however fast they pass.</summary>
    public const int SettleFrames = 2;

    private readonly List<Overlay> _overlays = new();
    private double _fieldOpensAt = double.NegativeInfinity;
    private int _fieldOpensFrame = -1;
    private GameObject? _pressOwner;
    private bool _pressOnField;
    private int _fieldPressFrame = -1;

    /// <summary>
    /// Seconds of real time after a scene change, or after an overlay goes, during which a press near the tap
    /// that brought it about is taken for the second click of a double click on that tap's button, and goes to
    /// nothing: what is uncovered often has a control of its own at that place (the list's back arrow over the
    /// home screen's gear, the knife offer's LATER over the failure panel's NO THANKS).
    /// </summary>
    public const float DoubleClickTime = 0.35f;
    /// <summary>Canvas pixels from the first click within which a second press counts as its double click.</summary>
    public const float DoubleClickReach = 90f;
    private Vector2 _lastReleaseAt;
    private double _lastReleaseTime = double.NegativeInfinity;
    private int _lastReleaseFrame = int.MinValue / 2;
    private double _doubleClickUntil = double.NegativeInfinity;
    private Vector2 _doubleClickAt;

    /// <summary>What the last press went down on (null: the play field, or something gone since).</summary>
    public GameObject? pressOwner => _pressOwner.IsAlive() ? _pressOwner : null;

    /// <summary>Whether the last press went down on the play field while it took presses, and no one has used it since.</summary>
    public bool pressOnField => _pressOnField;

    /// <summary>Whether a press went down on the play field this frame (a tap the game behind the UI may act on).</summary>
    public bool fieldPressDown => _pressOnField && _fieldPressFrame == _rt.Clock.frameCount;

    /// <summary>Whether an overlay is shown, or one went or the scene changed so recently that the play field still takes no press.</summary>
    public bool fieldClosed => AnyOverlayShown() || _rt.Clock.unscaledTime < _fieldOpensAt || _rt.Clock.frameCount < _fieldOpensFrame;

    /// <summary>Takes the press now down away from the play field: something else acted on it.</summary>
    public void UsePress() => _pressOnField = false;

    /// <summary>Keeps the play field from taking presses for <paramref name="seconds"/> of real time (and a couple of frames at least).</summary>
    public void HoldField(float seconds)
    {
        _fieldOpensAt = Math.Max(_fieldOpensAt, _rt.Clock.unscaledTime + Math.Max(0f, seconds));
        _fieldOpensFrame = Math.Max(_fieldOpensFrame, _rt.Clock.frameCount + SettleFrames);
    }

    internal void AddOverlay(Overlay overlay)
    {
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
        overlay.wasShown = overlay.Shown;
    }

    internal void RemoveOverlay(Overlay overlay)
    {
        if (!_overlays.Remove(overlay)) return;
        if (overlay.wasShown) { HoldField(overlay.closeTime); GuardSecondClick(sceneChange: false); }
        overlay.wasShown = false;
    }

    private bool AnyOverlayShown()
    {
        for (int i = 0; i < _overlays.Count; i++)
            if (_overlays[i].Shown) return true;
        return false;
    }

    /// <summary>Notes the overlays that went since the last frame, so that their close keeps the play field closed.</summary>
    private void WatchOverlays()
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            var o = _overlays[i];
            if (o.IsDestroyed) { _overlays.RemoveAt(i); continue; }
            bool shown = o.Shown;
            if (o.wasShown && !shown) { HoldField(o.closeTime); GuardSecondClick(sceneChange: false); }
            o.wasShown = shown;
        }
    }

    private void SceneChanged()
    {
        HoldField(0f);
        GuardSecondClick(sceneChange: true);
    }

    /// <summary>
    /// Something went or changed: when the click just before brought it about, a second click at its place
    /// goes to nothing. An overlay that went on its own a while after a click (a notice fading) arms nothing.
    /// </summary>
    private void GuardSecondClick(bool sceneChange)
    {
        double now = _rt.Clock.unscaledTime;
        bool justClicked = _rt.Clock.frameCount - _lastReleaseFrame <= SettleFrames + 1;
        // A scene may take longer than a few frames to build after the click that asked for it.
        if (!justClicked && !(sceneChange && now - _lastReleaseTime <= DoubleClickTime)) return;
        _doubleClickUntil = now + DoubleClickTime;
        _doubleClickAt = _lastReleaseAt;
    }

    private void NoteRelease(Vector2 at)
    {
        _lastReleaseAt = at;
        _lastReleaseTime = _rt.Clock.unscaledTime;
        _lastReleaseFrame = _rt.Clock.frameCount;
    }

    /// <summary>Whether a press going down at <paramref name="at"/> is the second click of the one that changed the screen.</summary>
    private bool IsSecondClick(Vector2 at)
    {
        if (_rt.Clock.unscaledTime >= _doubleClickUntil) return false;
        _doubleClickUntil = double.NegativeInfinity; // one press at most
        return Vector2.Distance(at, _doubleClickAt) <= DoubleClickReach;
    }

    /// <summary>A press that goes to nothing: no control, no drag, not the play field.</summary>
    private void DropPress(Vector2 at)
    {
        _data.pressPosition = at;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
        _data.eligibleForClick = false;
        _pressOwner = null;
        _pressOnField = false;
        _fieldPressFrame = _rt.Clock.frameCount;
    }

    /// <summary>Hands the back press to the topmost shown overlay that takes it, before anything else reads it.</summary>
    private void RouteBack(InputState input)
    {
        if (!input.backPressed) return;
        Overlay? top = null;
        int topOrder = int.MinValue;
        for (int i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            if (!o.takesBack || !o.Shown) continue;
            int order = o.DrawOrder;
            if (order >= topOrder) (top, topOrder) = (o, order);
        }
        if (top is null) return;
        input.UseBack();
        top.onBack.Invoke();
    }

    /// <summary>Fixes the owner of the press that has just gone down (after the press handlers have seen it).</summary>
    private void TakeOwnership()
    {
        _pressOwner = _data.pointerPress ?? _hover?.gameObject;
        _pressOnField = _pressOwner is null && !fieldClosed;
        _fieldPressFrame = _rt.Clock.frameCount;
    }

    private static bool ReactsNow(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { enabled: true, IsDestroyed: false } s) return s.IsInteractable();
        return true;
    }
}
