/*
 * Plays presses into a headless scene and checks who gets them: a button, a popup that covers the
 * screen, or the play field behind the UI. A probe component counts the frames in which the event
 * system reports a field press, and button callbacks write to a log, so a test can see both sides
 * of the same tap. The table test runs one named action per case on a fresh scene and compares the
 * probe's count; the last test covers a button whose group becomes interactable in the middle of a
 * press. Input set on the host takes effect in the next Step, so the order of input calls and
 * steps is what each case is about.
 */
using System.Numerics;

namespace Tiltini.Tests.UI;

/// <summary>One owner per press: what the press went down on, or the play field when nothing touchable was there and no overlay was up or closing.</summary>
public class PressOwnershipTests
{
    /// <summary>
    /// Buttons here are 300 x 200 around the canvas centre, so they span y 860 to 1060: OnButton
    /// hits their middle, and Field at y 300 misses them but still lies on a full-screen popup.
    /// </summary>
    private static readonly Vector2 Field = new(540, 300), OnButton = new(540, 960);

    /// <summary>Counts the presses the play field got, as a game reading taps behind the UI would.</summary>
    private sealed class FieldProbe : Component
    {
        public int presses;

        /// <summary>
        /// Reads the flag once a frame, so a press counts once only if the flag is up for a single
        /// frame. With no current event system the pattern fails and nothing is counted.
        /// </summary>
        protected internal override void Update()
        {
            if (EventSystem.current is { fieldPressDown: true }) presses++;
        }
    }

    /// <summary>A full-screen popup with a close button in the middle; returns the popup.</summary>
    private static GameObject Popup(UITestScene s, List<string> log, bool withGroup = false)
    {
        // The stretched image is what a press beside the button lands on.
        var panel = UIFactory.Stretch(s.Root, "Popup");
        panel.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        if (withGroup) panel.gameObject.AddComponent<CanvasGroup>();
        panel.gameObject.AddComponent<Overlay>();
        // Closing only deactivates the object, inside the click callback; the overlay's closing
        // phase outlasts that, which the cases below rely on.
        UIFactory.Button(panel, "Close", null, null, Vector2.Zero, new Vector2(300, 200), () => { log.Add("Close"); panel.gameObject.SetActive(false); });
        return panel.gameObject;
    }

    /// <summary>
    /// The three frames let the scene and the probe settle before the first press. The caller owns
    /// the scene and must dispose it.
    /// </summary>
    private static (UITestScene s, FieldProbe probe) Scene()
    {
        var s = new UITestScene();
        var probe = new GameObject("Probe").AddComponent<FieldProbe>();
        s.Step(3);
        return (s, probe);
    }

    /// <summary>
    /// Press and release both arrive before the step, so a single frame has to handle the whole
    /// tap, unlike UITestScene.Tap, which gives each its own frame.
    /// </summary>
    private static void QuickTap(UITestScene s, Vector2 at)
    {
        s.Host.Input.PressPointer(at);
        s.Host.Input.ReleasePointer(at);
        s.Step();
    }

    public static TheoryData<string, int> Cases => new()
    {
        // what the player does, and how many presses the play field gets
        { "tap on the empty field", 1 },
        { "tap on a button", 0 },
        { "quick tap that closes the popup", 0 },
        { "held tap that closes the popup", 0 },
        { "tap on the popup's dim", 0 },
        { "tap while the popup closes", 0 },
        { "tap once the popup has gone", 1 },
        { "tap beside a popup that is faded out", 1 },
        { "tap in the frame a scene comes in", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_press_that_began_on_the_play_field_with_no_overlay_up_or_closing_reaches_it(string action, int fieldPresses)
    {
        var (s, probe) = Scene();
        // Scene hands the scene back in a tuple, so this extra variable is what disposes it, even
        // when an assertion throws.
        using var _ = s;
        var log = new List<string>();
        // The labels must match the names in Cases letter for letter, because a string without a
        // label plays no input at all.
        switch (action)
        {
            case "tap on the empty field":
                s.Tap(Field);
                break;
            case "tap on a button":
                UIFactory.Button(s.Root, "Button", null, null, Vector2.Zero, new Vector2(300, 200), () => log.Add("Button"));
                s.Step();
                s.Tap(OnButton);
                Assert.Equal(["Button"], log);
                break;
            case "quick tap that closes the popup":
                Popup(s, log);
                s.Step();
                QuickTap(s, OnButton);
                s.Step(3);
                Assert.Equal(["Close"], log);
                break;
            case "held tap that closes the popup":
                Popup(s, log);
                s.Step();
                // The finger stays down for ten frames, so the popup may go away under it; neither
                // the hold nor the late release may count as a new press on the field.
                s.Host.Input.PressPointer(OnButton);
                s.Step(10);
                s.Host.Input.ReleasePointer(OnButton);
                s.Step(3);
                Assert.Equal(["Close"], log);
                break;
            case "tap on the popup's dim":
                Popup(s, log);
                s.Step();
                s.Tap(Field);
                Assert.Empty(log);
                break;
            case "tap while the popup closes":
                Popup(s, log);
                s.Step();
                s.Tap(OnButton);
                s.Tap(Field); // the popup is hidden, its close animation still runs
                break;
            case "tap once the popup has gone":
                Popup(s, log);
                s.Step();
                s.Tap(OnButton);
                // Waits until the closing is over, which is the only difference from the case
                // above: there the second tap counts 0, here 1.
                s.Host.Run(0.4f);
                s.Tap(Field);
                break;
            case "tap beside a popup that is faded out":
                var popup = Popup(s, log, withGroup: true);
                // The popup stays active but its group lets touches through, so after the wait it
                // no longer keeps the press from the field.
                popup.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
                s.Host.Run(0.4f);
                s.Tap(Field);
                break;
            case "tap in the frame a scene comes in":
                s.Runtime.Scenes.Register("Next", _ => { });
                s.Runtime.Scenes.LoadScene("Next");
                // The scene request and the press both wait for the same step, so one frame
                // handles the two together.
                s.Host.Input.PressPointer(Field);
                s.Step();
                s.Host.Input.ReleasePointer(Field);
                s.Step();
                break;
        }
        Assert.Equal(fieldPresses, probe.presses);
    }

    /// <summary>
    /// Ownership is settled when the press begins: the group is not interactable at that moment, so
    /// the button stays out of this press even though it could react by the time of the release.
    /// </summary>
    [Fact]
    public void A_control_that_did_not_react_when_the_press_began_takes_neither_the_press_nor_its_release()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var panel = UIFactory.Stretch(s.Root, "Popup");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        UIFactory.Button(panel, "Buy", null, null, Vector2.Zero, new Vector2(300, 200), () => log.Add("Buy"));
        s.Step();

        // The finger goes down while the popup is still waking up and comes up once it takes taps.
        s.Host.Input.PressPointer(OnButton);
        s.Step();
        group.interactable = true;
        s.Step(5);
        s.Host.Input.ReleasePointer(OnButton);
        s.Step();
        Assert.Empty(log);

        // A press that begins once it takes taps buys.
        s.Tap(OnButton);
        // One entry shows two things: the button works after the refused press, and that press was
        // not kept and delivered late.
        Assert.Equal(["Buy"], log);
    }
}
