namespace Tiltini.Knife.Progress;



/// <summary>The cocktail bar's parts: the next cocktail and the fill of the way to it.</summary>
public sealed class CocktailBar : Component, ICocktailView
{
    public Image? picture;
    public Image? fill;
    Image? ICocktailView.Picture => picture;
    Image? ICocktailView.Fill => fill;
}

/// <summary>The new-cocktail popup's picture.</summary>
public sealed class CocktailBox : Component, ICocktailView
{
    public Image? picture;
    Image? ICocktailView.Picture => picture;
    Image? ICocktailView.Fill => null;
}

/// <summary>The badge display: its animation ("TriPlay") calls <see cref="ChangeMyBadge"/> when the new badge is to show.</summary>
public sealed class ChangeBadge : Component, IBadgeView
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public const string PlayTrigger = IBadgeView.PlayTrigger;
    public Image? badge;

    public void Show(Sprite? sprite)
    {
        if (badge is not null && sprite is not null) badge.sprite = sprite;
    }

    [NotCopied] private bool _pending;

    /// <summary>
    /// Fires "TriPlay" from the next frame on, as soon as no level-up card covers the screen (the cards of
    /// the same level-up open after the badge is checked), so the new badge is not shown behind one.
    /// </summary>
    public void PlayWhenClear() => _pending = true;

    protected override void Update()
    {
        if (!_pending) return;
        if (knifeState.openPopup is { } card && card.IsAlive() && card.activeInHierarchy) return;
        _pending = false;
        GetComponent<Animator>()?.SetTrigger(PlayTrigger);
    }

    public void ChangeMyBadge()
    {
        GetComponent<AudioSource>()?.Play();
        Show(knifeState.CurrentBadge);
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
