namespace Tiltini.Tests.RuntimeTests;

/// <summary>A headless runtime for one test, with a trace that probes write their hooks into.</summary>
public sealed class Headless : IDisposable
{
    public HeadlessHost Host { get; } = new(seed: 1);
    public Platform.Core.Runtime Runtime => Host.Runtime;
    public List<string> Trace => Probe.Trace;

    public void Step(int frames = 1) => Host.Steps(frames);

    /// <summary>Registers a scene under <paramref name="name"/> and loads it now.</summary>
    public void Load(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadSceneNow(name);
    }

    /// <summary>The trace entries that mention <paramref name="hook"/>, in order.</summary>
    public List<string> Only(string hook) => Trace.Where(e => e.EndsWith("." + hook, StringComparison.Ordinal)).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes "object.Hook" for every life-cycle hook it receives.</summary>
public class Probe : Component
{
    private static readonly PerRuntime<List<string>> TraceOfGame = new(static () => new List<string>());

    /// <summary>The running game's trace.</summary>
    public static List<string> Trace => TraceOfGame.Value;
    public Action? onUpdate;

    private void Note(string hook) => Trace.Add($"{name}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
