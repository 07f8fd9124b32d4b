using Tiltini.Core;

namespace Tiltini.Drink;

/// <summary>A decoration standing on the glass.</summary>
public class DecorItemIngame : PoolElement
{
}
