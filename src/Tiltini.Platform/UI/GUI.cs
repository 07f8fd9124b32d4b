namespace Tiltini.Platform.UI;

/// <summary>One recorded element of the immediate-mode overlay, in canvas pixels (y up, origin bottom-left).</summary>
public readonly record struct GuiElement(bool isBox, Rect rect, string? text, int fontSize, Color color);

/// <summary>
/// The immediate-mode debug overlay: components call it from OnGUI; the host records the elements and
/// draws them over the picture. Layout is a simple vertical flow from the top-left.
/// </summary>
public sealed class GuiRecorder
{
    private readonly List<GuiElement> _elements = new();
    private readonly List<(float x, float top, float width, int start)> _groups = new();
    private float _x = 16f, _top = 16f;

    public IReadOnlyList<GuiElement> Elements => _elements;

    public void BeginFrame()
    {
        _elements.Clear(); _groups.Clear();
        _x = 16f; _top = 16f;
    }

    internal void Label(string text, GuiSkin skin)
    {
        var font = RenderAssets.For(Runtime.Current).Font;
        float h = skin.fontSize * font.lineHeight / (float)font.size;
        float w = TextWidth(text, skin.fontSize, font);
        _elements.Add(new GuiElement(false, new Rect(_x, CanvasSpace.Height - _top - h, w, h), text, skin.fontSize, skin.textColor));
        _top += h + 4f;
        if (_groups.Count > 0)
        {
            var g = _groups[^1];
            if (w > g.width) _groups[^1] = g with { width = w };
        }
    }

    internal void BeginVertical(bool box)
    {
        _groups.Add((_x, _top, 0f, box ? _elements.Count : -1));
        if (box) { _elements.Add(default); _x += 12f; _top += 10f; }
    }

    internal void EndVertical()
    {
        if (_groups.Count == 0) return;
        var g = _groups[^1];
        _groups.RemoveAt(_groups.Count - 1);
        if (g.start >= 0)
        {
            _top += 6f;
            _x = g.x;
            float height = _top - g.top;
            _elements[g.start] = new GuiElement(true, new Rect(g.x, CanvasSpace.Height - _top, g.width + 24f, height), null, 0, new Color(0, 0, 0, 0.55f));
            _top += 4f;
        }
    }

    internal static float TextWidth(string text, int size, FontAtlas font)
    {
        float s = size / (float)font.size, w = 0f;
        foreach (char c in text) if (font.Resolve(c, out var g)) w += g.advance * s;
        return w;
    }
}

/// <summary>Font size and colour of overlay labels.</summary>
public sealed class GuiSkin
{
    public int fontSize = 28;
    public Color textColor = Color.white;
}

/// <summary>Unity-style facade of the overlay: labels, font size and text colour.</summary>
public static class GUI
{
    // Each running game has its own skin (font size, colour).
    private static readonly PerRuntime<GuiSkin> Skin = new(static () => new GuiSkin());
    public static GuiSkin skin => Skin.Value;
    public static Color color { get => skin.textColor; set => skin.textColor = value; }

    internal static GuiRecorder Recorder
    {
        get
        {
            var rt = Runtime.Current;
            var r = rt.GetService<GuiRecorder>();
            if (r is null) { r = new GuiRecorder(); rt.SetService(r); }
            return r;
        }
    }

    public static void Label(Rect position, string text)
    {
        Recorder.Label(text, skin);
        _ = position;
    }
}

public static class GUILayout
{
    public static void Label(string text) => GUI.Recorder.Label(text, GUI.skin);
    /// <summary>Starts a vertical group; the style "box" draws a dark panel behind it.</summary>
    public static void BeginVertical(string style = "") => GUI.Recorder.BeginVertical(style == "box");
    public static void EndVertical() => GUI.Recorder.EndVertical();
}

/// <summary>Short messages at the bottom of the picture, each for about two seconds.</summary>
public sealed class Toasts
{
    public const float Duration = 2f;
    private readonly List<(string text, double until)> _shown = new();
    private readonly Runtime _rt;

    private Toasts(Runtime rt) => _rt = rt;

    /// <summary>The toast service of <paramref name="rt"/>; created on first use and hooked to the platform's toast.</summary>
    public static Toasts For(Runtime rt)
    {
        var t = rt.GetService<Toasts>();
        if (t is not null) return t;
        t = new Toasts(rt);
        rt.SetService(t);
        rt.Platform.Toast = t.Show;
        return t;
    }

    public void Show(string text)
    {
        Log.Info($"Toast: {text}");
        _shown.Add((text, _rt.Clock.realtimeSinceStartup + Duration));
    }

    /// <summary>The message showing now, and how far through its time it is (0..1), or null.</summary>
    public string? Current(out float progress)
    {
        double now = _rt.Clock.realtimeSinceStartup;
        while (_shown.Count > 0 && _shown[0].until <= now) _shown.RemoveAt(0);
        progress = 0f;
        if (_shown.Count == 0) return null;
        progress = (float)(1.0 - (_shown[0].until - now) / Duration);
        return _shown[0].text;
    }
}
