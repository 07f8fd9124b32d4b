using System.Text;

namespace Tiltini.Knife.Profile;

/// <summary>
/// The player's name as the game keeps it: trimmed, at most <see cref="MaxLength"/> characters, and only
/// characters the game's font can draw (typing refuses the others, with a notice). Labels show it as plain
/// text, so markup typed into a name is shown as typed.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 16;
    public const string Default = "NoName";

    /// <summary>The notice when a typed character is left out of the name.</summary>
    public const string CannotDraw = "That letter cannot be shown in a name";

    /// <summary>Whether a name may hold the character: the game's font draws it in both weights (not as its box).</summary>
    public static bool CanDraw(Rune rune)
    {
        if (Rune.IsControl(rune)) return false;
        var assets = Runtime.CurrentOrNull?.GetService<RenderAssets>();
        int cp = rune.Value;
        if (assets is null) return cp <= 0x7E;
        return assets.Font.TryGet(cp, out _) && assets.FontBold.TryGet(cp, out _);
    }

    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new StringBuilder(typed.Length);
        foreach (var rune in typed.Trim().EnumerateRunes())
            if (CanDraw(rune)) sb.Append(rune.ToString());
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
