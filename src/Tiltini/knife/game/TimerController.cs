namespace Tiltini.Knife.Game;

/// <summary>
/// The level timer: counts the time left down while running, shows it as the bar's fill, starts the
/// warning sound once when 10 s or less are left, and ends the level when it runs out. Pausing keeps
/// the warning sound's place, so that it carries on from there.
/// </summary>
public sealed class TimerController : Component
{
    public Image? timeProcess;
    public float timeMax = 150f;
    public float timePlayAudio = 10f;
    /// <summary>The warning sound (the sound source on this object when not set).</summary>
    public AudioSource? warning;
    /// <summary>Shows the time left as minutes and seconds (optional).</summary>
    public Text? label;
    /// <summary>The bar's colour while the time is not short.</summary>
    public Color barColor = Color.FromBytes(0x7E, 0xE0, 0x81);
    /// <summary>Called when the time runs out: the waiting knife's game over.</summary>
    public Action? onTimeOut;

    [NotCopied] private float timeRun;
    [NotCopied] private bool timeStart;
    [NotCopied] private bool playAudio;
    [NotCopied] private int timePause;
    [NotCopied] private int _shownSeconds = -1;
    [NotCopied] private bool _held;

    public float TimeLeft => timeRun;
    public bool Running => timeStart;
    public int PausedAt => timePause;
    public AudioSource? Warning => warning ??= GetComponent<AudioSource>();

    public void CallStart(float percentTime)
    {
        timeRun = timeMax * MathF.Max(percentTime, timeMax > 0f ? timeRun / timeMax : 0f);
        Show();
        timeStart = true;
        playAudio = false;
        if (Warning is not { } w) return;
        if (_held && timeRun > timePlayAudio)
        {
            // Refilled past the warning: it starts afresh when the time runs low again.
            w.Stop();
            _held = false;
            timePause = 0;
        }
        if (_held) w.timeSamples = timePause;
    }

    /// <summary>
    /// Fills the timer and holds it there: a level's time runs from its first tap, so a menu that waits
    /// for that tap neither counts down nor fails the level on time.
    /// </summary>
    public void Refill()
    {
        CallStart(1f);
        StopProcess();
    }

    public void StopProcess()
    {
        timeStart = false;
        var w = Warning;
        if (w is not null && w.isPlaying)
        {
            timePause = w.timeSamples;
            w.Pause();
            _held = true;
        }
        else
        {
            timePause = 0;
            if (_held) { w?.Stop(); _held = false; }
        }
    }

    protected override void Update()
    {
        if (!timeStart) return;
        // An advert that covers the game holds the level's time.
        if (Services.AdsManager.instance is { IsAdvertOnScreen: true }) return;
        timeRun -= Time.deltaTime;
        if (timeRun <= timePlayAudio && !playAudio)
        {
            playAudio = true;
            if (Warning is { } w)
            {
                if (_held) { w.timeSamples = timePause; w.UnPause(); _held = false; }
                else w.Play();
            }
        }
        if (timeRun <= 0f)
        {
            timeStart = false;
            timeRun = 0f;
            Warning?.Stop();
            _held = false;
            timePause = 0;
            Show();
            onTimeOut?.Invoke();
            return;
        }
        Show();
    }

    private void Show()
    {
        if (timeProcess is not null)
        {
            timeProcess.fillAmount = timeMax > 0f ? timeRun / timeMax : 0f;
            var c = timeRun <= timePlayAudio ? WarningColor : barColor;
            if (timeProcess.color != c) timeProcess.color = c;
        }
        if (label is null) return;
        int s = (int)MathF.Ceiling(timeRun);
        if (s == _shownSeconds) return;
        _shownSeconds = s;
        label.text = TimeText(s);
        label.color = s <= timePlayAudio ? WarningColor : Color.white;
    }

    private static readonly Color WarningColor = Color.FromBytes(0xFF, 0x5A, 0x5A);
    private static readonly string[] Texts = BuildTexts();

    private static string[] BuildTexts()
    {
        var t = new string[600];
        for (int i = 0; i < t.Length; i++) t[i] = $"{i / 60}:{i % 60:00}";
        return t;
    }

    /// <summary>"2:30" for 150 s; kept in a table so that the running timer makes no garbage.</summary>
    public static string TimeText(int seconds) => seconds >= 0 && seconds < Texts.Length ? Texts[seconds] : $"{seconds / 60}:{seconds % 60:00}";
}
