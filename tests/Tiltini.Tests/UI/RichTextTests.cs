/*
 * Checks how markup in label text becomes styled runs, and how a label draws and fits its text.
 * The table test calls RichText.Parse directly and turns the runs into one readable string through
 * Describe. The other two tests put a label into a UITestScene and look at the draw commands or at
 * the measured lines, height and font size.
 */
namespace Tiltini.Tests.UI;

public class RichTextTests
{
    private static string Describe(string source)
    {
        var (plain, runs) = RichText.Parse(source);
        return string.Join("|", runs.Select(r =>
            plain.AsSpan(r.start, r.length).ToString() + (r.hasColor ? $"@{MathF.Round(r.color.r * 255)},{MathF.Round(r.color.g * 255)},{MathF.Round(r.color.b * 255)}" : "") +
            (r.bold ? "+b" : "") + (r.size > 0 ? $"+{r.size}" : "")));
    }

    /// <summary>
    /// Closing a tag returns to the style around it, and an unclosed tag lasts to the end. Unknown
    /// tags, unknown colours and stray closing tags stay in the text as written.
    /// </summary>
    [Theory]
    [InlineData("Get this glass for <color=green>Free</color>", "Get this glass for |Free@0,128,0")]
    [InlineData("<color=#FF8000>hot</color> tea", "hot@255,128,0| tea")]
    [InlineData("<b>Bold <size=60>big</size></b>!", "Bold +b|big+b+60|!")]
    [InlineData("<color=red>a<color=#0000FF>b</color>c</color>", "a@255,0,0|b@0,0,255|c@255,0,0")]
    [InlineData("1 < 2 and <unknown>tag</unknown>", "1 < 2 and <unknown>tag</unknown>")]
    [InlineData("stray </color> end", "stray </color> end")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("<color=blue>unclosed", "unclosed@0,0,255")]
    [InlineData("<color=\"#2e9e5bcc\">lower</color> <color=GREEN>NAME</color>", "lower@46,158,91| |NAME@0,128,0")]
    public void MarkupBecomesStyledRuns(string source, string expected) => Assert.Equal(expected, Describe(source));

    [Fact]
    public void ALabelDrawsTheColouredWordInItsColourAndTheRestInTheLabelColour()
    {
        using var s = new UITestScene();
        var t = UIFactory.Text(s.Root, "T", "Get this glass for <color=green>Free</color>", 40, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900, 100), color: Color.white);
        var list = new DrawListBuilder().Build(s.Runtime);
        var glyphs = list.Commands.ToArray().Where(c => c.texture == DrawTexture.Font).ToList();
        // Spaces produce no draw command, so 15 + 4 = 19 glyphs are expected, and the first 15
        // belong to the uncoloured words.
        Assert.Equal("Getthisglassfor".Length + "Free".Length, glyphs.Count);
        Assert.All(glyphs.Take(15), g => Assert.Equal(Color.white, g.color));
        Assert.All(glyphs.Skip(15), g => Assert.Equal(new Color(0f, 0.5f, 0f), g.color));
        Assert.Equal("Get this glass for Free", ((ITextLabel)t).Text);
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndBestFitShrinksItIntoItsBox()
    {
        using var s = new UITestScene();
        var t = UIFactory.Text(s.Root, "T", "one two three four five six seven", 60, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 100));
        Assert.True(t.lineCount >= 3);
        Assert.True(t.preferredHeight > 100);
        t.resizeTextForBestFit = true; t.resizeTextMinSize = 10; t.resizeTextMaxSize = 60;
        // An upper limit of 59 proves that the text shrank from 60.
        Assert.InRange(t.resolvedFontSize, 10, 59);
        Assert.True(t.preferredHeight <= 100.5f);
        t.text = "ok";
        // The short text fits at full size, so the earlier, smaller result must not stick.
        Assert.Equal(60, t.resolvedFontSize);
        Assert.Equal(1, t.lineCount);
    }
}
