namespace Tiltini.Core.UI;

/// <summary>A full screen: a panel group that is shown opaque and touchable, or hidden transparent and touch-through.</summary>
public class ScreenBase : Component
{
    public CanvasGroup? cvGroup;
    /// <summary>The animation controller set in the scene; this framework carries it but does not drive it.</summary>
    public Component? uiAnimator;
    public bool isShowing;

    public virtual void OnInit() => OnHide();

    public virtual void OnShow()
    {
        FrameWorkUtility.SetActive(cvGroup, true, 0);
        isShowing = true;
    }

    public virtual void OnHide()
    {
        FrameWorkUtility.SetActive(cvGroup, false, 0);
        isShowing = false;
    }

    public virtual void OnRelease() { }

    /// <summary>Whether the back key was used up here; the screen must check itself whether it is showing.</summary>
    public virtual bool OnBack() => false;

    /// <summary>The class name (the game's classes are known by their bare names, such as "GameScreen").</summary>
    public virtual string GetName() => GetType().Name;
}

/// <summary>A popup: shown and hidden like a screen, without a showing flag.</summary>
public class PopupBase : Component
{
    public CanvasGroup? canvasGroup;
    /// <summary>The animation controller set in the scene; this framework carries it but does not drive it.</summary>
    public Component? uiAnimator;

    public virtual void OnInit() => OnHide();
    public virtual void OnShow() => FrameWorkUtility.SetActive(canvasGroup, true, 0);
    public virtual void OnHide() => FrameWorkUtility.SetActive(canvasGroup, false, 0);
    public virtual void OnRelease() { }
    public virtual bool OnBack() => false;
    public virtual string GetName() => GetType().Name;
}

/// <summary>A tab's content panel.</summary>
public class TabBase : Component
{
    public CanvasGroup? groupTab;

    public virtual void OnInit() { }
    public virtual void OnShowTab() => FrameWorkUtility.SetActive(groupTab, true, 0);
    public virtual void OnHideTab() => FrameWorkUtility.SetActive(groupTab, false, 0);
}

/// <summary>A toggle that shows its tab while on and hides it while off.</summary>
public class TabToggle : Component
{
    public Toggle? togTab;
    public TabBase? tab;

    public virtual void OnInit()
    {
        togTab?.onValueChanged.AddListener(isOn =>
        {
            if (isOn) OnShowToggleTab();
            else OnHideToggleTab();
        });
    }

    public virtual void OnShowToggleTab() => tab?.OnShowTab();
    public virtual void OnHideToggleTab() => tab?.OnHideTab();
    public virtual void SetTab(TabBase newTab) => tab = newTab;

    /// <summary>Sets the toggle; the tab follows through the toggle's event when the state changes.</summary>
    public virtual void SetToggle(bool isOn) { if (togTab is not null) togTab.isOn = isOn; }
}
