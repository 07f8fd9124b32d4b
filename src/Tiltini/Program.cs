/*
 * Hands the command line to GameLauncher.Run and returns its exit code.
 */
namespace Tiltini;

public static class Program
{
    public static int Main(string[] args) => GameLauncher.Run(args);
}
