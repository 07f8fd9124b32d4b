namespace Tiltini.Scenes;

/// <summary>
/// Shows one gallery page at a time and, until the first touch, moves on by itself: the controls, the atlas
/// one screenful at a time, then the effect pages. A page's world objects are shown only with it.
/// </summary>
public sealed class GalleryTour : Component
{
    /// <summary>The pages: the controls, the atlas (scrolled), then any number of further pages.</summary>
    public CanvasGroup[] pages = Array.Empty<CanvasGroup>();
    /// <summary>For each page, the world objects shown with it (or null).</summary>
    public GameObject?[] worlds = Array.Empty<GameObject?>();
    public ScrollRect? scroll;
    public Text? pageLabel;
    public float interval = 2f;
    private int _page;
    private int _scrollStep;
    private float _next;
    private bool _touched;
    // "Atlas i/n" for each step, made once: the tour changes page every two seconds for as long as it runs.
    private string[] _atlasLabels = Array.Empty<string>();
    /// <summary>Each atlas step moves this share of the view, so a row cut at the bottom edge shows whole on the next.</summary>
    private const float AtlasStepShare = 0.9f;

    protected override void Start()
    {
        _next = Time.time + interval;
        Show();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) _touched = true;
        if (_touched || Time.time < _next) return;
        _next = Time.time + interval;
        Advance(1);
    }

    // Paging by hand (a tap, or a scripted tap on the button) ends the tour.
    public void Next() { _touched = true; Advance(1); }
    public void Previous() { _touched = true; Advance(-1); }

    /// <summary>The page on show: 0 the controls, 1 the atlas, 2 on the effect pages.</summary>
    public int Page => _page;

    private int ScrollSteps
    {
        get
        {
            if (scroll?.content is null || scroll.viewport is null) return 1;
            float over = scroll.content.size.Y - scroll.viewport.size.Y;
            return over <= 0 ? 1 : 1 + (int)MathF.Ceiling(over / (scroll.viewport.size.Y * AtlasStepShare));
        }
    }

    /// <summary>Steps through the controls page, the atlas one screenful at a time, then the other pages.</summary>
    private void Advance(int dir)
    {
        int atlas = ScrollSteps, extra = Math.Max(0, pages.Length - 2);
        int steps = 1 + atlas + extra;
        int at = (_page == 0 ? 0 : _page == 1 ? 1 + _scrollStep : atlas + _page - 1) + dir;
        at = ((at % steps) + steps) % steps;
        if (at == 0) { _page = 0; _scrollStep = 0; }
        else if (at <= atlas) { _page = 1; _scrollStep = at - 1; }
        else { _page = at - atlas + 1; _scrollStep = 0; }
        Show();
    }

    private string AtlasLabel(int step, int steps)
    {
        if (_atlasLabels.Length != steps)
        {
            _atlasLabels = new string[steps];
            for (int i = 0; i < steps; i++) _atlasLabels[i] = $"Atlas {i + 1}/{steps}";
        }
        return _atlasLabels[Math.Clamp(step, 0, steps - 1)];
    }

    private void Show()
    {
        for (int i = 0; i < pages.Length; i++)
        {
            bool on = i == _page;
            pages[i].alpha = on ? 1 : 0;
            pages[i].blocksRaycasts = on;
            pages[i].interactable = on;
            if (i < worlds.Length && worlds[i] is { } w && w.activeSelf != on) w.SetActive(on);
        }
        int steps = ScrollSteps;
        if (scroll is not null && _page == 1) scroll.verticalNormalizedPosition = steps <= 1 ? 1f : 1f - _scrollStep / (float)(steps - 1);
        if (pageLabel is not null)
            pageLabel.text = _page switch
            {
                0 => "Controls",
                1 => AtlasLabel(_scrollStep, steps),
                _ => pages[_page].name,
            };
    }
}
