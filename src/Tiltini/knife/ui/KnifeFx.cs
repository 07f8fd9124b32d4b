using System.Numerics;

namespace Tiltini.Knife.UI;

/// <summary>
/// The mode's feedback on top of the rules: the floating "+n" of a cut, the camera's jolt on a miss or
/// a bomb and the level-complete burst. Labels are kept and reused, so a busy level makes no garbage.
/// </summary>
public sealed class KnifeFx : Component
{
    /// <summary>The canvas the score labels float on.</summary>
    public RectTransform? scoreLayer;
    public int fontSize = 84;
    /// <summary>The confetti shown when a level is complete.</summary>
    public GameObject? confetti;

    [NotCopied] private readonly List<Text> _labels = new();
    [NotCopied] private int _next;

    // The live one of the running game: the scene's, until the next scene's replaces it.
    private static readonly PerRuntime<KnifeFx?> Live = new();

    public static KnifeFx? Current => Live.Value is { } f && f.IsAlive() ? f : null;

    private static readonly string[] PlusTexts = BuildTexts();
    private static string[] BuildTexts()
    {
        var t = new string[100];
        for (int i = 0; i < t.Length; i++) t[i] = "+ " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>How far a "+n" rises (canvas pixels), and the highest its middle may go: below the timer bar's bottom edge (640 above the middle).</summary>
    private const float Rise = 170f, HighestY = 575f;

    protected override void Awake() => Live.Value = this;

    /// <summary>A cut worth <paramref name="points"/> at <paramref name="world"/>: its points float up in the juice's colour.</summary>
    public void Cut(Vector3 world, Color juice, int points)
    {
        if (scoreLayer is null) return;
        var label = NextLabel();
        label.text = points >= 0 && points < PlusTexts.Length ? PlusTexts[points] : "+ " + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.color = Color.Lerp(juice, Color.white, 0.35f);
        var rt = label.rectTransform;
        var at = CanvasSpace.WorldToCanvas(world) - new Vector2(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        // It rises, but never onto the timer and level bars at the top: a cut high up floats a shorter way.
        var to = at + new Vector2(0, Rise);
        if (to.Y > HighestY) { to.Y = HighestY; at.Y = MathF.Min(at.Y, HighestY - Rise / 3f); }
        rt.anchoredPosition = at;
        label.transform.localScale = new Vector3(0.6f);
        label.gameObject.SetActive(true);
        Tween.Kill(rt);
        Tween.Kill(label);
        Tween.Kill(label.transform);
        label.transform.DOScale(1f, 0.18f).SetEase(Ease.OutBack);
        rt.DOAnchorPos(to, 0.8f).SetEase(Ease.OutQuad);
        label.DOFade(0f, 0.35f).SetDelay(0.45f).OnComplete(() => label.gameObject.SetActive(false));
    }

    /// <summary>The camera's jolt on a miss or a bomb: magnitude 2, roughness 30, no fade-in, half a second out.</summary>
    public void Shake() => CameraShaker.Instance?.ShakeOnce(2f, 30f, 0f, 0.5f);

    public void Confetti()
    {
        if (confetti is null) return;
        confetti.SetActive(false);
        confetti.SetActive(true);
    }

    private Text NextLabel()
    {
        if (_labels.Count < 8)
        {
            var rt = UIFactory.Rect(scoreLayer!, "Plus", Vector2.Zero, new Vector2(400, 130));
            var t = rt.gameObject.AddComponent<Text>();
            t.fontSize = fontSize;
            t.bold = true;
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
            var s = rt.gameObject.AddComponent<Shadow>();
            s.effectColor = new Color(0.16f, 0.08f, 0.28f, 0.55f);
            s.effectDistance = new Vector2(0, -5);
            _labels.Add(t);
            return t;
        }
        _next = (_next + 1) % _labels.Count;
        return _labels[_next];
    }
}

/// <summary>A short effect: when shown it grows from <see cref="fromScale"/> to <see cref="toScale"/> and fades out.</summary>
public sealed class Burst : Component
{
    public float fromScale = 0.4f, toScale = 1.2f, duration = 0.45f;

    protected override void OnEnable()
    {
        transform.localScale = new Vector3(fromScale);
        transform.DOScale(toScale, duration).SetEase(Ease.OutQuad);
        if (GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.color = sr.color with { a = 1f };
            sr.DOFade(0f, duration).SetEase(Ease.InQuad);
        }
    }
}
