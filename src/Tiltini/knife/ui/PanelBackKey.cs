using Tiltini.Knife.Menus;
using Tiltini.Platform;

namespace Tiltini.Knife.UI;

/// <summary>
/// The back key over the menu state's panels: it presses the close button of the topmost open one, so a
/// press closes exactly one panel, the same way a tap on that button would. One component answers for
/// every panel, so a press never reaches two of them.
/// </summary>
public sealed class PanelBackKey : Component
{
    /// <summary>The panels it answers for, each with its close button.</summary>
    public List<(GameObject panel, Button close)> panels = new();

    protected override void Update()
    {
        if (!Input.backKeyDown) return;
        Button? top = null;
        int topIndex = -1;
        foreach (var (panel, close) in panels)
        {
            if (!IsOpen(panel)) continue;
            int index = panel.transform.GetSiblingIndex();
            if (index > topIndex) (top, topIndex) = (close, index);
        }
        top?.Press();
    }

    /// <summary>The knife menu stays shown while it animates away; it counts as open only until then.</summary>
    private static bool IsOpen(GameObject panel) =>
        panel.IsAlive() && panel.activeInHierarchy && (panel.GetComponent<KnifeMenu>() is not { } menu || menu.IsOpen);
}
