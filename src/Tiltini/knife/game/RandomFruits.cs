namespace Tiltini.Knife.Game;

/// <summary>
/// A slot of a ring or tossing group: when it starts it creates a fruit (or, where <see cref="haveBoom"/>
/// allows, one time in five a bomb) as its child, of a kind open at the current level.
/// </summary>
public sealed class RandomFruits : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    /// <summary>Kind index; -1 draws one.</summary>
    public int indexFruits = -1;
    public bool haveBoom;

    /// <summary>What the slot created; null until it started.</summary>
    [NotCopied] public GameObject? created;

    protected override void Start()
    {
        if (haveBoom && Rand.Range(0, 5) == 0) CreateBooms();
        else CreateFruits();
    }

    public void CreateFruits()
    {
        var list = knifeState.listFriuts;
        if (list is null || list.Count == 0)
        {
            Log.Error("Blendaria: no fruit kinds in the scene");
            return;
        }
        int level = KnifeKeys.Level;
        int first = indexFruits;
        if (first == -1) first = Rand.Range(0, list.Count);
        else if (first < 0 || first >= list.Count)
        {
            Log.Warning($"Blendaria: slot {name} asks for fruit kind {first} of {list.Count}; a kind is drawn instead");
            first = Rand.Range(0, list.Count);
        }
        int kind = KindDraw.Open(knifeState.listIndexFruits, list.Count, level, first, () => Rand.Range(0, list.Count), "fruit");
        indexFruits = kind;
        created = Instantiate(list[kind], transform);
        knifeState.TotalFruit++;
    }

    public void CreateBooms()
    {
        var list = knifeState.listBooms;
        if (list is null || list.Count == 0)
        {
            Log.Warning("Blendaria: no bomb kinds in the scene; a fruit is created instead");
            CreateFruits();
            return;
        }
        int level = KnifeKeys.Level;
        int Draw() => Math.Min(Rand.Range(0, 4) == 0 ? 1 : 0, list.Count - 1);
        int first = indexFruits;
        if (first == -1) first = Draw();
        else if (first < 0 || first >= list.Count)
        {
            // A slot fixed to a fruit kind that has no bomb of the same number.
            Log.Warning($"Blendaria: slot {name} is fixed to kind {first}, which is no bomb kind; a bomb kind is drawn");
            first = Draw();
        }
        int kind = KindDraw.Open(knifeState.listIndexBooms, list.Count, level, first, Draw, "bomb");
        created = Instantiate(list[kind], transform);
    }
}
