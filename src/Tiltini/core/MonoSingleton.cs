namespace Tiltini.Core;

/// <summary>
/// Base of the scene managers. The live manager of a class sits in one slot of the running game: a manager
/// takes the slot when it wakes (replacing whatever was there), and a lookup finds one in the
/// loaded scenes or makes a temporary one. <see cref="Initiate"/> runs every time the slot is bound.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    // One slot per class and running game.
    private static readonly PerRuntime<T?> Slot = new();
    private static T? m_Instance { get => Slot.Value; set => Slot.Value = value; }

    /// <summary>The live manager of <typeparamref name="T"/>, found or created when the slot is empty.</summary>
    public static T Instance
    {
        get
        {
            if (m_Instance.IsAlive()) return m_Instance!;
            m_Instance = FindObjectOfType<T>();
            if (!m_Instance.IsAlive())
            {
                string name = typeof(T).Name;
                Log.Warning("No instance of " + name + ", a temporary one is created.");
                try
                {
                    var go = new GameObject("Temp Instance of " + name);
                    m_Instance = go.AddComponent<T>();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    m_Instance = null;
                }
                if (!m_Instance.IsAlive())
                {
                    Log.Error("Problem during the creation of " + name);
                    return m_Instance!;
                }
            }
            m_Instance!.Initiate();
            return m_Instance;
        }
    }

    // Messages name the bare class name: the game's managers live in namespaces of their own.

    /// <summary>Whether a live manager holds the slot, without finding or creating one.</summary>
    public static bool HasInstance => m_Instance.IsAlive();

    protected override void Awake()
    {
        m_Instance = (T)this;
        Initiate();
    }

    /// <summary>Set-up hook; called each time the slot is bound, so it must tolerate repeats.</summary>
    protected virtual void Initiate() { }

    protected override void OnApplicationQuit() => m_Instance = null;
}
