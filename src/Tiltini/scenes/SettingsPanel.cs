using System.Numerics;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Scenes;

/// <summary>
/// The settings panel: a switch or a slider per <see cref="SettingsRows"/> row over a dimmed screen. Each
/// row reads its value when the panel opens and stores it the moment it changes. The close button (and
/// the back key, where the scene routes it here) puts the panel away.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string PanelName = "SettingsPanel", CloseName = "ButtonCloseSettings";
    public const float FrameWidth = 920f, RowHeight = 150f;
    /// <summary>Above a scene's own canvases and below the advert overlay.</summary>
    public const int SortingOrder = 90;

    /// <summary>The switch of each shown switch row and the slider of each slider row, by row name.</summary>
    public readonly Dictionary<string, Toggle> switches = new();
    public readonly Dictionary<string, Slider> sliders = new();
    public readonly Dictionary<string, Text> sliderValues = new();
    public Button? closeButton;
    /// <summary>Runs when the panel is put away, for a screen that shows one of the settings itself.</summary>
    public Action? closed;

    [NotCopied] private IReadOnlyList<SettingRow> _rows = [];
    [NotCopied] private bool _reading;

    /// <summary>The back key closes the panel itself: on a screen whose own panels do not take the key.</summary>
    public bool closesOnBack;

    public bool IsOpen => gameObject.activeSelf;

    protected override void Update()
    {
        if (closesOnBack && Input.backKeyDown) Close();
    }

    public void Open()
    {
        gameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        closed?.Invoke();
    }

    /// <summary>Shows every row's stored value without storing anything.</summary>
    public void Refresh()
    {
        _reading = true;
        try
        {
            foreach (var row in _rows)
            {
                switch (row)
                {
                    case SwitchRow s when switches.TryGetValue(s.Name, out var t):
                        t.SetIsOnWithoutNotify(s.Get());
                        ShowSwitch(t);
                        break;
                    case SliderRow s when sliders.TryGetValue(s.Name, out var sl):
                        sl.SetValueWithoutNotify(s.Get());
                        if (sliderValues.TryGetValue(s.Name, out var label)) label.text = s.Format(sl.value);
                        break;
                }
            }
        }
        finally { _reading = false; }
    }

    /// <summary>
    /// Builds the panel, hidden, under <paramref name="parent"/> (a canvas over the scene): a dim that takes
    /// every tap, the frame, a row per offered setting and the close button.
    /// </summary>
    public static SettingsPanel Build(Transform parent, IReadOnlyList<SettingRow>? rows = null)
    {
        var shown = (rows ?? SettingsRows.All()).Where(static r => r.Shown()).ToList();
        var panel = Fill(PanelName, parent);
        panel.gameObject.AddComponent<Image>().color = Palette.Dim;
        panel.gameObject.AddComponent<Overlay>();
        float height = 260f + shown.Count * RowHeight + 230f;
        var frame = Image("Frame", panel, "popup_frame", Center, new Vector2(0, 40), new Vector2(FrameWidth, height));
        Label("Title", frame.transform, "SETTINGS", 80, Top, new Vector2(0, -80), new Vector2(FrameWidth - 60, 120), Palette.Ink, bold: true);
        var view = panel.gameObject.AddComponent<SettingsPanel>();
        view._rows = shown;
        for (int i = 0; i < shown.Count; i++)
        {
            var at = new Vector2(0, -250f - i * RowHeight);
            var line = Rect(shown[i].Name, frame.transform, Top, at, new Vector2(FrameWidth - 120, RowHeight - 20));
            switch (shown[i])
            {
                case SwitchRow s: view.switches[s.Name] = view.AddSwitch(line, s); break;
                case SliderRow s: view.sliders[s.Name] = view.AddSlider(line, s); break;
            }
        }
        view.closeButton = TextButton(CloseName, frame.transform, "button_green", "DONE", 60, Bottom, new Vector2(0, 60), new Vector2(400, 150), view.Close);
        view.Refresh();
        panel.gameObject.SetActive(false);
        return view;
    }

    private Toggle AddSwitch(RectTransform line, SwitchRow row)
    {
        Label("Caption", line, row.Caption, 56, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520, 110), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        // The grey track with its knob on the left stays; the green one with its knob on the right covers it while on.
        var track = Image("Switch" + row.Name, line, "button_grey", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(230, 110));
        Image("KnobOff", track.transform, "round_button", new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(94, 94)).raycastTarget = false;
        var on = Image("On", track.transform, "button_green", Center, Vector2.Zero, new Vector2(230, 110));
        on.raycastTarget = false;
        Image("Knob", on.transform, "round_button", new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(94, 94)).raycastTarget = false;
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        // The green track goes with its knob: the toggle's own graphic would hide the track alone.
        toggle.onValueChanged.AddListener(v =>
        {
            ShowSwitch(toggle);
            if (!_reading) row.Set(v);
        });
        return toggle;
    }

    private static void ShowSwitch(Toggle t) => t.transform.Find("On")?.gameObject.SetActive(t.isOn);

    private Slider AddSlider(RectTransform line, SliderRow row)
    {
        Label("Caption", line, row.Caption, 56, new Vector2(0f, 1f), new Vector2(0, 4), new Vector2(520, 70), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var value = Label("Value", line, "", 50, new Vector2(1f, 1f), new Vector2(0, 4), new Vector2(240, 70), Palette.Ink, TextAnchor.MiddleRight, bold: true);
        var bar = Image("Slider" + row.Name, line, "loading_bar_bg", Bottom, new Vector2(0, 6), new Vector2(FrameWidth - 160, 56));
        var fill = Fill("Fill", bar.transform);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = Platform.Rendering.Sprites.Get("loading_bar_fill");
        fillImage.type = Platform.UI.Image.Type.Sliced;
        fillImage.raycastTarget = false;
        var handleArea = Fill("HandleArea", bar.transform);
        // The slider stretches its handle's rectangle over the bar's height at the value: a slot of no width, the knob centred in it.
        var slot = Rect("HandleSlot", handleArea, Center, Vector2.Zero, Vector2.Zero);
        var handle = Image("Handle", slot, "round_button", Center, Vector2.Zero, new Vector2(96, 96));
        handle.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.targetGraphic = bar;
        slider.fillRect = fill;
        slider.handleRect = slot;
        slider.minValue = row.Min;
        slider.maxValue = row.Max;
        slider.onValueChanged.AddListener(v =>
        {
            value.text = row.Format(v);
            if (!_reading) row.Set(v);
        });
        sliderValues[row.Name] = value;
        return slider;
    }
}
