/*
 * Sizes and places UI rectangles in two passes over a transform tree, both started by
 * UILayout.Run. The first goes from the leaves up and lets each enabled ContentSizeFitter take its
 * size from a layout group, text or picture. The second goes from the root down, where aspect
 * fitters size their own rectangle and groups write the anchors, size and position of their
 * children. The passes share no state but the rectangles themselves, so their order matters: a
 * group reads child sizes that the first pass has already settled.
 */
using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>Insets in pixels.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

/// <summary>Overrides what layout groups and fitters take as an element's size, or takes it out of layout.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>Negative values mean "not set".</summary>
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Base of the groups that place their children: padding, spacing, alignment.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The size this group needs for its children.</summary>
    public abstract Vector2 preferredSize { get; }

    /// <summary>
    /// Called on the way down the tree, after the parent has placed this rectangle, so an
    /// implementation can read its own size and must place just its direct children.
    /// </summary>
    internal abstract void SetLayout();

    /// <summary>The children that take part: active, and not marked to ignore layout.</summary>
    internal static bool Takes(Transform child) =>
        child.gameObject.activeSelf && child is RectTransform && child.gameObject.GetComponent<LayoutElement>() is not { ignoreLayout: true };

    internal static Vector2 PreferredOf(RectTransform child)
    {
        // The starting point is the child's current size, not what its graphic would like; a
        // fitter on the child has to have run before this for its content to count. A
        // LayoutElement then overrides each axis on its own, and 0 counts as set.
        var size = child.size;
        var le = child.gameObject.GetComponent<LayoutElement>();
        if (le is not null)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return size;
    }

    /// <summary>Places a child by its top-left corner, measured from this rectangle's top-left (y down).</summary>
    internal void Place(RectTransform child, float x, float yDown, float w, float h)
    {
        // Both anchors go to the parent's top-left corner, so sizeDelta is the full size and the
        // parent's own size no longer stretches the child. This overwrites whatever anchors the
        // child had.
        child.anchorMin = new Vector2(0, 1); child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        var p = child.pivot;
        // The anchored position locates the pivot, so the pivot's share of the size is added, and
        // y is negated because it points up. For x 10, yDown 20, size 100 by 40 and a centred
        // pivot the result is (60, -40).
        child.anchoredPosition = new Vector2(x + p.X * w, -yDown - (1f - p.Y) * h);
    }

    /// <summary>Offset that aligns content of this size inside the padded rectangle.</summary>
    internal Vector2 AlignOffset(Vector2 content)
    {
        var size = rectTransform.size;
        // Free space goes negative when the content is larger than the padded area; centred
        // content then sticks out equally on both sides.
        float freeX = size.X - padding.horizontal - content.X, freeY = size.Y - padding.vertical - content.Y;
        // Relies on TextAnchor running row by row, three to a row: the remainder gives left,
        // centre, right and the quotient top, middle, bottom. With 80 pixels free, index 4 gives
        // an offset of 40.
        int h = (int)childAlignment % 3, v = (int)childAlignment / 3;
        return new Vector2(freeX * h * 0.5f, freeY * v * 0.5f);
    }
}

/// <summary>Stacks children top to bottom (or, horizontal, left to right).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;
    internal abstract bool vertical { get; }

    public override Vector2 preferredSize
    {
        get
        {
            float along = 0, across = 0; int n = 0;
            foreach (var t in transform.children_)
            {
                if (!Takes(t)) continue;
                var s = PreferredOf((RectTransform)t);
                float a = vertical ? s.Y : s.X, c = vertical ? s.X : s.Y;
                along += a; across = Math.Max(across, c); n++;
            }
            // Spacing goes only between children: three of height 30 with spacing 10 need 110
            // before padding.
            if (n > 1) along += spacing * (n - 1);
            return vertical ? new Vector2(across + padding.horizontal, along + padding.vertical)
                            : new Vector2(along + padding.horizontal, across + padding.vertical);
        }
    }

    internal override void SetLayout()
    {
        var size = rectTransform.size;
        float innerW = size.X - padding.horizontal, innerH = size.Y - padding.vertical;
        var content = preferredSize - new Vector2(padding.horizontal, padding.vertical);
        var off = AlignOffset(content);
        // Only the offset along the stacking axis is used here; across it, each child is aligned
        // by itself in the loop, since the children may differ in size.
        float pos = vertical ? padding.top + off.Y : padding.left + off.X;
        foreach (var t in transform.children_)
        {
            if (!Takes(t)) continue;
            var child = (RectTransform)t;
            var s = PreferredOf(child);
            float w = s.X, h = s.Y;
            if (vertical)
            {
                // Stretching across the stack needs both flags. A stretched child starts at the
                // padding, any other keeps its preferred width and is aligned by childAlignment.
                if (childControlWidth && childForceExpandWidth) w = innerW;
                float x = padding.left + (childControlWidth && childForceExpandWidth ? 0 : (innerW - w) * ((int)childAlignment % 3) * 0.5f);
                Place(child, x, pos, w, h);
                pos += h + spacing;
            }
            else
            {
                if (childControlHeight && childForceExpandHeight) h = innerH;
                float y = padding.top + (childControlHeight && childForceExpandHeight ? 0 : (innerH - h) * ((int)childAlignment / 3) * 0.5f);
                Place(child, pos, y, w, h);
                pos += w + spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup { internal override bool vertical => true; }
public sealed class HorizontalLayoutGroup : LinearLayoutGroup { internal override bool vertical => false; }

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private int Count()
    {
        int n = 0;
        foreach (var t in transform.children_) if (Takes(t)) n++;
        return n;
    }

    private int Columns(int n)
    {
        // Returning 1 for an empty grid keeps callers from dividing by zero and Math.Clamp below
        // from getting a maximum under its minimum.
        if (n == 0) return 1;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            // Rounds up so that the rows never exceed the count: 7 children in 3 rows need 3
            // columns.
            case Constraint.FixedRowCount: return Math.Max(1, (n + constraintCount - 1) / Math.Max(1, constraintCount));
            default:
                float inner = rectTransform.size.X - padding.horizontal;
                // The last column needs no spacing after it, so one spacing is added to the width:
                // 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps
                // an exact fit from rounding down to one column fewer.
                return Math.Clamp((int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)), 1, n);
        }
    }

    public override Vector2 preferredSize
    {
        get
        {
            int n = Count(), cols = Columns(n), rows = n == 0 ? 0 : (n + cols - 1) / cols;
            // Columns that no child reaches are not counted: 2 children with a fixed count of 4
            // take the width of 2. An empty grid still asks for one cell of width, but no row
            // height.
            int c = Math.Min(cols, Math.Max(n, 1));
            return new Vector2(padding.horizontal + c * cellSize.X + Math.Max(0, c - 1) * spacing.X,
                               padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    internal override void SetLayout()
    {
        int n = Count(), cols = Columns(n), rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        var content = new Vector2(usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        // The block of cells is aligned as a whole, so a partly filled last row still starts at
        // the block's left edge.
        var off = AlignOffset(content);
        int i = 0;
        foreach (var t in transform.children_)
        {
            if (!Takes(t)) continue;
            int col = i % cols, row = i / cols;
            Place((RectTransform)t, padding.left + off.X + col * (cellSize.X + spacing.X), padding.top + off.Y + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            i++;
        }
    }
}

/// <summary>Sizes its rectangle to what it holds: its layout group's children, or its text or picture.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained, verticalFit = FitMode.Unconstrained;

    internal void Fit()
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        Vector2 pref;
        var group = GetComponent<LayoutGroup>();
        var r0 = rectTransform;
        if (group is null && GetComponent<Graphic>() is Text text)
        {
            // A fitted label grows sideways on one line; with a fixed width it wraps and grows downwards.
            if (horizontalFit == FitMode.PreferredSize) r0.SetSizeWithCurrentAnchors(true, text.preferredWidth);
            // The height is read after the width has been applied, so keep this order for text
            // whose height follows its width.
            if (verticalFit == FitMode.PreferredSize) r0.SetSizeWithCurrentAnchors(false, text.preferredHeight);
            return;
        }
        // A layout group wins over a graphic on the same object, so a panel with a background
        // picture is sized to its children. With neither, the rectangle is left as it is.
        if (group is not null) pref = group.preferredSize;
        else if (GetComponent<Graphic>() is { } g) pref = g.preferredSize;
        else return;
        var r = rectTransform;
        if (horizontalFit == FitMode.PreferredSize) r.SetSizeWithCurrentAnchors(true, pref.X);
        if (verticalFit == FitMode.PreferredSize) r.SetSizeWithCurrentAnchors(false, pref.Y);
    }
}

/// <summary>Keeps the rectangle at a width-to-height ratio, driven by one side or by the parent.</summary>
public sealed class AspectRatioFitter : Component
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }
    public AspectMode aspectMode = AspectMode.None;
    public float aspectRatio = 1f;

    internal void Fit()
    {
        if (aspectMode == AspectMode.None || aspectRatio <= 0f) return;
        var r = rectTransform;
        var size = r.size;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight: r.SetSizeWithCurrentAnchors(false, size.X / aspectRatio); break;
            case AspectMode.HeightControlsWidth: r.SetSizeWithCurrentAnchors(true, size.Y * aspectRatio); break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (r.parent is not RectTransform p) return;
                var ps = p.size;
                float w = ps.X, h = ps.X / aspectRatio;
                bool tooTall = h > ps.Y;
                // Starts from the parent's full width and switches to its full height if that
                // overflows (fit) or leaves a gap (envelope). In a 400 by 300 parent with ratio 2,
                // fitting gives 400 by 200 and enveloping 600 by 300.
                if (aspectMode == AspectMode.FitInParent ? tooTall : !tooTall) { h = ps.Y; w = ps.Y * aspectRatio; }
                r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.anchoredPosition = Vector2.Zero;
                // With the anchors stretched over the parent, sizeDelta is the difference from the
                // parent's size, here 200 and 0 for 600 by 300 in 400 by 300.
                r.sizeDelta = new Vector2(w - ps.X, h - ps.Y);
                break;
            }
        }
    }
}

/// <summary>
/// Runs layout over a tree: first the fitters from the leaves up (so a list knows its items' sizes),
/// then the groups and aspect fitters from the root down. Allocates nothing.
/// </summary>
public static class UILayout
{
    public static void Run(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        FitUp(root);
        PlaceDown(root);
    }

    private static void FitUp(Transform t)
    {
        var kids = t.children_;
        // Children come before the object's own fitters, because a group's preferred size adds up
        // theirs. An inactive child is skipped with its whole subtree.
        for (int i = 0; i < kids.Count; i++) if (kids[i].gameObject.activeSelf) FitUp(kids[i]);
        if (t is not RectTransform) return;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { enabled: true } f) f.Fit();
    }

    private static void PlaceDown(Transform t)
    {
        if (t is RectTransform)
        {
            var comps = t.gameObject.components;
            // Components run in list order, so an aspect fitter listed before a group on the same
            // object changes the size that the group then reads.
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case AspectRatioFitter { enabled: true } a: a.Fit(); break;
                    case LayoutGroup { enabled: true } g: g.SetLayout(); break;
                }
            }
        }
        var kids = t.children_;
        // Going down comes last, so that nested groups see the size this level has just given
        // them.
        for (int i = 0; i < kids.Count; i++) if (kids[i].gameObject.activeSelf) PlaceDown(kids[i]);
    }
}

/// <summary>Unity-style entry point for forcing a layout now.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Works at once, but from this rectangle downwards only: its parents are not laid out again,
    /// and nothing happens while it is inactive in the hierarchy.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => UILayout.Run(rect);
}
