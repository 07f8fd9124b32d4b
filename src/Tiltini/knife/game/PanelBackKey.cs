using Tiltini.Knife.Menus;

namespace Tiltini.Knife.Game;

/// <summary>
/// The back key over the mode's closable panels (the menu state's panels, the leave-the-level panel, whose
/// close is "no", the knife offer, the level-up cards): it presses the close button of the topmost open one, so a press closes exactly one panel, the
/// same way a tap on that button would. One component answers for every panel, so a press never reaches
/// two of them, and the level's own back key (leave the level?) leaves a press it took alone.
/// </summary>
public sealed class PanelBackKey : Component
{
    /// <summary>The panels it answers for, each with its close button.</summary>
    public List<(GameObject panel, Button close)> panels = new();

    [NotCopied] private int _tookFrame = -1;

    /// <summary>
    /// Whether this frame's back press is for one of the panels: one is open, or one was closed by it
    /// already this frame (whichever of the two handlers runs first).
    /// </summary>
    public bool TakesThisPress => Input.backKeyDown && (_tookFrame == Time.frameCount || Topmost() is not null);

    protected override void Update()
    {
        if (!Input.backKeyDown || _tookFrame == Time.frameCount || Game.GameManager.Current is { TookBackThisFrame: true }) return;
        if (Topmost() is not { } top) return;
        _tookFrame = Time.frameCount;
        top.Press();
    }

    private Button? Topmost()
    {
        Button? top = null;
        int topIndex = -1;
        foreach (var (panel, close) in panels)
        {
            if (!IsOpen(panel)) continue;
            int index = panel.transform.GetSiblingIndex();
            if (index > topIndex) (top, topIndex) = (close, index);
        }
        return top;
    }

    /// <summary>The knife menu stays shown while it animates away; it counts as open only until then.</summary>
    private static bool IsOpen(GameObject panel) =>
        panel.IsAlive() && panel.activeInHierarchy && (panel.GetComponent<KnifeMenu>() is not { } menu || menu.IsOpen);
}
