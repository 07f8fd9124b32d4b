namespace Tiltini.Knife.UI;

/// <summary>The short notice of the mode ("Not enough GOLD"): shown 1.5 s; a call while one shows is dropped.</summary>
public sealed class Noti : Component
{
    public GameObject? NotiGO;
    public Text? tmpNotiContent;
    [NotCopied] private bool isShow;

    // The live one of the running game: the scene's, until the next scene's replaces it.
    private static readonly PerRuntime<Noti?> Live = new();

    public static Noti? instance => Live.Value is { } n && n.IsAlive() ? n : null;

    public bool IsShown => isShow;

    protected override void Awake()
    {
        if (instance is { } other && other != this) { Destroy(gameObject); return; }
        Live.Value = this;
    }

    public void SetContent(string content)
    {
        if (isShow) return;
        isShow = true;
        if (tmpNotiContent is not null) tmpNotiContent.text = content;
        NotiGO?.SetActive(true);
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), 1.5f);
    }

    public void Hide()
    {
        isShow = false;
        NotiGO?.SetActive(false);
    }

    public static void Show(string content) => instance?.SetContent(content);
}
