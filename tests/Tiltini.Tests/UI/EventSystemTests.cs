/*
 * Checks which control receives a touch and what press, release, drag and wheel then do to it.
 * Buttons made by MakeButton write their name to a log on each click, so a test reads the log to
 * see who was hit and in what order. Touches go in through the scene's tap or the host's pointer
 * input followed by a step, while TapObject aims at one object directly and tells whether the tap
 * was accepted. Selection and hover state are read from the EventSystem of the scene's runtime.
 */
using System.Numerics;

namespace Tiltini.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The point where a control with a zero position has its centre.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    private static Button MakeButton(Transform parent, string name, List<string> log, Vector2? pos = null, Vector2? size = null) =>
        UIFactory.Button(parent, name, null, null, pos ?? Vector2.Zero, size ?? new Vector2(300, 200), () => log.Add(name));

    [Fact]
    public void TheTopmostTouchableControlTakesTheTap()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        // Both buttons fill the same rectangle; the later sibling lies on top.
        MakeButton(s.Root, "Back", log);
        MakeButton(s.Root, "Front", log);
        // The label is made last and covers both buttons, yet takes no touch because its
        // raycastTarget is off.
        var label = UIFactory.Text(s.Root, "Label", "not touchable", 40, Vector2.Zero, new Vector2(300, 200));
        Assert.False(label.raycastTarget);
        s.Tap(Middle);
        Assert.Equal(new[] { "Front" }, log);
        Assert.True(EventSystem.For(s.Runtime).IsPointerOverGameObject());
    }

    [Fact]
    public void AGroupThatLetsTouchesThroughHandsTheTapToWhatLiesBeneath()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        MakeButton(s.Root, "Below", log);
        var panel = UIFactory.Stretch(s.Root, "Panel");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var blocker = panel.gameObject.AddComponent<Image>(); // a full-screen picture over the button
        MakeButton(panel, "Hidden", log);

        s.Tap(Middle);
        Assert.Equal(new[] { "Hidden" }, log);

        // The switch covers the whole panel, so the picture and the "Hidden" button on it both let
        // the tap through. TapObject refuses that button for the same reason.
        group.blocksRaycasts = false;
        s.Tap(Middle);
        Assert.Equal(new[] { "Hidden", "Below" }, log);
        Assert.False(EventSystem.For(s.Runtime).TapObject(blocker.transform.GetChild(0).gameObject));
    }

    [Fact]
    public void TheCanvasWithTheHigherSortingOrderTakesTouchesFirst()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var top = UIFactory.Canvas("Top", sortingOrder: 5);
        MakeButton(top.transform, "OnTop", log);
        // This button is made last, but its canvas has the lower order, and canvas order is
        // decided before creation order.
        MakeButton(s.Root, "Base", log);
        s.Tap(Middle);
        Assert.Equal(new[] { "OnTop" }, log);
        s.Canvas.sortingOrder = 10;
        s.Tap(Middle);
        Assert.Equal(new[] { "OnTop", "Base" }, log);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOverTheSameInteractableControl()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var a = MakeButton(s.Root, "A", log, new Vector2(-300, 0));
        var b = MakeButton(s.Root, "B", log, new Vector2(300, 0));
        var at = UITestScene.Centre(a.rectTransform);

        // The press alone marks A as pressed and selects it; the click waits for the release.
        // Releasing over B clicks neither button.
        s.Host.Input.PressPointer(at); s.Step();
        Assert.True(a.isPressed);
        Assert.Equal(a.gameObject, EventSystem.For(s.Runtime).currentSelectedGameObject);
        s.Host.Input.ReleasePointer(UITestScene.Centre(b.rectTransform)); s.Step();
        Assert.Empty(log);
        Assert.False(a.isPressed);

        a.interactable = false;
        s.Tap(at);
        Assert.Empty(log);

        a.interactable = true;
        // The button's own flag is on again here, so it is the group on the same object that
        // refuses the click.
        a.gameObject.AddComponent<CanvasGroup>().interactable = false;
        s.Tap(at);
        Assert.Empty(log);
    }

    [Fact]
    public void ATapOnNothingClearsTheSelection()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var a = MakeButton(s.Root, "A", log);
        s.Tap(Middle);
        Assert.Equal(a.gameObject, EventSystem.For(s.Runtime).currentSelectedGameObject);
        s.Tap(new Vector2(10, 10));
        Assert.Null(EventSystem.For(s.Runtime).currentSelectedGameObject);
        Assert.False(EventSystem.For(s.Runtime).IsPointerOverGameObject());
    }

    [Fact]
    public void ACopiedButtonCallsTheCopyOfItsListener()
    {
        using var s = new UITestScene();
        var template = MakeButton(s.Root, "Cell", new List<string>());
        var counter = template.gameObject.AddComponent<ClickCounter>();
        // With the log callback from MakeButton the template now has three listeners: that one, a
        // delegate bound to the counter, and one that finds its method by name.
        template.onClick.AddListener(counter.Count);
        template.onClick.AddListener(counter, nameof(ClickCounter.CountByName));

        var copy = SceneEntity.Instantiate(template.gameObject, s.Root);
        copy.rectTransform.anchoredPosition = new Vector2(0, 500);
        s.Step();
        Assert.True(EventSystem.For(s.Runtime).TapObject(copy));

        // Both counter listeners must point at the copied component: one click gives the copy two
        // counts and leaves the template at zero.
        Assert.Equal(0, counter.clicks);
        Assert.Equal(2, copy.GetComponent<ClickCounter>()!.clicks);
        // The copy has its own list: a listener added to it later does not reach the template.
        copy.GetComponent<Button>()!.onClick.AddListener(() => { });
        Assert.Equal(3, template.onClick.listenerCount);
        Assert.Equal(4, copy.GetComponent<Button>()!.onClick.listenerCount);
    }

    [Fact]
    public void DraggingAListScrollsItAndTakesThePressFromTheButtonUnderneath()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var scroll = UIFactory.ScrollView(s.Root, "List", Vector2.Zero, new Vector2(400, 400));
        // Without inertia the list stays where the drag leaves it, so the positions below can be
        // worked out.
        scroll.inertia = false;
        scroll.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        scroll.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Ten rows of 100 make the content 1000 tall in a view of 400, which leaves 600 to scroll.
        var rows = Enumerable.Range(0, 10).Select(i => MakeButton(scroll.content, "Row" + i, log, size: new Vector2(400, 100))).ToArray();
        s.Step();
        var start = UITestScene.Centre(rows[1].rectTransform);

        s.Host.Input.PressPointer(start); s.Step();
        // Pressing again while the pointer is down moves it: ten steps of 30 make a drag of 300
        // upwards.
        for (int i = 1; i <= 10; i++) { s.Host.Input.PressPointer(start + new Vector2(0, 30 * i)); s.Step(); }
        s.Host.Input.ReleasePointer(start + new Vector2(0, 300)); s.Step();

        Assert.Empty(log);
        Assert.InRange(scroll.content.anchoredPosition.Y, 280f, 320f);

        // Row 0 is now above the viewport: the mask keeps it from being touched there.
        var hidden = UITestScene.Centre(rows[0].rectTransform);
        Assert.True(hidden.Y > 960 + 200);
        // Row 3 began with its centre at 810, and the 300 of scrolling brings it to 1110, the
        // point tapped here.
        s.Tap(new Vector2(540, 960 + 150));
        Assert.Equal(new[] { "Row3" }, log);

        // The wheel turned towards the player moves the list back up, and the list stops at its top.
        s.Host.Input.scrollDelta = 100f;
        s.Step();
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 0.01f);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 0.001f);
    }
}

/// <summary>
/// Keeps its count on the component, so a copied object counts its own clicks apart from the
/// template's.
/// </summary>
public sealed class ClickCounter : Component
{
    public int clicks;
    public void Count() => clicks++;
    public void CountByName() => clicks++;
}
