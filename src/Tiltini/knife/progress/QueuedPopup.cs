namespace Tiltini.Knife.Progress;

/// <summary>
/// A popup that waits its turn: a level-up can bring a new cocktail, a new fruit and a new bomb at
/// once, and three cards stacked on each other would hide all but the last. Shown while another is
/// open, it waits and opens when that one closes, in the order they came.
/// </summary>
public sealed class QueuedPopup : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    protected override void OnEnable()
    {
        var s = knifeState;
        if (s.openPopup is { } open && open != gameObject && open.IsAlive() && open.activeInHierarchy)
        {
            if (!s.waitingPopups.Contains(gameObject)) s.waitingPopups.Add(gameObject);
            gameObject.SetActive(false);
            return;
        }
        s.openPopup = gameObject;
    }

    protected override void OnDisable()
    {
        var s = knifeState;
        if (s.openPopup != gameObject) return;
        s.openPopup = null;
        while (s.waitingPopups.Count > 0)
        {
            var next = s.waitingPopups[0];
            s.waitingPopups.RemoveAt(0);
            if (!next.IsAlive()) continue;
            next.SetActive(true);
            return;
        }
    }
}
