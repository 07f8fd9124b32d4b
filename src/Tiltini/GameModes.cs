using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Knife;
using Tiltini.Legacy;

namespace Tiltini;

/// <summary>The game's modes. The only place that names them: add a mode here and in its own folder.</summary>
public static class GameModes
{
    public static IReadOnlyList<GameMode> Create() => [new CocktailMode(), new KnifeMode(), new LegacyMode()];
}
