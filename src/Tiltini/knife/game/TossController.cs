namespace Tiltini.Knife.Game;

/// <summary>
/// A tossing group: each child is a holder whose animator throws its fruits up through the picture.
/// From <see cref="timeStart"/> seconds on, every <see cref="timeCheck"/> seconds one holder that still
/// has uncut fruit is shown and starts tossing; once every holder is emptied the tosses stop.
/// </summary>
public sealed class TossController : Component
{
    public float timeStart = 1f;
    public float timeCheck = 1f;

    [NotCopied] private List<int> indexCanToss = new();

    public int HoldersLeft => indexCanToss.Count;

    protected override void Start()
    {
        indexCanToss.Clear();
        for (int i = 0; i < transform.childCount; i++) indexCanToss.Add(i);
        Invoke(nameof(TossFruits), timeStart);
    }

    public void TossFruits()
    {
        for (int i = indexCanToss.Count - 1; i >= 0; i--)
            if (!HasFruit(transform.GetChild(indexCanToss[i]))) indexCanToss.RemoveAt(i);
        if (indexCanToss.Count == 0) return;
        var holder = transform.GetChild(indexCanToss[Rand.Range(0, indexCanToss.Count)]).gameObject;
        holder.SetActive(true);
        if (holder.GetComponent<Animator>() is { enabled: false } a) a.enabled = true;
        Invoke(nameof(TossFruits), timeCheck);
    }

    /// <summary>Whether the holder's slots still hold a fruit that was not cut (bombs do not count).</summary>
    private static bool HasFruit(Transform holder)
    {
        if (holder.childCount == 0) return false;
        var slots = holder.GetChild(0);
        for (int i = 0; i < slots.childCount; i++)
        {
            var slot = slots.GetChild(i);
            for (int j = 0; j < slot.childCount; j++)
                if (slot.GetChild(j).gameObject.GetComponent<FruitBlastScript>() is { IsCut: false } f && f.CompareTag("Fruits")) return true;
        }
        return false;
    }
}
