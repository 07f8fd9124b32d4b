namespace Tiltini.Tests.UI;

public class QuickTapsTests
{
    /// <summary>
    /// Frame by frame: "r" = the raw source heard a press, "l" = the window library saw one, "rl" = both,
    /// "." = nothing; the result lists the frames at which a quick tap is played.
    /// </summary>
    [Theory]
    [InlineData("rl . . . .", "")]            // an ordinary click: both saw it
    [InlineData("r l . . .", "")]             // the raw source heard it a frame early
    [InlineData("l r . . .", "")]             // ... or a frame late
    [InlineData("r . . . .", "2")]            // a quick tap only the raw source heard
    [InlineData("r r . . .", "2,3")]          // two of them
    [InlineData("rl r . . .", "3")]           // a click, then a quick tap
    [InlineData("l . . . r . . .", "6")]      // a press without a raw event does not swallow a later quick tap
    [InlineData("l l l . .", "")]             // no raw source at all: nothing is made up
    public void Quick_taps_are_the_raw_presses_the_library_never_saw(string frames, string expected)
    {
        var taps = new QuickTaps();
        var played = new List<int>();
        var steps = frames.Split(' ');
        for (int f = 0; f < steps.Length; f++)
        {
            int n = taps.Frame(f, steps[f].Count(c => c == 'r'), steps[f].Contains('l'));
            for (int i = 0; i < n; i++) played.Add(f);
        }
        Assert.Equal(expected, string.Join(",", played));
    }
}
