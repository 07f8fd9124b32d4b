using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// Finds the topmost touchable graphic at a point: the last one in drawing order whose rectangle holds the
/// point, inside every mask above it, under panel groups that all take touches.
/// </summary>
internal sealed class UIRaycaster
{
    private Canvas[] _canvases = new Canvas[16];
    private long[] _keys = new long[16];
    private int _count;
    private Graphic? _best;
    private Vector2 _point;

    public Graphic? Raycast(Runtime rt, Vector2 canvasPoint)
    {
        _best = null; _point = canvasPoint; _count = 0;
        int seq = 0;
        Collect(rt.Scenes.ActiveScene.roots, ref seq);
        Collect(rt.Scenes.PersistentScene.roots, ref seq);
        Array.Sort(_keys, _canvases, 0, _count);
        var root = Matrix3x2.CreateTranslation(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        for (int i = 0; i < _count; i++) Walk(_canvases[i].transform, root, true);
        Array.Clear(_canvases, 0, _count);
        var r = _best; _best = null;
        return r;
    }

    /// <summary>Lays out every root canvas (the event system does this each frame, before hit tests and updates).</summary>
    public void LayoutAll(Runtime rt)
    {
        _count = 0; int seq = 0;
        Collect(rt.Scenes.ActiveScene.roots, ref seq);
        Collect(rt.Scenes.PersistentScene.roots, ref seq);
        for (int i = 0; i < _count; i++) UILayout.Run(_canvases[i].rectTransform);
        Array.Clear(_canvases, 0, _count);
    }

    private void Collect(List<GameObject> roots, ref int seq)
    {
        for (int i = 0; i < roots.Count; i++) Find(roots[i].transform, ref seq);
    }

    private void Find(Transform t, ref int seq)
    {
        var go = t.gameObject;
        if (!go.activeSelf_ || go.destroyed) return;
        if (t is RectTransform && go.GetComponent<Canvas>() is { enabled: true } c)
        {
            if (_count == _canvases.Length) { Array.Resize(ref _canvases, _count * 2); Array.Resize(ref _keys, _count * 2); }
            _keys[_count] = ((long)c.sortingOrder << 32) | (uint)seq++;
            _canvases[_count++] = c;
            return;
        }
        var kids = t.children_;
        for (int i = 0; i < kids.Count; i++) Find(kids[i], ref seq);
    }

    private void Walk(Transform t, Matrix3x2 parent, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf_ || go.destroyed || t is not RectTransform rt) return;
        var m = isRoot ? parent : DrawListBuilder.LocalMatrix(t) * parent;
        Graphic? graphic = null; bool mask = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            switch (c)
            {
                case CanvasGroup { blocksRaycasts: false }: return; // the group and all below it let touches through
                case Graphic g when graphic is null: graphic = g; break;
                case Mask: mask = true; break;
            }
        }
        bool inside = false;
        if (graphic is not null || mask)
        {
            if (!Matrix3x2.Invert(m, out var inv)) return;
            var local = Vector2.Transform(_point, inv);
            inside = rt.rect.Contains(local);
        }
        if (graphic is { raycastTarget: true } && inside) _best = graphic;
        if (mask && graphic is not null && !inside) return; // clipped away: nothing below can be touched here
        var kids = t.children_;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], m, false);
    }

    /// <summary>Whether every panel group above (and on) the object takes touches.</summary>
    public static bool GroupsAllow(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
