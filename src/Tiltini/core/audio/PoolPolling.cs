namespace Tiltini.Core.Audio;

/// <summary>
/// A pool that takes items back by itself: an item handed out stays in use until <see cref="IsActive"/>
/// says it is done, which is checked at most once per frame, when an item is asked for.
/// </summary>
public abstract class PoolPolling<T> where T : Component
{
    protected T template;
    protected readonly Queue<T> pool = new();
    protected readonly LinkedList<T> inuse = new();
    // Spare list nodes, so handing out an item allocates nothing once the pool has grown.
    protected readonly Queue<LinkedListNode<T>> nodePool = new();
    protected int lastCheckFrame = -1;

    protected PoolPolling(T template) => this.template = template;

    /// <summary>Whether a handed-out item is still busy.</summary>
    protected abstract bool IsActive(T component);

    protected T Get()
    {
        int frame = Time.frameCount;
        if (lastCheckFrame != frame)
        {
            lastCheckFrame = frame;
            CheckInUse();
        }

        T item = pool.Count > 0 ? pool.Dequeue() : SceneEntity.Instantiate(template);
        if (nodePool.Count > 0)
        {
            var node = nodePool.Dequeue();
            node.Value = item;
            inuse.AddLast(node);
        }
        else inuse.AddLast(item);
        item.gameObject.SetActive(true);
        return item;
    }

    private void CheckInUse()
    {
        var node = inuse.First;
        while (node is not null)
        {
            var next = node.Next;
            var item = node.Value;
            if (!IsActive(item))
            {
                item.gameObject.SetActive(false);
                pool.Enqueue(item);
                inuse.Remove(node);
                nodePool.Enqueue(node);
            }
            node = next;
        }
    }
}

/// <summary>Sound sources for effects: a source is free again once it has stopped playing.</summary>
public sealed class AudioSourcePool(AudioSource template) : PoolPolling<AudioSource>(template)
{
    public AudioSource GetSource() => Get();

    protected override bool IsActive(AudioSource component) => component.isPlaying;
}
