using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// The root of a UI: a rectangle of 1080 x 1920 canvas pixels laid over the whole picture, placed on the
/// world at 1/192 so that UI and world positions agree with the main camera. Canvases and the world's
/// sprites draw together in order of their sorting orders (sprites first among equals, then hierarchy order).
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    protected internal override void Awake()
    {
        ApplyRoot();
        EventSystem.For(Runtime.Current);
    }

    /// <summary>Makes this object's rectangle the canvas rectangle (also usable before the object wakes).</summary>
    public void ApplyRoot()
    {
        if (transform is not RectTransform rt) throw new InvalidOperationException($"{name}: a canvas needs a rect transform (new GameObject(name, rect: true))");
        if (transform.parent is not null && transform.parent.gameObject.GetComponentInParent<Canvas>() is not null) return;
        rt.fixedSize = new Vector2(CanvasSpace.Width, CanvasSpace.Height);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localScale = new Vector3(1f / CanvasSpace.PixelsPerUnit);
        rt.position = Vector3.Zero;
    }

    /// <summary>The canvas that holds this one, or null for a root canvas.</summary>
    public Canvas? parentCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>();

    public bool isRootCanvas => parentCanvas is null;

    /// <summary>Runs the layout of every canvas now (layout otherwise runs before input and drawing).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in SceneEntity.FindObjectsOfType<Canvas>()) if (c.isRootCanvas) UILayout.Run(c.rectTransform);
    }

    /// <summary>A UI point (canvas pixels) of a world position under the canvas.</summary>
    public static Vector2 WorldToCanvas(Vector3 world) => CanvasSpace.WorldToCanvas(world);
}

/// <summary>
/// A panel group: an opacity multiplied into every picture below it, and switches for whether its
/// controls react and whether it takes touches at all (off lets touches through to what lies beneath).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
