namespace Tiltini.Knife;

/// <summary>
/// The long-term rewards, all worked out from the level number: the cocktails unlocked so far and the
/// way to the next, the badge, and the announcement of a kind that opens at this level. Nothing is
/// stored; the tier indices seen first in this run of the game decide when a popup or badge animation is due.
/// </summary>
public sealed partial class KnifeState
{
    public void UpdateListCocktailNow()
    {
        var now = new List<Sprite>();
        listCocktailNow = now;
        int lev = KnifeKeys.Level;
        var tiers = listLevelCocktail;
        if (tiers is null || tiers.Count == 0) return;
        int i = 0;
        for (int t = 0; t < tiers.Count; t++)
        {
            if (tiers[t].level > lev) continue;
            now.AddRange(tiers[t].listCocktail);
            i = t;
        }
        if (firstTime)
        {
            oldIndexFinal = i;
            firstTime = false;
        }
        if (i != oldIndexFinal)
        {
            oldIndexFinal = i;
            if (boxCocktail is { } box)
            {
                if (box.GetComponent<ICocktailView>() is { Picture: { } pic } && tiers[i].listCocktail.Count > 0) pic.sprite = tiers[i].listCocktail[0];
                box.SetActive(true);
            }
        }
        int from = tiers[i].level, to;
        if (i + 1 < tiers.Count)
        {
            to = tiers[i + 1].level;
            cocktailNext = First(tiers[i + 1]);
        }
        else
        {
            to = from;
            cocktailNext = First(tiers[i]);
            endProcess = true;
        }
        // The last tier has no way left to go: it counts as reached rather than dividing by nothing.
        processCocktail = to > from ? Math.Clamp((lev - from) / (float)(to - from), 0f, 1f) : 1f;
        if (barCocktail is not { } bar) return;
        if (endProcess) { bar.SetActive(false); return; }
        if (bar.GetComponent<ICocktailView>() is { } view)
        {
            if (view.Picture is not null) view.Picture.sprite = cocktailNext;
            if (view.Fill is not null) view.Fill.fillAmount = processCocktail;
        }
        bar.SetActive(true);
    }

    private static Sprite? First(LevelCocktail tier) => tier.listCocktail.Count > 0 ? tier.listCocktail[0] : null;

    /// <summary>The badge tier: the last whose level is below the level number (a tier of level L is earned at L + 1).</summary>
    public int BadgeTier(int level)
    {
        var tiers = listLevelBadge;
        int b = 0;
        if (tiers is null) return 0;
        for (int t = 0; t < tiers.Count; t++)
            if (tiers[t].level < level) b = t;
        return b;
    }

    public void CheckNewBadge()
    {
        if (listLevelBadge is not { Count: > 0 } tiers) return;
        int b = BadgeTier(KnifeKeys.Level);
        if (firstTimeBadge)
        {
            oldIndexBadge = b;
            if (myBadge?.GetComponent<IBadgeView>() is { } view) view.Show(tiers[b].badge);
            firstTimeBadge = false;
        }
        if (b != oldIndexBadge)
        {
            oldIndexBadge = b;
            if (myBadge?.GetComponent<IBadgeView>() is { } view) view.PlayWhenClear();
            else myBadge?.GetComponent<Animator>()?.SetTrigger(IBadgeView.PlayTrigger);
        }
    }

    /// <summary>The badge earned by a player at <paramref name="level"/>.</summary>
    public Sprite? GetBadgeForLevel(int level) => listLevelBadge is { Count: > 0 } tiers ? tiers[BadgeTier(level)].badge : null;

    /// <summary>The badge now shown, by the remembered tier.</summary>
    public Sprite? CurrentBadge => listLevelBadge is { Count: > 0 } tiers ? tiers[Math.Clamp(oldIndexBadge, 0, tiers.Count - 1)].badge : null;

    /// <summary>Shows the announcement of the fruit kind and of the bomb kind that open at exactly this level.</summary>
    public void CheckShowNewFruits()
    {
        int lev = KnifeKeys.Level;
        Announce(listIndexFruits, lev);
        Announce(listIndexBooms, lev);
    }

    private static void Announce(List<IndexLevelFruits>? table, int lev)
    {
        if (table is null) return;
        foreach (var e in table)
        {
            if (e.level != lev) continue;
            e.boxShow?.SetActive(true);
            return;
        }
    }
}

/// <summary>Where the level rules show a cocktail: the bar's next cocktail and its fill, or the new-cocktail card's picture (no fill).</summary>
public interface ICocktailView
{
    Image? Picture { get; }
    Image? Fill { get; }
}

/// <summary>Where the level rules show the player's badge, so that they name no view of the progress folder.</summary>
public interface IBadgeView
{
    /// <summary>The animator trigger that shows a new badge.</summary>
    const string PlayTrigger = "TriPlay";
    void Show(Sprite? sprite);
    void PlayWhenClear();
}
