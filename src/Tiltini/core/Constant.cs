namespace Tiltini.Core;

/// <summary>The names of the game's scenes.</summary>
public static class Constant
{
    public static readonly string Home_Scene = "Home";
    public static readonly string ChooseJuice_Scene = "ChooseJuice";
    public static readonly string Fruit_Scene = "FruiterScene";
    public static readonly string GamePlay_Scene = "GamePlay_New";
}

/// <summary>The kind of game; only the normal one exists.</summary>
public enum TypeGame
{
    Normal = 0,
}
