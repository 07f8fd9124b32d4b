using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>A copy of the graphic on the same object, offset and drawn beneath it in one colour.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(2f, -2f);
    /// <summary>Whether the copy fades with the graphic's own alpha.</summary>
    public bool useGraphicAlpha = true;

    internal virtual int Copies => 1;

    internal virtual Vector2 Offset(int i) => effectDistance;
}

/// <summary>Four offset copies around the graphic: an outline of <see cref="Shadow.effectDistance"/> pixels.</summary>
public sealed class Outline : Shadow
{
    public Outline() { effectDistance = new Vector2(2f, 2f); effectColor = new Color(0f, 0f, 0f, 0.8f); }

    internal override int Copies => 8;

    internal override Vector2 Offset(int i)
    {
        var d = effectDistance;
        // Eight directions, so that thick outlines stay round on curved letters.
        const float k = 0.7071f;
        return i switch
        {
            0 => new(d.X, d.Y),
            1 => new(-d.X, d.Y),
            2 => new(d.X, -d.Y),
            3 => new(-d.X, -d.Y),
            4 => new(d.X / k * 0.8f, 0),
            5 => new(-d.X / k * 0.8f, 0),
            6 => new(0, d.Y / k * 0.8f),
            _ => new(0, -d.Y / k * 0.8f),
        };
    }
}

/// <summary>
/// Clips the graphics below it to the shape of the graphic on its own object (its sprite's alpha), as
/// the glass holds the liquid. Touches outside the mask do not reach what it clips.
/// </summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;

    public Graphic? graphic => GetComponent<Graphic>();
}
