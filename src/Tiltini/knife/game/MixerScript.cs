using System.Numerics;

namespace Tiltini.Knife.Game;

/// <summary>
/// The blender: it catches the cut halves, shows one juice layer per counted half and, once every
/// fruit of the ring is in, blends and brings the next ring (or tossing group).
/// </summary>
public sealed class MixerScript : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public int FruitCount;
    public int indexOldShape;
    /// <summary>Holds the juice layers, one per counted half (the blender's first child when not set).</summary>
    public Transform? layers;
    /// <summary>Where the halves are steered to and the splash shows (world).</summary>
    public Vector3 mouth = new(-1.8f, -1.8f, 0f);
    /// <summary>Shown when a full blender blends (the first object under the blender's parent when not set).</summary>
    public GameObject? blendFx;

    [NotCopied] private GameManager? gm;

    // The live one of the running game: the scene's, until the next scene's replaces it.
    private static readonly PerRuntime<MixerScript?> Live = new();

    public static MixerScript? Current => Live.Value is { } m && m.IsAlive() ? m : null;
    public Vector3 Mouth => mouth;
    public Transform Layers => layers ??= transform.GetChild(0);

    protected override void Awake() => Live.Value = this;

    protected override void Start()
    {
        gm = GameManager.Current;
        HideLayers();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag("Cutted"))
        {
            var piece = go.GetComponent<FruitCutted>();
            if (piece is not null && !piece.Collect()) return;
            if (piece is { OfRingInPlay: false })
            {
                Destroy(go, 0.02f);
                return;
            }
            if (FruitCount >= 0 && FruitCount < Layers.childCount)
            {
                var layer = Layers.GetChild(FruitCount).gameObject;
                layer.SetActive(true);
                if (go.transform.childCount > 0)
                {
                    var fx = go.transform.GetChild(0).gameObject;
                    if (fx.GetComponent<JuiceEffect>() is { } juice && layer.GetComponent<SpriteRenderer>() is { } sr) sr.color = juice.startColor;
                    ShowEffect(fx, mouth);
                    GetComponent<Animator>()?.SetTrigger("FruitHit");
                }
            }
            Destroy(go, 0.02f);
            Counted();
        }
        else if (go.CompareTag("CuttedExtra"))
        {
            if (go.GetComponent<FruitCutted>() is { } piece && !piece.Collect()) return;
            if (go.transform.childCount > 0) ShowEffect(go.transform.GetChild(0).gameObject, mouth + new Vector3(0f, 0.2f, 0f));
            Destroy(go, 0.02f);
        }
    }

    /// <summary>A piece that left the picture: a counted half still counts, so that the ring is replaced.</summary>
    public void CollectLost(FruitCutted piece)
    {
        if (!piece.Collect()) return;
        bool counts = piece.CompareTag("Cutted") && piece.OfRingInPlay;
        Destroy(piece.gameObject);
        if (counts) Counted();
    }

    private void Counted()
    {
        FruitCount++;
        if (FruitCount == knifeState.TotalFruit) RingEmptied();
    }

    private void RingEmptied()
    {
        if (gm?.WaitingKnife is { } k) k.cantPlay = true;
        GetComponent<AudioSource>()?.Play();
        FruitCount = 0;
        Invoke(nameof(FruitDesIns), 0.8f);
    }

    /// <summary>
    /// After a throw: a ring that holds no fruit at all (every slot drew a bomb) can never be emptied,
    /// so it is replaced as an emptied one would be.
    /// </summary>
    public void CheckEmptyRing()
    {
        if (gm is null || gm.activeFruitCont is null || knifeState.TotalFruit != 0 || IsInvoking(nameof(FruitDesIns))) return;
        Log.Info("Blendaria: the ring holds no fruit; a new one comes");
        RingEmptied();
    }

    private static void ShowEffect(GameObject fx, Vector3 at)
    {
        fx.SetActive(true);
        fx.transform.SetParent(null, true);
        fx.transform.position = at;
        fx.transform.rotation = Quaternion.Identity;
        Destroy(fx, 1f);
    }

    public void FruitDesIns()
    {
        if (gm?.WaitingKnife is { } k) k.cantPlay = false;
        if (gm is null || gm.CameraPlayable != 1) return;
        InsFruitCon();
        var fx = blendFx ?? (transform.parent is { childCount: > 0 } p ? p.GetChild(0).gameObject : null);
        if (fx is not null && fx != gameObject) { fx.SetActive(false); fx.SetActive(true); }
        HideLayers();
    }

    public void InsFruitCon()
    {
        gm ??= GameManager.Current;
        if (gm is null) return;
        if (gm.activeFruitCont is not null) Destroy(gm.activeFruitCont);
        gm.activeFruitCont = null;

        var rotate = gm.FruitStorageRotate;
        var toss = gm.FruitStorageToss;
        GameObject? template = null;
        if (Rand.Range(0, 5) == 0)
        {
            if (toss.Count == 0) Log.Warning("Blendaria: no tossing groups in the scene; a ring comes instead");
            else template = toss[DrawIndex(toss.Count, "tossing group")];
        }
        if (template is null)
        {
            if (rotate.Count == 0)
            {
                Log.Error("Blendaria: no rings in the scene");
                return;
            }
            if (KnifeKeys.Level > 99 && Rand.Range(0, 3) != 0)
            {
                if (indexOldShape < 0 || indexOldShape >= rotate.Count)
                {
                    Log.Warning($"Blendaria: ring {indexOldShape} is not one of the {rotate.Count} rings; one is drawn");
                    indexOldShape = DrawIndex(rotate.Count, "ring");
                }
            }
            else indexOldShape = DrawIndex(rotate.Count, "ring");
            template = rotate[indexOldShape];
        }
        knifeState.TotalFruit = 0;
        var ring = Instantiate(template, new Vector3(0f, 1.8f, 0f), Quaternion.Identity);
        ring.SetActive(true);
        gm.activeFruitCont = ring;
    }

    /// <summary>An index of 0 .. count - 2: the last entry of a list is held in reserve; a list of one gives its only entry.</summary>
    private static int DrawIndex(int count, string what)
    {
        if (count == 1)
        {
            Log.Warning($"Blendaria: only one {what} in the scene; it is used");
            return 0;
        }
        return Rand.Range(0, count - 1);
    }

    public void DesFruitCon()
    {
        FruitCount = 0;
        if (gm?.activeFruitCont is { } ring) Destroy(ring);
        if (gm is not null) gm.activeFruitCont = null;
        knifeState.TotalFruit = 0;
        HideLayers();
    }

    private void HideLayers()
    {
        var l = Layers;
        for (int i = 0; i < l.childCount; i++) l.GetChild(i).gameObject.SetActive(false);
    }
}
