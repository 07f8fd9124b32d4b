namespace Tiltini.Bench;

public static partial class BenchRunner
{
    public static int Run(string[] args) => 0;
}
