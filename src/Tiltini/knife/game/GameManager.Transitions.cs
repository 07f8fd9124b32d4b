namespace Tiltini.Knife.Game;

public sealed partial class GameManager
{
    /// <summary>Paused → Playing: the timer runs on with what was left.</summary>
    public void Resume()
    {
        if (_state != KnifeLevel.Paused) return;
        _state = KnifeLevel.Playing;
        Timer?.CallStart(0f);
    }

    /// <summary>Paused → Waiting: the level starts again from its menu; the level number stays.</summary>
    public void LeaveLevel()
    {
        Mixer?.DesFruitCon();
        if (WaitingKnife is { } k) k.Playable = 0;
        SliderLoad();
        Lives?.ResetLife();
        Timer?.Refill();
        cameraAnimator?.SetInteger("Playable", 0);
        ScoreCount = 0;
        ScoreSet();
        _state = KnifeLevel.Waiting;
    }

    /// <summary>Complete → Waiting: the next level, with a new background; the score stays.</summary>
    public void GoNextLevel()
    {
        GameObject.Find("Drink")?.SetActive(false);
        Mixer?.DesFruitCon();
        if (WaitingKnife is { } k) k.Playable = 0;
        Prefs.SetInt(KnifeKeys.LevCount, KnifeKeys.Level + 1);
        cameraAnimator?.SetInteger("Playable", 0);
        SliderLoad();
        Lives?.ResetLife();
        Timer?.Refill();
        knifeState.countTimeChangeBG++;
        if (knifeState.countTimeChangeBG >= knifeState.timeChangeBG)
        {
            knifeState.countTimeChangeBG = 0;
            RandomBackground();
        }
        knifeState.countTimeRebornCoin = 0;
        _state = KnifeLevel.Waiting;
        OnNextLevel();
    }

    /// <summary>Failed → Playing: the failure panel closes and the timer has at least a fifth of its time; lives stay lost.</summary>
    public void Reborn()
    {
        if (_state != KnifeLevel.Failed) return;
        knifeState.boxFailed?.SetActive(false);
        if (WaitingKnife is { } k)
        {
            if (k.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = true;
            k.cantPlay = false;
        }
        Timer?.CallStart(0.2f);
        // A level that ran out of time before its first tap goes on waiting for it.
        _state = WaitingKnife is { Playable: 1 } ? KnifeLevel.Playing : KnifeLevel.Waiting;
    }

    /// <summary>Failed → Waiting: the level starts again from its menu with no score; the level number stays.</summary>
    public void RestartLevel()
    {
        cameraAnimator?.SetInteger("Playable", 0);
        GameObject.Find("Drink")?.SetActive(false);
        SliderLoad();
        ScoreCount = 0;
        ScoreSet();
        Mixer?.DesFruitCon();
        if (WaitingKnife is { } k)
        {
            k.Playable = 0;
            if (k.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = true;
            k.cantPlay = false;
        }
        Lives?.ResetLife();
        Timer?.Refill();
        _state = KnifeLevel.Waiting;
    }
}
