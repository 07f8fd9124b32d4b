namespace Tiltini.Knife.Game;

/// <summary>
/// The lives display: one icon per life, each with an animator that shows it full ("BGLifeIdle") or
/// losing it ("BGLifePlay"). The display is built with one icon; it copies it up to <see cref="maxLife"/>.
/// </summary>
public sealed class LifeController : Component
{
    public const string IdleState = "BGLifeIdle", LoseState = "BGLifePlay";

    public int maxLife = 2;
    [NotCopied] private int indexNow;

    /// <summary>Lives lost in this level.</summary>
    public int LivesLost => indexNow;
    public int Icons => transform.childCount;

    protected override void Awake()
    {
        if (transform.childCount == 0) return;
        var first = transform.GetChild(0).gameObject;
        for (int i = transform.childCount; i < maxLife; i++) Instantiate(first, transform).name = first.name;
    }

    public void ResetLife()
    {
        for (int i = 0; i < transform.childCount; i++) Icon(i)?.Play(IdleState);
        indexNow = 0;
    }

    public void ReductLife(int numReduct)
    {
        while (numReduct > 0 && indexNow < transform.childCount)
        {
            Icon(indexNow)?.Play(LoseState);
            indexNow++;
            numReduct--;
        }
    }

    public bool CheckGameOver() => indexNow >= transform.childCount;

    private Animator? Icon(int i) => transform.GetChild(i).gameObject.GetComponent<Animator>();
}
