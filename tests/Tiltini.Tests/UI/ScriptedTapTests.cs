using System.Numerics;

namespace Tiltini.Tests.UI;

/// <summary>Scripted "tapObject" steps go through the event system's hit test, as a finger on the object's middle would.</summary>
public class ScriptedTapTests
{
    /// <summary>Plays a script as a window host does, with a mouse resting at <paramref name="mouse"/> that claims the pointer each frame.</summary>
    private static void Play(UITestScene s, string json, Vector2? mouse = null)
    {
        var script = InputScript.Parse(json);
        for (int i = 0; i < 4; i++)
        {
            if (mouse is { } m) s.Host.Input.pointerPosition = m;
            script.Apply(s.Runtime);
            s.Step();
        }
    }

    private static (ScrollRect list, Button[] rows) List(UITestScene s, List<string> log)
    {
        var list = UIFactory.ScrollView(s.Root, "List", Vector2.Zero, new Vector2(400, 400));
        list.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        list.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 10).Select(i =>
            UIFactory.Button(list.content, "Row" + i, null, null, Vector2.Zero, new Vector2(400, 100), () => log.Add("Row" + i))).ToArray();
        return (list, rows);
    }

    [Fact]
    public void ATappedRowOfAListIsClickedAndTheListStaysPut()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var (list, rows) = List(s, log);
        // The mouse rests elsewhere; the tap must not be released there and turn into a drag of the list.
        Play(s, """[ {"t": 0, "tapObject": "Row2"} ]""", mouse: new Vector2(540, 300));
        Assert.Equal(new[] { "Row2" }, log);
        Assert.Equal(0f, list.content!.anchoredPosition.Y, 0.01f);
        Assert.Equal(rows[2].gameObject, EventSystem.For(s.Runtime).currentSelectedGameObject);
    }

    [Fact]
    public void WhatLiesOnTopTakesTheTapAndARowClippedOutOfTheListTakesNone()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        List(s, log);   // rows 4 to 9 lie below the list's window, outside its mask
        using var capture = Log.Capture();
        Play(s, """[ {"t": 0, "tapObject": "Row7"} ]""");
        Assert.Empty(log);

        var dim = UIFactory.Button(s.Root, "Dim", null, null, Vector2.Zero, new Vector2(1080, 1920), () => log.Add("Dim"));
        Play(s, """[ {"t": 0, "tapObject": "Row1"} ]""");
        Assert.Equal(new[] { "Dim" }, log);
        Assert.True(capture.Contains(LogLevel.Warning, "Tap on Row1: Dim"));

        // A panel group that lets touches through uncovers the row again.
        dim.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Play(s, """[ {"t": 0, "tapObject": "Row1"} ]""");
        Assert.Equal(new[] { "Dim", "Row1" }, log);
    }
}
