using Tiltini.Core;

namespace Tiltini.Drink;

/// <summary>A decoration standing on the glass; the current drink keeps it so a new choice can return it.</summary>
public class DecorItemIngame : PoolElement
{
    public SpriteRenderer? imgIcon;
}
