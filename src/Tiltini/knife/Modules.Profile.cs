using System.Collections;

namespace Tiltini.Knife;

public static partial class Modules
{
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
