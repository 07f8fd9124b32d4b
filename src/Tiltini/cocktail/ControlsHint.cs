namespace Tiltini.Cocktail;

/// <summary>
/// A line of the desktop controls over the drink: shown on the first drink (until the first finished one)
/// and whenever F1 is pressed; it fades out once the player has tilted the phone.
/// </summary>
public sealed class ControlsHint : Component
{
    public const string Text = "←/→ tilt · Space shake · T topping · F1 help";

    public CanvasGroup? group;
    /// <summary>The side panels: while one is open the line makes way for it (they reach down beside it).</summary>
    public Panels.CustomisePanel[] panels = [];
    /// <summary>The screen's controls: while the eye button hides them, the line goes with them.</summary>
    public GameObject? controls;
    private float _alpha = 1f, _room = 1f;
    /// <summary>How far (in g, sideways) the phone must lean to count as tilted: about ten degrees.</summary>
    public float tiltReading = 0.17f;
    public float fadeTime = 0.6f;
    /// <summary>Seconds the hint stays up after the tilt, so a player who tilts at once still reads it.</summary>
    public float lingerTime = 1.2f;

    /// <summary>Shown at the start when no drink has been finished yet.</summary>
    public bool showAtStart = true;

    private bool _shown, _tilted;
    private float _sinceTilt;

    public bool IsShown => _shown;

    protected override void Start()
    {
        if (showAtStart) Show(); else Hide();
    }

    public void Show()
    {
        _shown = true;
        _tilted = false;
        _sinceTilt = 0f;
        gameObject.SetActive(true);
        _alpha = 1f;
        Apply();
    }

    private void Hide()
    {
        _shown = false;
        _alpha = 0f;
        Apply();
    }

    private void Apply()
    {
        if (group is not null) group.alpha = _alpha * _room;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown("F1")) Show();
        bool open = false;
        foreach (var p in panels) open |= p.IsAlive() && p.isOn;
        open |= controls is { activeSelf: false };
        _room = Math.Clamp(_room + (open ? -1f : 1f) * Time.unscaledDeltaTime / 0.2f, 0f, 1f);
        Apply();
        if (!_shown) return;
        if (!_tilted && MathF.Abs(Input.acceleration.X) >= tiltReading) _tilted = true;
        if (!_tilted) return;
        _sinceTilt += Time.unscaledDeltaTime;
        float fade = (_sinceTilt - lingerTime) / MathF.Max(1e-3f, fadeTime);
        _alpha = Math.Clamp(1f - fade, 0f, 1f);
        Apply();
        if (fade >= 1f) Hide();
    }
}
