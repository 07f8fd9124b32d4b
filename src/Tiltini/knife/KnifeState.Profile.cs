using System.Collections;

namespace Tiltini.Knife;

public sealed partial class KnifeState
{
    /// <summary>The stored avatar number, healed to one of the scene's avatars.</summary>
    public int StoredAvatar(int absent = 1) => KnifeKeys.Avatar(listAvatarChoose?.Count ?? 0, absent);

    /// <summary>Built-in avatar number <paramref name="n"/> (1-based), or the first for a number out of range.</summary>
    public Sprite? Avatar(int n)
    {
        var list = listAvatarChoose;
        if (list is null || list.Count == 0) return null;
        return list[n >= 1 && n <= list.Count ? n - 1 : 0];
    }

    /// <summary>Would post the level to the online ranking and call back whether it can be asked; there is none, so it never calls back.</summary>
    public static IEnumerator PostScore(Action<bool> callBack)
    {
        _ = callBack;
        yield break;
    }

    /// <summary>Would send the own picture to the online ranking.</summary>
    public static IEnumerator UpAvatar(ITexture tex)
    {
        _ = tex;
        yield return new WaitForSeconds(0.1f);
    }
}
