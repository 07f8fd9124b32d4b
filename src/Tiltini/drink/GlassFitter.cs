using System.Numerics;
using Tiltini.Platform;

namespace Tiltini.Drink;

/// <summary>
/// Fits the drink to the glass that stands: the liquid's size and levels (so that the empty fill sits on
/// the glass's floor and the full fill just below its rim), the walls that keep toppings in, the top
/// bound at the rim, the mouth above it, and where bubbles start. It reads the glass's inside from the
/// opaque part of its mask picture.
/// </summary>
public sealed class GlassFitter : Component
{
    public RectTransform? maskRect;
    public Image? maskImage;
    public RectTransform? liquid;
    public Transform? foamBot, foamTop, areaBot, areaTop;
    public BoxCollider2D? maskArea;
    public BuoyancyEffector2D? fluid;
    public RectTransform? foam;
    public BoxCollider2D? foamCollider;
    /// <summary>Parent of the wall pieces (layer "Bound"): thick boxes along the glass's inside.</summary>
    public Transform? walls;
    private readonly List<BoxCollider2D> _wallPieces = new();
    /// <summary>Thickness of the walls in canvas pixels: thick enough that a crowd of toppings cannot push one through.</summary>
    public float wallThickness = 90f;
    public BoxCollider2D? boundTop;
    public BoxCollider2D? mouth;
    public RectTransform? bubbles;
    /// <summary>World units per picture pixel of the glass (its scale over its pixel density).</summary>
    public float glassScale = 0.62f;

    /// <summary>Inside of the glass, in canvas pixels around the glass's centre: floor, rim, and the rim's half width.</summary>
    public float floorY, rimY, rimHalfWidth;

    private Sprite? _fitted;

    public void Fit(Sprite? mask)
    {
        if (mask is null || mask == _fitted || maskRect is null || liquid is null) return;
        _fitted = mask;
        if (maskImage is not null) maskImage.sprite = mask;
        float k = glassScale / mask.pixelsPerUnit * CanvasSpace.PixelsPerUnit; // canvas px per picture px
        maskRect.sizeDelta = new Vector2(mask.width, mask.height) * k;

        var shape = SpriteShape.Of(mask);
        var points = new List<Vector2>();
        if (shape is not null)
        {
            var (bottom, top) = shape.VerticalExtent;
            floorY = (bottom - mask.height / 2f) * k;
            rimY = (top - mask.height / 2f) * k;
            int topRow = Math.Max(0, top / shape.step - 1);
            while (topRow > 0 && shape.left[topRow] < 0) topRow--;
            rimHalfWidth = (shape.right[topRow] - shape.left[topRow]) / 2f * k;
            // The walls: down the left side, along the floor, up the right side (open at the rim).
            int stride = Math.Max(1, shape.left.Length / 24);
            var left = new List<Vector2>();
            var right = new List<Vector2>();
            for (int i = shape.left.Length - 1; i >= 0; i -= stride)
            {
                if (shape.left[i] < 0) continue;
                float y = (i * shape.step + shape.step / 2f - mask.height / 2f) * k;
                left.Add(new Vector2((shape.left[i] - mask.width / 2f) * k, y));
                right.Add(new Vector2((shape.right[i] + 1 - mask.width / 2f) * k, y));
            }
            // The walls reach well above the rim, past where toppings are dropped in, so that one knocked
            // aside by another on its way down is still led into the glass.
            float lip = 2.2f * CanvasSpace.PixelsPerUnit;
            points.Add(new Vector2(left[0].X, left[0].Y + lip));
            points.AddRange(left);
            points.Add(new Vector2(left[^1].X, floorY));
            points.Add(new Vector2(right[^1].X, floorY));
            for (int i = right.Count - 1; i >= 0; i--) points.Add(right[i]);
            points.Add(new Vector2(right[0].X, right[0].Y + lip));
        }
        else
        {
            // No picture to read: the inside is the middle four fifths of the picture.
            float hw = mask.width * k * 0.4f, hh = mask.height * k * 0.4f;
            floorY = -hh; rimY = hh; rimHalfWidth = hw;
            points.AddRange([new(-hw, hh), new(-hw, -hh), new(hw, -hh), new(hw, hh)]);
        }
        BuildWalls(points);

        // The liquid: empty (0.333) on the floor, full (0.6003) a little below the rim. The top bound sits
        // clear above the full level, so floating toppings do not touch it; the mouth is above that.
        float emptyLevel = floorY, fullLevel = rimY - (rimY - floorY) * 0.1f;
        float h = (fullLevel - emptyLevel) / (GyroscopeMngNew.FullFill - GyroscopeMngNew.EmptyFill);
        float liquidBottom = emptyLevel - GyroscopeMngNew.EmptyFill * h;
        float centre = liquidBottom + h / 2f;
        float reach = Math.Max(Math.Max(rimY - centre, centre - floorY), rimHalfWidth);
        float w = Math.Max(2.4f * reach, maskRect.sizeDelta.X * 1.3f);
        liquid.sizeDelta = new Vector2(w, h);
        liquid.anchoredPosition = new Vector2(0, centre);
        SetY(foamBot, -h / 2f); SetY(foamTop, h / 2f);
        SetY(areaBot, -h); SetY(areaTop, 0f);
        if (maskArea is not null) maskArea.size = new Vector2(w, h);
        if (fluid is not null) fluid.surfaceLevel = h / 2f;
        // The foam reaches far beyond the glass (the mask clips it), so that every bubble meets it: bubbles
        // start up to 500 px either side and, in a tilted drink, cross the surface well off its middle.
        float foamWidth = Math.Max(w, 3200f);
        if (foam is not null) foam.sizeDelta = new Vector2(foamWidth, foam.sizeDelta.Y);
        if (foamCollider is not null) foamCollider.size = new Vector2(foamWidth, Math.Max(20f, foam?.sizeDelta.Y * 0.5f ?? 40f));

        if (boundTop is not null)
        {
            boundTop.transform.localPosition = new Vector3(0, rimY + 150f, 0);
            boundTop.size = new Vector2(Math.Max(rimHalfWidth * 3f, maskRect.sizeDelta.X * 1.5f), 24f);
        }
        if (mouth is not null)
        {
            mouth.transform.localPosition = new Vector3(0, rimY + 240f, 0);
            mouth.size = new Vector2(rimHalfWidth * 2f, 140f);
        }
        if (bubbles is not null) bubbles.anchoredPosition = new Vector2(0, floorY + 16f);
    }

    /// <summary>One thick box per stretch of the wall outline, on the outside of the line.</summary>
    private void BuildWalls(List<Vector2> chain)
    {
        if (walls is null) return;
        int used = 0;
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var p = chain[i]; var q = chain[i + 1];
            var d = q - p;
            float len = d.Length();
            if (len < 1f) continue;
            d /= len;
            var outward = new Vector2(d.Y, -d.X);
            BoxCollider2D piece;
            if (used < _wallPieces.Count) piece = _wallPieces[used];
            else
            {
                var go = GameObject.Create("Wall", walls);
                go.layer = walls.gameObject.layer;
                piece = go.AddComponent<BoxCollider2D>();
                _wallPieces.Add(piece);
            }
            piece.gameObject.SetActive(true);
            var centre = (p + q) / 2f + outward * (wallThickness / 2f);
            piece.transform.localPosition = new Vector3(centre.X, centre.Y, 0);
            piece.transform.localRotation = MathUtil.RotationZ(MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
            piece.size = new Vector2(len + wallThickness, wallThickness);
            used++;
        }
        for (int i = used; i < _wallPieces.Count; i++) _wallPieces[i].gameObject.SetActive(false);
    }

    private static void SetY(Transform? t, float y)
    {
        if (t is null) return;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, y, p.Z);
    }
}
