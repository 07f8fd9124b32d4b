/*
 * Drives input fields, toggles, sliders, fill images and tweens the way a player or game code
 * would, and checks their state and events. Each test builds its controls on a fresh UITestScene,
 * queues typing or taps a canvas point, and steps the scene before asserting. A control built at
 * Vector2.Zero has its centre at (540, 960), so the tap coordinates are worked out from that
 * point.
 */
using System.Numerics;

namespace Tiltini.Tests.UI;

public class ControlTests
{
    [Fact]
    public void AnInputFieldTakesTypingBackspaceAndPasteWhileFocused()
    {
        using var s = new UITestScene();
        var field = UIFactory.InputField(s.Root, "Name", null, "Your name", Vector2.Zero, new Vector2(600, 100));
        field.characterLimit = 8;
        var changes = new List<string>(); var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Typing while nothing has the focus is lost, not saved up: the first change recorded
        // below is "Tom".
        s.Host.Input.Type("ignored");
        s.Step();
        Assert.Equal("", field.text);
        Assert.True(field.placeholder!.enabled);

        s.Tap(new Vector2(540, 960));
        Assert.True(field.isFocused);
        Assert.Equal(field.gameObject, EventSystem.For(s.Runtime).currentSelectedGameObject);
        s.Host.Input.Type("Tom"); s.Step();
        // In one step the backspace turns "Tom" into "To", then "m" and "my" make "Tommy". The
        // listener hears only the result, which is why changes holds one entry for this step.
        s.Host.Input.Backspace(); s.Host.Input.Type("m\tmy"); s.Step();   // control characters are dropped
        Assert.Equal("Tommy", field.text);
        Assert.False(field.placeholder.enabled);
        Assert.Equal("Tommy", field.textComponent!.text);
        // Five of the eight places are taken, so only the first three characters, " Ti", fit.
        s.Host.Input.Type(" Tiltini"); s.Step();   // a paste arrives as typed text, cut at the limit
        Assert.Equal("Tommy Ti", field.text);
        Assert.Equal(new[] { "Tom", "Tommy", "Tommy Ti" }, changes);

        // The newline ends the edit and is not added to the text.
        s.Host.Input.Type("\n"); s.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Tommy Ti" }, ends);

        // The field covers x 240 to 840 and y 910 to 1010, so the first tap focuses it again and
        // (20, 20) misses it. The end is reported although the text did not change.
        s.Tap(new Vector2(540, 960));
        s.Tap(new Vector2(20, 20));   // a tap elsewhere ends the edit too
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void A_field_at_its_limit_drops_what_arrives_after_keeps_surrogate_pairs_whole_and_takes_a_huge_paste_at_once()
    {
        using var s = new UITestScene();
        var field = UIFactory.InputField(s.Root, "Name", null, "Your name", Vector2.Zero, new Vector2(600, 100));
        field.characterLimit = 8;
        s.Tap(new Vector2(540, 960));
        // The limit counts UTF-16 units: seven are used and the pair needs two, which would make
        // nine. The "x" after it needs one and still fits.
        s.Host.Input.Type("Tommy T\U0001F600x"); s.Step();   // the pair would end past the limit: it goes whole
        Assert.Equal("Tommy Tx", field.text);
        s.Host.Input.Type("yz\b"); s.Step();   // dropped at the limit, so the backspace takes the last kept one
        Assert.Equal("Tommy T", field.text);
        // Two backspaces leave "Tommy", five units. The pair brings it to seven, one "w" fills the
        // eighth place, and the rest of the million is dropped within the same step.
        s.Host.Input.Backspace();
        s.Host.Input.Backspace();
        s.Host.Input.Type("\U0001F600" + new string('w', 1_000_000)); s.Step();
        Assert.Equal("Tommy\U0001F600w", field.text);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOnAndReportChanges()
    {
        using var s = new UITestScene();
        var group = s.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.Toggle(s.Root, "A", null, null, new Vector2(-200, 0), new Vector2(100, 100), isOn: true);
        var b = UIFactory.Toggle(s.Root, "B", null, null, new Vector2(200, 0), new Vector2(100, 100));
        a.group = group; b.group = group;
        var seen = new List<(string, bool)>();
        // The listeners are added after the grouping, so seen holds only what the taps cause.
        a.onValueChanged.AddListener(v => seen.Add(("A", v)));
        b.onValueChanged.AddListener(v => seen.Add(("B", v)));
        s.Step();

        s.Tap(UITestScene.Centre(b.rectTransform));
        Assert.True(b.isOn); Assert.False(a.isOn);
        Assert.False(a.graphic!.enabled); Assert.True(b.graphic!.enabled);
        s.Tap(UITestScene.Centre(b.rectTransform));   // the only one on stays on
        Assert.True(b.isOn);
        // Sorting by name leaves the order of the two reports open. Having exactly two entries
        // also shows that the second tap on B reported nothing.
        Assert.Equal(new[] { ("A", false), ("B", true) }, seen.OrderBy(x => x.Item1));
    }

    [Fact]
    public void ASliderFollowsThePointerWithinItsBounds()
    {
        using var s = new UITestScene();
        var slider = UIFactory.Slider(s.Root, "S", null, null, null, Vector2.Zero, new Vector2(1000, 50), 0f);
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        float last = -1;
        slider.onValueChanged.AddListener(v => last = v);
        // The slider is 1000 wide about x 540, so it runs from 40 to 1040 and x 790 lies 750 along
        // it.
        s.Tap(new Vector2(540 + 250, 960));
        Assert.Equal(8f, slider.value);   // three quarters of the way: 7.5 rounds to 8
        Assert.Equal(8f, last);
        // The fill follows the rounded value, 8 of 10, not the pointer's 0.75.
        Assert.Equal(0.8f, slider.fillRect!.anchorMax.X, 0.001f);
        slider.value = 99;
        Assert.Equal(10f, slider.value);
    }

    /// <summary>
    /// NaN needs its own case because it fails every ordered comparison and would slip through a
    /// plain clamp.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountStaysWithinZeroAndOne(float set, float expected)
    {
        using var s = new UITestScene();
        var img = UIFactory.Image(s.Root, "I", null, Vector2.Zero, new Vector2(10, 10));
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void FillTweensAndFadesStopWhenTheirComponentIsKilled()
    {
        using var s = new UITestScene();
        var img = UIFactory.Image(s.Root, "I", null, Vector2.Zero, new Vector2(10, 10));
        var group = img.gameObject.AddComponent<CanvasGroup>();
        img.DOFillAmount(0f, 1f);
        group.DOFade(0f, 1f);
        s.Host.Run(0.5f);
        Assert.InRange(img.fillAmount, 0.01f, 0.99f);
        // Tweens are killed by the component they run on: the fade belongs to the CanvasGroup on
        // the same object, so it is not counted here and goes on to reach 0 below.
        Assert.Equal(1, Tween.Kill(img));
        float held = img.fillAmount;
        s.Host.Run(1f);
        Assert.Equal(held, img.fillAmount);
        Assert.Equal(0f, group.alpha);
    }
}
