/*
 * Builds UI subtrees in code: Rect and Stretch make a child object with its rectangle, Image and
 * Text put a graphic on a Rect, and the control builders start from an Image, add child graphics
 * and then point the control component at them. Canvas comes first, since the other builders need
 * a parent transform. The class keeps no state; each call returns the component or rectangle that
 * the caller goes on working with. Decorative children have raycastTarget switched off, so that a
 * touch lands on the background object, which carries the control.
 */
using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// Shorthands for scene builders: each makes a UI object under a parent with its rectangle set. Positions
/// are the pivot's offset from the anchor (by default the parent's centre), in canvas pixels.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Makes an object without a parent. UIRaycaster visits canvases by ascending sortingOrder and
    /// keeps the last hit, so a higher order wins the touch; equal orders fall back to the order in
    /// which the canvases are found in the scene.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, rect: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.ApplyRoot();
        return c;
    }

    /// <summary>
    /// Both anchors get the same point, so the parent's size adds nothing and sizeDelta is the real
    /// size. With anchor (0.5, 1), the default pivot, position (0, -50) and a height of 100, the
    /// top edge lies exactly on the parent's top edge.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var r = go.rectTransform;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        r.anchorMin = a; r.anchorMax = a;
        r.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return r;
    }

    /// <summary>A rectangle filling its parent, less the insets.</summary>
    public static RectTransform Stretch(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        go.rectTransform.Stretch(left, bottom, right, top);
        return go.rectTransform;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var img = Rect(parent, name, position, size, anchor).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        // The type needs its qualified name, because plain Image means the method of this class
        // here. A null sprite fails the pattern and leaves the type as it was.
        if (sprite is { hasBorder: true }) img.type = Platform.UI.Image.Type.Sliced;
        if (color is { } c) img.color = c;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, Vector2? anchor = null)
    {
        var t = Rect(parent, name, position, size, anchor).gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = alignment; t.bold = bold;
        t.color = color ?? Color.white;
        // A label is drawn after the graphic it sits on, so with this on the raycast would return
        // the label instead of that graphic.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a picture and an optional centred label (named "Text").</summary>
    public static Button Button(Transform parent, string name, Sprite? sprite, string? label, Vector2 position, Vector2 size,
        Action? onClick = null, int fontSize = 48, Color? labelColor = null, Vector2? anchor = null)
    {
        var img = Image(parent, name, sprite, position, size, anchor: anchor);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label is not null)
        {
            var t = Text(img.transform, "Text", label, fontSize, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, labelColor ?? Color.white, bold: true);
            // Replaces the zero size given above: a 200 by 80 button gets a 180 by 60 label area.
            // A null label makes no child, while an empty one still does.
            t.rectTransform.Stretch(10, 10, 10, 10);
        }
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>An on/off switch: a track picture with a knob picture that shows while on.</summary>
    public static Toggle Toggle(Transform parent, string name, Sprite? off, Sprite? on, Vector2 position, Vector2 size, bool isOn = false)
    {
        var bg = Image(parent, name, off, position, size);
        var mark = Image(bg.transform, "Checkmark", on, Vector2.Zero, size);
        mark.raycastTarget = false;
        var t = bg.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = mark;
        // Comes after graphic is assigned, so that the knob is already attached when the starting
        // state is applied.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    public static Slider Slider(Transform parent, string name, Sprite? track, Sprite? fill, Sprite? knob, Vector2 position, Vector2 size, float value = 0.5f)
    {
        var bg = Image(parent, name, track, position, size);
        var area = Stretch(bg.transform, "Fill Area");
        var f = Image(area, "Fill", fill, Vector2.Zero, Vector2.Zero);
        f.raycastTarget = false;
        // Anchors from corner to corner with a zero sizeDelta make the fill exactly as large as
        // the part of the area its anchors span.
        f.rectTransform.anchorMin = Vector2.Zero; f.rectTransform.anchorMax = Vector2.One; f.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = Stretch(bg.transform, "Handle Slide Area");
        var h = Image(handleArea, "Handle", knob, Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 1.4f));
        h.raycastTarget = false;
        var s = bg.gameObject.AddComponent<Slider>();
        s.targetGraphic = h;
        s.pressScale = 1f;
        s.fillRect = f.rectTransform;
        s.handleRect = h.rectTransform;
        // Overrides the square size given at creation, once handleRect is assigned. sizeDelta adds
        // to the span of the anchors: for a height of 50 it is (70, 20), and with anchors spanning
        // that height the knob is 50 + 20 = 70 high, as wide as it is high.
        h.rectTransform.sizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static InputField InputField(Transform parent, string name, Sprite? frame, string placeholder, Vector2 position, Vector2 size, int fontSize = 44)
    {
        var bg = Image(parent, name, frame, position, size);
        var text = Text(bg.transform, "Text", "", fontSize, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft, new Color(0.18f, 0.18f, 0.22f));
        text.rectTransform.Stretch(36, 8, 36, 8);
        // Keeps long input on one line instead of wrapping it at the rectangle's width. The
        // placeholder below uses the same insets, so both texts start at the same spot.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ph = Text(bg.transform, "Placeholder", placeholder, fontSize, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft, new Color(0.45f, 0.45f, 0.5f, 0.8f));
        ph.rectTransform.Stretch(36, 8, 36, 8);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.pressScale = 1f;
        f.textComponent = text;
        f.placeholder = ph;
        return f;
    }

    /// <summary>A scroll view: a masked viewport and a content rectangle anchored to its top, ready for a layout group.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 position, Vector2 size, Sprite? background = null, Color? backgroundColor = null)
    {
        var bg = Image(parent, name, background, position, size, backgroundColor ?? new Color(1, 1, 1, 0.08f));
        var viewport = Stretch(bg.transform, "Viewport");
        // The mask needs a graphic on its own object: UIRaycaster rejects touches outside a mask
        // only when it finds one there, so without this image, content scrolled out of view could
        // still be touched.
        var vpImage = viewport.gameObject.AddComponent<Image>();
        vpImage.color = Color.white;
        var mask = viewport.gameObject.AddComponent<Mask>();
        mask.showMaskGraphic = false;
        var content = new GameObject("Content", rect: true).rectTransform;
        content.SetParent(viewport, false);
        // Spans the viewport's width and hangs from its top edge. With the pivot at the top, added
        // height extends downwards: going from 600 to 900 adds 300 below and leaves the first row
        // in place.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0, size.Y);
        content.anchoredPosition = Vector2.Zero;
        var sr = bg.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        return sr;
    }
}
