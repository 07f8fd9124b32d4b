using Tiltini.Core;

namespace Tiltini.Cocktail.Tutorial;

/// <summary>
/// The first drink's guide: a hand points at the toppings button until it is tapped, then a second hand
/// points at a topping until one is dropped. The step is kept in the preferences: 0 not started, 1 the
/// second hand, 2 done.
/// </summary>
public sealed class TutorialManager : MonoSingleton<TutorialManager>
{
    public const string StepKey = "step_tutorial";

    public Image? imgHandStep1;
    public Image? imgHandStep2;

    protected override void Start()
    {
        if (Prefs.GetInt(StepKey, 0) == 0) StepOne();
    }

    public void StepOne() => imgHandStep1?.gameObject.SetActive(true);

    public void StepTwo()
    {
        if (Prefs.GetInt(StepKey, 1) != 1) return;
        imgHandStep1?.gameObject.SetActive(false);
        imgHandStep2?.gameObject.SetActive(true);
    }

    public void EndTutorial()
    {
        Prefs.SetInt(StepKey, 2);
        Prefs.Save();
        imgHandStep1?.gameObject.SetActive(false);
        imgHandStep2?.gameObject.SetActive(false);
    }
}
