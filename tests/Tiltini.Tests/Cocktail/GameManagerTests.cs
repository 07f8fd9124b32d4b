/*
 * Checks that GameManager keeps the chosen juice across the scene change and that starting another
 * drink clears the topping count and the decoration.
 */
using Tiltini.Cocktail;
using Tiltini.Data;

namespace Tiltini.Tests.Cocktail;

public class GameManagerTests
{
    [Fact]
    public void Drink_state_resets_per_drink_and_the_glass_is_full_from_the_fifteenth_topping()
    {
        using var game = new TestGame();
        var gm = GameManager.Instance;
        Assert.Null(gm.GetCurrentJuice());

        game.Runtime.Scenes.Register("GamePlay_New", _ => { });
        var juice = new JuiceContent { id = 3, name = "Test" };
        gm.StartGame(juice);
        // 14 and 15 sit on either side of the limit.
        gm.amountToppingItem = 14;
        Assert.False(gm.IsFull());
        gm.amountToppingItem = 15;
        Assert.True(gm.IsFull());
        gm.cacheDecor = new Tiltini.Platform.Core.GameObject("Decor").AddComponent<Tiltini.Drink.DecorItemIngame>();

        // The scene registered above becomes active during this step, not inside StartGame.
        game.Host.Step();
        Assert.Equal("GamePlay_New", game.Runtime.Scenes.ActiveScene.name);
        Assert.Same(juice, GameManager.Instance.GetCurrentJuice()); // it lives on the persistent boot object

        gm.StartGame(new JuiceContent { id = 4 });
        Assert.Equal(0, gm.amountToppingItem);
        Assert.Null(gm.cacheDecor);
        Assert.Equal(4, gm.GetCurrentJuice()!.id);
    }
}
