using System.Numerics;

namespace Tiltini.Tests.Physics;

/// <summary>A headless game with helpers that build bodies the way a scene builder does.</summary>
public sealed class PhysicsScene : IDisposable
{
    public HeadlessHost Host { get; } = new(seed: 1);
    public Platform.Core.Runtime Runtime => Host.Runtime;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => Host.Run(seconds);

    public void Frame(int n = 1) => Host.Steps(n);

    /// <summary>Runs frames until at least one more physics step has happened.</summary>
    public void NextStep()
    {
        double t = Runtime.Clock.fixedTime;
        while (Runtime.Clock.fixedTime == t) Host.Step();
    }

    public static GameObject Ball(string name, Vector2 at, float radius = 0.25f, float mass = 1f, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.mass = mass;
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go;
    }

    /// <summary>A box with no body: static, or a trigger area.</summary>
    public static BoxCollider2D Box(string name, Vector2 at, Vector2 size, bool trigger = false, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes "Hook(other)@step" for each contact hook, counting physics steps itself.</summary>
public class ContactProbe : Component
{
    public readonly List<string> events = new();
    public Action<Collider2D>? onTriggerEnter;
    public Collision2D? lastEnter;
    public Vector2 enterNormal, enterRelativeVelocity;

    private static string Step => Platform.Core.Runtime.Current.Clock.fixedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void OnTriggerEnter2D(Collider2D other) { events.Add($"TriggerEnter({other.name})@{Step}"); onTriggerEnter?.Invoke(other); }
    protected internal override void OnTriggerStay2D(Collider2D other) => events.Add($"TriggerStay({other.name})@{Step}");
    protected internal override void OnTriggerExit2D(Collider2D other) => events.Add($"TriggerExit({other.name})@{Step}");

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        events.Add($"CollisionEnter({collision.collider.name})@{Step}");
        enterNormal = collision.contactNormal;
        enterRelativeVelocity = collision.relativeVelocity;
    }

    protected internal override void OnCollisionStay2D(Collision2D collision) => events.Add($"CollisionStay({collision.collider.name})@{Step}");
    protected internal override void OnCollisionExit2D(Collision2D collision) => events.Add($"CollisionExit({collision.collider.name})@{Step}");

    public List<string> Of(string hook) => events.Where(e => e.StartsWith(hook + "(", StringComparison.Ordinal)).ToList();

    /// <summary>The hooks in order, without the step stamps, with runs of stays folded into one.</summary>
    public List<string> Shape()
    {
        var r = new List<string>();
        foreach (var e in events)
        {
            var h = e[..e.IndexOf('@')];
            if (r.Count > 0 && r[^1] == h && h.Contains("Stay")) continue;
            r.Add(h);
        }
        return r;
    }
}
