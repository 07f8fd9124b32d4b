using Tiltini.Knife.Profile;

namespace Tiltini.Knife.Game;

public sealed partial class GameManager
{
    partial void OnSceneInitialised()
    {
        // The stored profile is the one in memory: a later save keeps the avatar the player has.
        knifeState.indexAvatar = knifeState.StoredAvatar(knifeState.indexAvatar);
        knifeState.useMyAvatar = Prefs.GetInt(KnifeKeys.UseMyImage, 0);
        knifeState.UpdateListCocktailNow();
        knifeState.CheckNewBadge();
    }

    partial void OnNextLevel()
    {
        mineRankBar?.GetComponent<MineRankController>()?.CallReload(false);
        knifeState.UpdateListCocktailNow();
        knifeState.CheckNewBadge();
        knifeState.CheckShowNewFruits();
    }
}
