using System.Numerics;
using Tiltini.Core;

using Tiltini.Drink;

namespace Tiltini.Legacy;

/// <summary>
/// What the corner-pouring controllers share. The liquid is a picture whose vertical scale is the amount of
/// drink, pinned by its bottom edge to one of five anchors on the screen's edge (bottom centre, bottom left,
/// bottom right, top left, top right); as it turns, it jumps to the anchor its angle calls for and, in the
/// controllers that do, the 2D gravity switches to the matching preset.
/// </summary>
public abstract class CornerPourController : Component
{
    public Vector2 graDefault = new(0, -9.8f);
    public Vector2 graBottomRight = new(9.8f, -9.8f);
    public Vector2 graBottomLeft = new(-9.8f, -9.8f);
    public Vector2 graTopDef = new(0, 9.8f);
    public Vector2 graTopLeft = new(-9.8f, 9.8f);
    public Vector2 graTopRight = new(9.8f, 9.8f);

    public bool isBottom = true, isTop, isTopRight, isTopLeft;
    /// <summary>The angle at the last guarded move.</summary>
    public float cacheA = 90f;
    public Vector3 bottomLeft, bottomRight, bottomCenter, topLeft, topRight;
    /// <summary>The liquid; this object when the scene sets none.</summary>
    public GameObject? cache;
    public Vector2 angleVec2;
    public Foams? foams;
    public GameObject? foamTrans;
    /// <summary>Seconds to the next bubble.</summary>
    public float time = 1f;
    public TypePool typePool;

    protected Transform Liquid => (cache ?? gameObject).transform;

    /// <summary>Whether the moves switch the gravity.</summary>
    protected virtual bool SetsGravity => true;

    /// <summary>Moves set the world position (false: the local position).</summary>
    protected virtual bool WorldAnchors => true;

    /// <summary>The liquid's angle in whole degrees, towards zero: 90 when upright.</summary>
    protected int LiquidAngle()
    {
        var up = Liquid.up;
        angleVec2 = new Vector2(up.X, up.Y);
        return (int)(MathF.Atan2(up.Y, up.X) * MathUtil.Rad2Deg);
    }

    /// <summary>Which anchor the last move went to.</summary>
    public string anchorName = "bottom centre";

    protected void MoveTo(Vector3 anchor, Vector2 gravity)
    {
        anchorName = anchor == bottomLeft ? "bottom left" : anchor == bottomRight ? "bottom right" : anchor == topLeft ? "top left"
            : anchor == topRight ? "top right" : "bottom centre";
        if (WorldAnchors) Liquid.position = anchor;
        else Liquid.localPosition = anchor;
        if (SetsGravity) Physics2D.gravity = gravity;
    }

    // A guarded move at the angle of the last one finds the liquid where the move would put it. It skips the
    // move only: ending the whole frame there, as the earliest version did, froze the rotation at the
    // upright angle for good, so the liquid never turned.
    private bool Guarded(int a, Vector3 anchor, Vector2 gravity)
    {
        if (cacheA == a) return false;
        MoveTo(anchor, gravity);
        cacheA = a;
        return true;
    }

    private void SetBottom() { isBottom = true; isTop = false; isTopLeft = false; isTopRight = false; }

    /// <summary>The anchor state machine for the angle <paramref name="a"/>.</summary>
    protected void StepAnchors(int a)
    {
        if (isBottom && !isTop)
        {
            if (a >= 82 && a <= 96) Guarded(a, bottomCenter, graDefault);
            else if (a >= 2 && a <= 81) Guarded(a, bottomLeft, graBottomLeft);
            else if (a >= 0 && a <= 1)
            {
                if (Guarded(a, topLeft, graTopLeft)) { isBottom = false; isTop = true; isTopLeft = true; }
            }
            else if (a >= 97 && a <= 177) Guarded(a, bottomRight, graBottomRight);
            else if (a is 178 or 179 || a < 0)
            {
                if (Guarded(a, topRight, graTopRight)) { isBottom = false; isTop = true; isTopRight = true; }
            }
        }
        else if (isTopLeft)
        {
            if (a >= 1)
            {
                if (Guarded(a, bottomLeft, graBottomLeft)) { SetBottom(); OnTopMove("Top left -> bottomL"); }
            }
            else if (a <= -91)
            {
                cacheA = a;
                MoveTo(topRight, graTopRight);
                isBottom = false; isTopLeft = false; isTop = true; isTopRight = true;
                OnTopMove("Top left -> topR");
            }
        }
        else if (a >= -90 && a <= 164)
        {
            if (Guarded(a, topLeft, graTopLeft)) { isBottom = false; isTop = true; isTopRight = false; isTopLeft = true; OnTopMove("Top right -> topL"); }
        }
        else if (a >= 179 || (a >= 165 && cacheA >= 177))
        {
            if (Guarded(a, bottomRight, graBottomRight)) { SetBottom(); OnTopMove("Top right -> botR"); }
        }
    }

    /// <summary>A move out of a top state happened (for controllers that log them).</summary>
    protected virtual void OnTopMove(string move) { }

    /// <summary>Anchors just outside (or, in <paramref name="insideBottom"/>, just inside) the visible edge.</summary>
    protected void LayOutAnchors(float posOffset, bool insideBottom)
    {
        float s = Camera.main?.orthographicSize ?? CanvasSpace.OrthographicSize;
        float w = s * Screen.width / Screen.height, p = posOffset;
        float bottom = insideBottom ? p - s : -s - p;
        topLeft = new Vector3(-w - p, s + p, 1);
        topRight = new Vector3(w + p, s + p, 1);
        bottomLeft = new Vector3(-w - p, bottom, 1);
        bottomRight = new Vector3(w + p, bottom, 1);
        bottomCenter = new Vector3(0, bottom, 1);
    }

    /// <summary>A bubble of a random kind at the liquid's bottom centre, rising along the liquid's up axis.</summary>
    protected void SpawnBubble()
    {
        var pool = PoolManager.Instance;
        if (pool is null || pool._typePools.Count == 0) return;
        float x = Rand.Range(-0.05f, 0.05f);
        var kind = pool.GetRandomBubble();
        // Placed beside the liquid rather than inside it, so that the bubbles keep their own size while the
        // liquid's vertical scale (the amount of drink) runs into the hundreds.
        var liquid = Liquid;
        var parent = liquid.parent;
        var at = liquid.TransformPoint(new Vector3(x, 0, 0));
        var go = pool.SpawnFXByType(kind, parent, parent is null ? at : parent.InverseTransformPoint(at), Quaternion.Identity);
        var bubble = go?.GetComponent<ItemBubble>();
        if (bubble is not null) bubble.Setup(kind, liquid.up);
        typePool = kind;
    }

    protected void PlaceFoam(Vector3 euler)
    {
        if (foams is not null && foamTrans is not null) foams.OnUpdateFoams(foamTrans.transform.position, euler);
    }
}
