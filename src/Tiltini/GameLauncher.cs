namespace Tiltini;

/// <summary>Parses the command line and runs the game on the chosen host.</summary>
public static class GameLauncher
{
    public static int Run(string[] args)
    {
        return 0;
    }
}
