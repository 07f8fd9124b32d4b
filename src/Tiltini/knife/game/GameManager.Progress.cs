using Tiltini.Knife.Profile;
namespace Tiltini.Knife.Game;

public sealed partial class GameManager
{
    partial void OnSceneInitialised()
    {
        // The stored profile is the one in memory: a later save keeps the avatar the player has.
        Modules.indexAvatar = LeadBoard.StoredAvatar(Modules.indexAvatar);
        Modules.useMyAvatar = Prefs.GetInt(KnifeKeys.UseMyImage, 0);
        Modules.UpdateListCocktailNow();
        Modules.CheckNewBadge();
    }

    partial void OnNextLevel()
    {
        mineRankBar?.GetComponent<MineRankController>()?.CallReload(false);
        Modules.UpdateListCocktailNow();
        Modules.CheckNewBadge();
        Modules.CheckShowNewFruits();
    }
}
