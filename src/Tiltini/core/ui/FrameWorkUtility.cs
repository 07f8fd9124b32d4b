namespace Tiltini.Core.UI;

/// <summary>The one way screens, popups and tabs are shown and hidden, and the shared exception log line.</summary>
public static class FrameWorkUtility
{
    /// <summary>
    /// Stops the group's running animations, fades it to opaque (shown) or transparent (hidden) over
    /// <paramref name="fadeTime"/> seconds, and switches its touch blocking at once. The objects stay enabled.
    /// </summary>
    public static void SetActive(CanvasGroup? group, bool isActive, float fadeTime)
    {
        if (group is null) return;
        Tween.Kill(group);
        float target = isActive ? 1f : 0f;
        // A zero fade is immediate: the group is opaque and touchable from this call on, with no frame in between.
        if (fadeTime <= 0f) group.alpha = target;
        else group.DOFade(target, fadeTime);
        group.blocksRaycasts = isActive;
    }

    public static void Log(Exception error) => Platform.Diagnostics.Log.Error(string.Format("[Exception]{0}", error));
}
