namespace Tiltini.Core.UI;

/// <summary>
/// The scene's registry of screens and popups by class name. At its first frame it registers and hides
/// them all and shows its first screen (the drink's game screen unless the scene says otherwise); it sends
/// the back key to popups first (last to first), then screens. Showing one never hides another.
/// </summary>
public class UIManager : MonoSingleton<UIManager>
{
    /// <summary>
    /// The class name of the screen shown at start-up. A scene without the game screen names its own, so
    /// that its screen keeps its true name and lookups by type still tell the screens apart.
    /// </summary>
    public string firstScreen = "GameScreen";

    public ScreenBase[] arrScreens = Array.Empty<ScreenBase>();
    public Dictionary<string, ScreenBase> dicScreens = new();
    public PopupBase[] arrPopups = Array.Empty<PopupBase>();
    public Dictionary<string, PopupBase> dicPopups = new();

    protected override void Start() => OnInit();

    public void OnInit()
    {
        foreach (var screen in arrScreens)
        {
            if (screen is null) continue;
            string name = screen.GetName();
            if (dicScreens.ContainsKey(name))
            {
                Log.Error("Invalid screen name " + name + " of gameObject " + screen.gameObject.name);
                continue;
            }
            dicScreens[name] = screen;
        }
        foreach (var screen in arrScreens) Safe(() => screen?.OnInit());
        foreach (var popup in arrPopups)
        {
            if (popup is null) continue;
            dicPopups.TryAdd(popup.GetName(), popup);
        }
        foreach (var popup in arrPopups) Safe(() => popup?.OnInit());
        ShowScreen(firstScreen);
    }

    private static void Safe(Action a)
    {
        try { a(); } catch (Exception e) { FrameWorkUtility.Log(e); }
    }

    public void OnRelease()
    {
        foreach (var screen in arrScreens) screen?.OnRelease();
    }

    private static string Key<T>() => typeof(T).Name;

    private ScreenBase? FindScreen(string name) => dicScreens.TryGetValue(name, out var s) ? s : null;
    private PopupBase? FindPopup(string name) => dicPopups.TryGetValue(name, out var p) ? p : null;

    /// <summary>Shows the screen registered under <paramref name="name"/>; logs "Invalid screen NAME" when there is none.</summary>
    public ScreenBase? ShowScreen(string name)
    {
        var s = FindScreen(name);
        if (s is null)
        {
            Log.Error("Invalid screen " + name);
            return null;
        }
        s.OnShow();
        return s;
    }

    public T? ShowScreen<T>() where T : ScreenBase
    {
        var s = FindScreen(Key<T>());
        if (s is null)
        {
            Log.Error("Invalid screen " + Key<T>());
            return null;
        }
        s.OnShow();
        return s as T;
    }

    public T? HideScreen<T>() where T : ScreenBase
    {
        var s = FindScreen(Key<T>());
        if (s is null) return null;
        s.OnHide();
        return s as T;
    }

    public T? GetScreen<T>() where T : ScreenBase => FindScreen(Key<T>()) as T;

    /// <summary>The first registered screen that offers <typeparamref name="T"/>: for code that knows what it needs of a screen, not which one it is.</summary>
    public T? GetScreenOf<T>() where T : class
    {
        foreach (var s in dicScreens.Values)
            if (s is T t) return t;
        return null;
    }

    public T? ShowPopup<T>() where T : PopupBase
    {
        var p = FindPopup(Key<T>());
        if (p is null) return null;
        p.OnShow();
        return p as T;
    }

    public T? HidePopup<T>() where T : PopupBase
    {
        var p = FindPopup(Key<T>());
        if (p is null) return null;
        p.OnHide();
        return p as T;
    }

    public T? GetPopup<T>() where T : PopupBase => FindPopup(Key<T>()) as T;

    protected override void Update()
    {
        if (!Input.backKeyDown) return;
        for (int i = arrPopups.Length - 1; i >= 0; i--)
            if (arrPopups[i] is { } p && p.OnBack()) return;
        for (int i = arrScreens.Length - 1; i >= 0; i--)
            if (arrScreens[i] is { } s && s.OnBack()) return;
    }
}
