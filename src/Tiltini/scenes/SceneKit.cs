using System.Numerics;

namespace Tiltini.Scenes;

/// <summary>
/// Small helpers the scene builders use to lay out objects the way a scene editor would. Positions and
/// sizes are canvas pixels of the 1080 x 1920 picture; anchors are fractions of the parent (y up).
/// </summary>
public static class SceneKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>The palette the screens share.</summary>
    public static class Palette
    {
        public static readonly Color Ink = Color.FromBytes(0x3B, 0x2A, 0x5C);
        public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xEE);
        public static readonly Color Shadow = new(0.16f, 0.08f, 0.28f, 0.45f);
        public static readonly Color Dim = new(0.08f, 0.04f, 0.16f, 0.62f);
        public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);
    }

    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var c = UIFactory.Canvas(name, sortingOrder);
        if (parent is not null) { c.transform.SetParent(parent, false); c.ApplyRoot(); }
        return c;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent, its pivot on the same point.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.Rect(parent, name, position, size, anchor, pivot: anchor);

    /// <summary>A rectangle that fills its parent, less the insets.</summary>
    public static RectTransform Fill(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        UIFactory.Stretch(parent, name, left, bottom, right, top);

    public static Image Image(string name, Transform parent, string? sprite, Vector2 anchor, Vector2 position, Vector2? size = null, Color? color = null)
    {
        var spr = sprite is null ? null : Sprites.Get(sprite);
        var r = Rect(name, parent, anchor, position, size ?? (spr is null ? new Vector2(100, 100) : new Vector2(spr.width, spr.height)));
        var img = r.gameObject.AddComponent<Image>();
        img.sprite = spr;
        if (spr is { hasBorder: true }) img.type = Platform.UI.Image.Type.Sliced;
        img.color = color ?? Color.white;
        return img;
    }

    public static Image FillImage(string name, Transform parent, string? sprite, Color? color = null)
    {
        var r = Fill(name, parent);
        var img = r.gameObject.AddComponent<Image>();
        img.sprite = sprite is null ? null : Sprites.Get(sprite);
        if (img.sprite is { hasBorder: true }) img.type = Platform.UI.Image.Type.Sliced;
        img.color = color ?? Color.white;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var r = Rect(name, parent, anchor, position, size);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Palette.Ink;
        t.alignment = align;
        t.bold = bold;
        t.raycastTarget = false;
        if (shadow)
        {
            var s = r.gameObject.AddComponent<Shadow>();
            s.effectColor = Palette.Shadow;
            s.effectDistance = new Vector2(0, -5);
        }
        return t;
    }

    /// <summary>
    /// The label with a dark outline round its letters (in place of its shadow, if it had one), so that light
    /// text stays readable on a busy or light background.
    /// </summary>
    public static Text Outlined(Text t, float width = 4f)
    {
        if (t.gameObject.GetComponent<Shadow>() is { } effect && effect is not Outline) SceneEntity.DestroyImmediate(effect);
        var o = t.gameObject.GetComponent<Outline>() ?? t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(Palette.Ink.r * 0.6f, Palette.Ink.g * 0.6f, Palette.Ink.b * 0.6f, 0.9f);
        o.effectDistance = new Vector2(width, width);
        return t;
    }

    /// <summary>A button: a picture that takes taps and calls <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, Vector2? size, Action? onClick)
    {
        var img = Image(name, parent, sprite, anchor, position, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A pill button with a bold caption.</summary>
    public static Button TextButton(string name, Transform parent, string sprite, string caption, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick)
    {
        var b = Button(name, parent, sprite, anchor, position, size, onClick);
        var t = Label("Label", b.transform, caption, fontSize, Center, new Vector2(0, 6), size - new Vector2(40, 20), Color.white, bold: true, shadow: true);
        t.raycastTarget = false;
        return b;
    }

    /// <summary>A round button with an icon in its middle.</summary>
    public static Button IconButton(string name, Transform parent, string icon, Vector2 anchor, Vector2 position, float size, Action? onClick)
    {
        var b = Button(name, parent, "round_button", anchor, position, new Vector2(size, size), onClick);
        Image("Icon", b.transform, icon, Center, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f)).raycastTarget = false;
        return b;
    }

    public static CanvasGroup Group(GameObject go, bool visible = true)
    {
        var g = go.AddComponent<CanvasGroup>();
        g.alpha = visible ? 1f : 0f;
        g.blocksRaycasts = visible;
        return g;
    }

    /// <summary>A world sprite (behind the UI), placed at a world position.</summary>
    public static SpriteRenderer WorldSprite(string name, Transform? parent, string? sprite, Vector3 position, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite is null ? null : Sprites.Get(sprite);
        sr.sortingOrder = sortingOrder;
        return sr;
    }

    /// <summary>The main camera: orthographic, size 5, at the origin looking down the z axis.</summary>
    public static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }
}
