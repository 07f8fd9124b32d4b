/*
 * Settles what a thrown knife's trigger contacts cost or earn. Fruit and bomb contacts go through
 * the target's HitBy, which raises FruitsDes; reaching the MainCamera trigger with that count
 * still zero is a miss. Misses and bombs share HandleOver, which takes lives and, when they run
 * out, passes to SetGameOver and then the delayed gameOv.
 */
using Tiltini.Knife.UI;

namespace Tiltini.Knife.Game;

public sealed partial class KnifeScript
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!clicked || !ContactsCount) return;
        var target = other.gameObject;
        bool isTarget = target.CompareTag("Fruits") || target.CompareTag("Boom") || target.CompareTag("BoomGold");
        if (isTarget) audioHit?.Play();
        if (target.CompareTag("Fruits"))
        {
            target.GetComponent<FruitBlastScript>()?.HitBy(this);
            target.GetComponent<AudioSource>()?.Play();
            other.enabled = false;
            ShowCircle(target);
        }
        else if (target.CompareTag("Boom") || target.CompareTag("BoomGold"))
        {
            var gm = GameManager.Current;
            // Takes 30% off the target progress, so 0.5 becomes 0.35; the shown bar glides down to
            // it.
            if (target.CompareTag("BoomGold") && gm is not null) gm.SliderValue *= 0.7f;
            target.GetComponent<FruitBlastScript>()?.HitBy(this);
            other.enabled = false;
            ShowCircle(target);
            // Must follow HitBy: this clears canCheck, and HitBy ignores a knife whose contacts no
            // longer count, so the bomb would not explode.
            HandleOver(true, 1);
        }
        else if (target.CompareTag("MainCamera"))
        {
            if (FruitsDes > 0) knifeState.CheckPlayWow(false);
            else HandleOver(false, 1);
            MixerScript.Current?.CheckEmptyRing();
        }
    }

    private void ShowCircle(GameObject target)
    {
        if (target.GetComponent<SpriteRenderer>() is not { } sr) return;
        if (Circle is not null) sr.sprite = Circle;
        sr.color = new Color(1f, 1f, 1f, 0.5f);
        sr.DOFade(0f, 0.45f);
    }

    public void HandleOver(bool boom, int numLife)
    {
        // Cleared before the early return, so one throw costs lives at most once, even if it meets
        // another bomb or leaves the screen.
        canCheck = false;
        var gm = GameManager.Current;
        if (gm is null || !gm.IsPlaying) return;
        KnifeFx.Current?.Shake();
        Runtime.Current.Platform.Shake(0.6f, 0.25f);
        if (VignetteText is not null) VignetteText.text = boom ? "BOOM" : "MISSED";
        if (Vignette is not null) { Vignette.SetActive(false); Vignette.SetActive(true); }
        knifeState.CheckPlayWow(true);
        var life = gm.Lives;
        life?.ReductLife(numLife);
        if (life is null || life.CheckGameOver())
        {
            gm.Timer?.StopProcess();
            (gm.WaitingKnife ?? this).SetGameOver();
        }
        MixerScript.Current?.CheckEmptyRing();
    }

    /// <summary>The level is lost (lives or time out): the knife stops and the failure panel opens 0.5 s later.</summary>
    public void SetGameOver()
    {
        var gm = GameManager.Current;
        gm?.EnterFailed();
        cantPlay = true;
        Invoke(nameof(gameOv), 0.5f);
        if (GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
    }

    /// <summary>
    /// Clearing cantPlay does not allow a throw yet, because Update also requires the level state
    /// to have left Failed.
    /// </summary>
    public void gameOv()
    {
        var gm = GameManager.Current;
        gm?.ShowFailurePanel();
        cantPlay = false;
    }
}
