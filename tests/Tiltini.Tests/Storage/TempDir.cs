/*
 * Hands each test a folder named with a new GUID, so tests that run side by side do not share
 * files.
 */
namespace Tiltini.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tiltini-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open can cost a leftover folder, but not a failed test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
