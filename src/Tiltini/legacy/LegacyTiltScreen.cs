using Tiltini.Core;
using Tiltini.Core.UI;

using Tiltini.Drink;

namespace Tiltini.Legacy;

/// <summary>
/// The screen of the scene that shows the earlier tilt controllers: one controller's rig at a time, a
/// button to go on to the next, a sip button (nothing else drains these controllers), the shake hint of an
/// empty glass and a line that reads the liquid's angle and anchor.
/// </summary>
public sealed class LegacyTiltScreen : ScreenBase, IShakePrompt
{
    public GameObject[] rigs = [];
    public Text? title, readout;
    public GameObject? shakeGO;
    public float sip = 150f;
    public int current;
    private int _shownAngle = int.MinValue;
    private string _shownAnchor = "";

    protected override void Start() => Show(current);

    public void ActiveShake(bool on) => shakeGO?.SetActive(on);

    /// <summary>The back key leaves for the home screen.</summary>
    public override bool OnBack()
    {
        SceneLoader.LoadScene(Constant.Home_Scene);
        return true;
    }

    public void OnClick_Next() => Show((current + 1) % Math.Max(1, rigs.Length));

    public void OnClick_Sip()
    {
        var c = Active;
        if (c is PouringDrink p) p.DecreaseMask(sip);
        else if (c is NewFollowGyro f) f.DecreaseMask(sip);
    }

    public CornerPourController? Active => rigs.Length == 0 ? null : rigs[current].GetComponentInChildren<CornerPourController>();

    private void Show(int index)
    {
        if (rigs.Length == 0) return;
        current = index;
        for (int i = 0; i < rigs.Length; i++) rigs[i].SetActive(i == index);
        Physics2D.gravity = new System.Numerics.Vector2(0, -9.8f);
        ActiveShake(Active is PouringDrink { isRestart: true });
        if (title is not null) title.text = Active?.GetType().Name ?? "";
        _shownAngle = int.MinValue;
    }

    protected override void Update()
    {
        var c = Active;
        if (c is null || readout is null) return;
        var up = c.angleVec2;
        int angle = (int)MathF.Round(MathF.Atan2(up.Y, up.X) * MathUtil.Rad2Deg);
        string anchor = c.anchorName;
        if (angle == _shownAngle && anchor == _shownAnchor) return;
        _shownAngle = angle;
        _shownAnchor = anchor;
        readout.text = $"surface at {(int)MathUtil.DeltaAngle(0, angle - 90)}°, poured to the {anchor}";
    }
}
