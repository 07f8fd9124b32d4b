using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Drink;

namespace Tiltini.Cocktail;

/// <summary>The current drink of the cocktail mode: the chosen juice, the toppings in it and its decoration.</summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    /// <summary>The number of toppings at which the glass counts as full.</summary>
    public const int LimitItem = 15;

    private JuiceContent? data;
    public int amountToppingItem;
    public DecorItemIngame? cacheDecor;

    public void StartGame(JuiceContent juice)
    {
        data = juice;
        cacheDecor = null;
        amountToppingItem = 0;
        SceneLoader.LoadScene(Constant.GamePlay_Scene);
    }

    public JuiceContent? GetCurrentJuice() => data;

    public bool IsFull() => amountToppingItem > LimitItem - 1;

    public void OnWin() { }
    public void OnLoss() { }
}
