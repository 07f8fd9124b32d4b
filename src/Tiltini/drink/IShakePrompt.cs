namespace Tiltini.Drink;

/// <summary>The screen that asks for a shake when the glass is empty; the liquid controller finds it among the registered screens.</summary>
public interface IShakePrompt
{
    void ActiveShake(bool on);
}
