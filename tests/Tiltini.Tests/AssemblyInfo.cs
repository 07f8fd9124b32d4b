// Each test class runs beside the others: every game keeps its state on its own runtime (see PerRuntime),
// and the log's captures and sink follow the test that set them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Tiltini.Tests
{
    /// <summary>
    /// Tests that race a real clock (a fetch cut off after 0.3 s, another program's lock let go after 0.3 s):
    /// they run on their own after the others, so that a busy machine does not make them miss.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class RealTime
    {
        public const string Name = "real time";
    }

    /// <summary>
    /// Tests that count the bytes their thread allocates: a collection set off by a test beside them can
    /// move the count of the thread's allocation buffer, so they run on their own after the others.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class AllocationCount
    {
        public const string Name = "allocation count";
    }
}
