namespace Tiltini.Knife;

/// <summary>From which level a fruit or bomb kind may appear, and the announcement shown when it does.</summary>
public sealed class IndexLevelFruits(int index, int level, GameObject? boxShow)
{
    public int index = index;
    public int level = level;
    public GameObject? boxShow = boxShow;
}

/// <summary>The cocktail pictures unlocked from a level on.</summary>
public sealed class LevelCocktail(int level, List<Sprite> listCocktail)
{
    public int level = level;
    public List<Sprite> listCocktail = listCocktail;
}

/// <summary>The badge earned past a level.</summary>
public sealed class LevelBadge(int level, Sprite badge)
{
    public int level = level;
    public Sprite badge = badge;
}

/// <summary>A sound that belongs to one knife number.</summary>
public sealed class AudioWeapon(int index, AudioClip? audio)
{
    public int index = index;
    public AudioClip? audio = audio;
}

/// <summary>The mode's preference keys.</summary>
public static class KnifeKeys
{
    public const string First = "first";
    public const string LevCount = "LevCount";
    public const string IndexAvatar = "IndexAvatar";
    public const string Coins = "Coins";
    public const string KnifeSel = "KnifeSel";
    public const string YourName = "yourName";
    public const string UseMyImage = "UseMyImage";

    /// <summary>The ownership key of knife <paramref name="knife"/> ("KnifeSel3").</summary>
    public static string Owned(int knife) => KnifeSel + knife.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Stored values are read through here, healed to what the mode can play with; the stored value itself
    // stays as it is until the game writes the key again (the next level, a profile save).

    /// <summary>The current level number: at least 1 (a store without it, or with 0 or less, plays level 1).</summary>
    public static int Level => Math.Max(1, Prefs.GetInt(LevCount, 1));

    /// <summary>
    /// The stored avatar number (1-based) when it names one of <paramref name="count"/> avatars, avatar 1 when
    /// it names none, and <paramref name="absent"/> when nothing is stored.
    /// </summary>
    public static int Avatar(int count, int absent = 1)
    {
        if (!Prefs.HasKey(IndexAvatar)) return absent;
        int n = Prefs.GetInt(IndexAvatar, 1);
        return n >= 1 && n <= Math.Max(1, count) ? n : 1;
    }
}

/// <summary>The states of the camera's animator: the menu overlay shows in the first, the level plays in the second.</summary>
public static class KnifeCamera
{
    public const string MenuState = "ManiMenuIntro", PlayState = "ManiPlay";
}

/// <summary>Advert placements of the mode.</summary>
public static class KnifePlacements
{
    public const string Cut = "blendaria", NoThanks = "nothanks", Continue = "continue", Buy = "buid",
        ContinueByCoin = "continuebycoin", EndGame = "endgame", NextLevel = "nextr_lv", Close = "close", No = "no", Back = "back";
}

/// <summary>
/// The kind draws of the mode. A kind is locked while the level is below its unlock level; the draws
/// repeat until an open kind comes up, but only so often: a list whose kinds are all locked (or a
/// table that locks nearly all of them) must not hang the game.
/// </summary>
public static class KindDraw
{
    /// <summary>Draws before the first open kind in list order is taken instead.</summary>
    public const int MaxDraws = 64;

    /// <summary>Whether kind <paramref name="kind"/> may appear at <paramref name="level"/>: the first entry for it decides.</summary>
    public static bool IsOpen(IReadOnlyList<IndexLevelFruits>? table, int kind, int level)
    {
        if (table is null) return true;
        for (int i = 0; i < table.Count; i++)
            if (table[i].index == kind) return level >= table[i].level;
        return true;
    }

    /// <summary>
    /// Starts from <paramref name="first"/> and draws again with <paramref name="draw"/> while the kind is
    /// locked. After <see cref="MaxDraws"/> draws the first open kind of 0..count-1 is taken; when none is
    /// open, the one that opens first.
    /// </summary>
    public static int Open(IReadOnlyList<IndexLevelFruits>? table, int count, int level, int first, Func<int> draw, string what)
    {
        int kind = first;
        for (int n = 0; n < MaxDraws; n++)
        {
            if (IsOpen(table, kind, level)) return kind;
            kind = draw();
        }
        for (int k = 0; k < count; k++)
            if (IsOpen(table, k, level)) return k;
        int best = 0, bestLevel = int.MaxValue;
        for (int k = 0; k < count; k++)
        {
            int open = OpenLevel(table, k);
            if (open < bestLevel) { bestLevel = open; best = k; }
        }
        Log.Warning($"Blendaria: every {what} kind is locked at level {level}; kind {best} is used");
        return best;
    }

    private static int OpenLevel(IReadOnlyList<IndexLevelFruits>? table, int kind)
    {
        if (table is null) return 0;
        for (int i = 0; i < table.Count; i++)
            if (table[i].index == kind) return table[i].level;
        return 0;
    }
}
