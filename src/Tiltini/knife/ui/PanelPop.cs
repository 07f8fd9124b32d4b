using System.Numerics;

namespace Tiltini.Knife.UI;

/// <summary>A panel's entrance: its card pops in and its sound plays each time it is shown.</summary>
public sealed class PanelPop : Component
{
    public RectTransform? frame;

    protected override void OnEnable()
    {
        GetComponent<AudioSource>()?.Play();
        if (frame is null) return;
        Tween.Kill(frame);
        frame.localScale = new Vector3(0.6f);
        frame.DOScale(1f, 0.28f).SetEase(Ease.OutBack);
    }
}
