using System.Text;

namespace Tiltini.Knife.Profile;

/// <summary>
/// The player's name as the game keeps it: trimmed, at most <see cref="MaxLength"/> characters, and only
/// characters the game's font can draw (others would show as question marks). Labels show it as plain
/// text, so markup typed into a name is shown as typed.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 16;
    public const string Default = "NoName";

    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var assets = Runtime.CurrentOrNull?.GetService<RenderAssets>();
        var sb = new StringBuilder(typed.Length);
        foreach (var rune in typed.Trim().EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            int cp = rune.Value;
            if (assets is not null && !(assets.Font.TryGet(cp, out _) && assets.FontBold.TryGet(cp, out _))) continue;
            if (assets is null && cp > 0x7E) continue;
            sb.Append(rune.ToString());
        }
        var name = sb.ToString().Trim();
        if (name.Length > MaxLength) name = name[..MaxLength].TrimEnd();
        return name;
    }

    /// <summary>The stored name, cleaned (a name stored by an older version may hold anything).</summary>
    public static string Stored()
    {
        var name = Clean(Prefs.GetString(KnifeKeys.YourName, Default));
        return name.Length == 0 ? Default : name;
    }
}
