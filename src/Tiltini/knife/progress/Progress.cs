using Tiltini.Platform;

namespace Tiltini.Knife;

/// <summary>
/// The long-term rewards, all worked out from the level number: the cocktails unlocked so far and the
/// way to the next, the badge, and the announcement of a kind that opens at this level. Nothing is
/// stored; the tier indices seen first in this run of the game decide when a popup or badge animation is due.
/// </summary>
public static partial class Modules
{
    public static Sprite? cocktailNext => S.cocktailNext;
    public static float processCocktail => S.processCocktail;
    public static bool endProcess => S.endProcess;

    public static void UpdateListCocktailNow()
    {
        var s = S;
        var now = new List<Sprite>();
        s.listCocktailNow = now;
        int lev = KnifeKeys.Level;
        var tiers = s.listLevelCocktail;
        if (tiers is null || tiers.Count == 0) return;
        int i = 0;
        for (int t = 0; t < tiers.Count; t++)
        {
            if (tiers[t].level > lev) continue;
            now.AddRange(tiers[t].listCocktail);
            i = t;
        }
        if (s.firstTime)
        {
            s.oldIndexFinal = i;
            s.firstTime = false;
        }
        if (i != s.oldIndexFinal)
        {
            s.oldIndexFinal = i;
            if (s.boxCocktail is { } box)
            {
                if (box.GetComponent<CocktailBox>() is { picture: { } pic } && tiers[i].listCocktail.Count > 0) pic.sprite = tiers[i].listCocktail[0];
                box.SetActive(true);
            }
        }
        int from = tiers[i].level, to;
        if (i + 1 < tiers.Count)
        {
            to = tiers[i + 1].level;
            s.cocktailNext = First(tiers[i + 1]);
        }
        else
        {
            to = from;
            s.cocktailNext = First(tiers[i]);
            s.endProcess = true;
        }
        // The last tier has no way left to go: it counts as reached rather than dividing by nothing.
        s.processCocktail = to > from ? Math.Clamp((lev - from) / (float)(to - from), 0f, 1f) : 1f;
        if (s.barCocktail is not { } bar) return;
        if (s.endProcess) { bar.SetActive(false); return; }
        if (bar.GetComponent<CocktailBar>() is { } view)
        {
            if (view.picture is not null) view.picture.sprite = s.cocktailNext;
            if (view.fill is not null) view.fill.fillAmount = s.processCocktail;
        }
        bar.SetActive(true);
    }

    private static Sprite? First(LevelCocktail tier) => tier.listCocktail.Count > 0 ? tier.listCocktail[0] : null;

    /// <summary>The badge tier: the last whose level is below the level number (a tier of level L is earned at L + 1).</summary>
    public static int BadgeTier(int level)
    {
        var tiers = S.listLevelBadge;
        int b = 0;
        if (tiers is null) return 0;
        for (int t = 0; t < tiers.Count; t++)
            if (tiers[t].level < level) b = t;
        return b;
    }

    public static void CheckNewBadge()
    {
        var s = S;
        if (s.listLevelBadge is not { Count: > 0 } tiers) return;
        int b = BadgeTier(KnifeKeys.Level);
        if (s.firstTimeBadge)
        {
            s.oldIndexBadge = b;
            if (s.myBadge?.GetComponent<ChangeBadge>() is { } view) view.Show(tiers[b].badge);
            s.firstTimeBadge = false;
        }
        if (b != s.oldIndexBadge)
        {
            s.oldIndexBadge = b;
            s.myBadge?.GetComponent<Animator>()?.SetTrigger(ChangeBadge.PlayTrigger);
        }
    }

    /// <summary>The badge earned by a player at <paramref name="level"/>.</summary>
    public static Sprite? GetBadgeForLevel(int level) => S.listLevelBadge is { Count: > 0 } tiers ? tiers[BadgeTier(level)].badge : null;

    /// <summary>The badge now shown, by the remembered tier.</summary>
    public static Sprite? CurrentBadge => S.listLevelBadge is { Count: > 0 } tiers ? tiers[Math.Clamp(S.oldIndexBadge, 0, tiers.Count - 1)].badge : null;

    /// <summary>Shows the announcement of the fruit kind and of the bomb kind that open at exactly this level.</summary>
    public static void CheckShowNewFruits()
    {
        int lev = KnifeKeys.Level;
        Announce(S.listIndexFruits, lev);
        Announce(S.listIndexBooms, lev);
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

/// <summary>The cocktail bar's parts: the next cocktail and the fill of the way to it.</summary>
public sealed class CocktailBar : Component
{
    public Image? picture;
    public Image? fill;
}

/// <summary>The new-cocktail popup's picture.</summary>
public sealed class CocktailBox : Component
{
    public Image? picture;
}

/// <summary>The badge display: its animation ("TriPlay") calls <see cref="ChangeMyBadge"/> when the new badge is to show.</summary>
public sealed class ChangeBadge : Component
{
    public const string PlayTrigger = "TriPlay";
    public Image? badge;

    public void Show(Sprite? sprite)
    {
        if (badge is not null && sprite is not null) badge.sprite = sprite;
    }

    public void ChangeMyBadge()
    {
        GetComponent<AudioSource>()?.Play();
        Show(Modules.CurrentBadge);
    }
}

/// <summary>Plays one of its celebration sounds at random.</summary>
public sealed class RandomWowAudio : Component
{
    public List<AudioClip> listAudioWow = new();

    public void CallPlay()
    {
        if (listAudioWow.Count == 0 || GetComponent<AudioSource>() is not { } source) return;
        source.clip = listAudioWow[Rand.Range(0, listAudioWow.Count)];
        source.Play();
    }
}

/// <summary>Shows a random picture of its own list each time it is shown.</summary>
public sealed class RandomCocktail : Component
{
    public List<Sprite> listCocktail = new();
    public Image? myImage;

    protected override void OnEnable()
    {
        if (myImage is not null && listCocktail.Count > 0) myImage.sprite = listCocktail[Rand.Range(0, listCocktail.Count)];
    }
}

/// <summary>Plays the sound of <see cref="myAudio"/>.</summary>
public sealed class PlayAudio : Component
{
    public GameObject? myAudio;

    public void CallPlayAudio() => myAudio?.GetComponent<AudioSource>()?.Play();
}

/// <summary>Plays a random sound of one of its lists.</summary>
public sealed class PlayListAudio : Component
{
    public List<AudioClip> audioCreate = new(), audioGoes = new(), audioDone = new();

    public void PlayAudioCreate() => PlayOne(audioCreate);
    public void PlayAudioGoes() => PlayOne(audioGoes);
    public void PlayAudioDone() => PlayOne(audioDone);

    private void PlayOne(List<AudioClip> list)
    {
        if (list.Count == 0 || GetComponent<AudioSource>() is not { } source) return;
        source.clip = list[Rand.Range(0, list.Count)];
        source.Play();
    }
}
