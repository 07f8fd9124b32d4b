/*
 * Holds the player's ownership lists, choices and settings in one DataSaveUser object, which
 * DataManager stores under the key GetName() returns. At start-up DataManager calls LoadData, then
 * NewData if the record reports no data; members that read DataSave need one of these to have
 * filled it. The named item methods forward to general ones, where the ItemKind picks the list to
 * work on. Changes to ownership, the background or the no-advert flag are saved at once, while
 * settings and the must-be-unlocked lists wait for the next save of the record.
 */
namespace Tiltini.Data;

/// <summary>The player's settings, nested in the record.</summary>
public sealed class DataSetting
{
    public bool Music;
    public bool Sound;
    public bool Vibrate;

    /// <summary>
    /// The setters change memory only; the new value is stored when the owning record is next
    /// saved, at the latest on a pause or quit that reaches DataManager.
    /// </summary>
    public void SetSoundState(bool status) => Sound = status;
    public void SetMusicState(bool status) => Music = status;
    public void SetVibratecState(bool status) => Vibrate = status;
}

/// <summary>The stored state of the player record; its fields are exactly the stored members.</summary>
public sealed class DataSaveUser : INormalizable
{
    public bool isNoAd;
    public int bgID;
    public int glassID;
    public List<int> listToppingUnlock = new();
    public List<int> listBgUnlock = new();
    public List<int> listGlassUnlock = new();
    public List<int> listDecorateUnlock = new();
    public DataSetting dataSetting = new();
    public List<int> toppingMustBeUnlock = new();
    public List<int> glassMustBeUnlock = new();
    public List<int> bggMustBeUnlock = new();
    public List<int> decorMustBeUnlock = new();

    // A member written as null reads as absent.
    void INormalizable.Normalize()
    {
        // The field initialisers cover a member that is missing, but a null assigned while
        // decoding replaces them. Only nulls are filled here, so lists that were read keep their
        // ids.
        listToppingUnlock ??= new(); listBgUnlock ??= new(); listGlassUnlock ??= new(); listDecorateUnlock ??= new();
        dataSetting ??= new();
        toppingMustBeUnlock ??= new(); glassMustBeUnlock ??= new(); bggMustBeUnlock ??= new(); decorMustBeUnlock ??= new();
    }
}

/// <summary>
/// The player record: what the player owns, the chosen background and glass, the no-adverts flag
/// and the settings. Operations that change ownership or the background save the whole record.
/// </summary>
public sealed class DataUser : GameData
{
    private DataSaveUser? dataSave;

    /// <summary>
    /// The "!" only quiets the compiler: before a load or NewData has filled the record this
    /// returns null, so check HasRecord or use "?." when that is possible.
    /// </summary>
    public DataSaveUser DataSave { get => dataSave!; set => dataSave = value; }
    public bool HasRecord => dataSave is not null;

    public override void SaveData()
    {
        // With no record there is nothing to write, so a save on an early pause leaves the stored
        // value as it is.
        if (dataSave is null) return;
        DataManager.Instance.SaveData(dataSave, GetName());
    }

    /// <summary>
    /// Gives null both when nothing is stored and when the value could not be decoded.
    /// </summary>
    public override void LoadData() => dataSave = DataManager.Instance.LoadData<DataSaveUser>(GetName());

    public override void NewData()
    {
        // Ids equal catalogue positions, so a new player starts with the second background and the
        // first glass.
        var d = new DataSaveUser { isNoAd = false, bgID = 1, glassID = 0 };
        var dm = DataManager.Instance;
        foreach (var kind in ItemKind.All)
        {
            var items = kind.Items(dm);
            var owned = kind.Owned(d);
            // The position is stored as the id, which holds because ContentLoader rejects a
            // catalogue where they differ. Items with StartsLocked false, true, false give 0 and
            // 2, or 0, 1 and 2 in debug mode.
            for (int i = 0; i < items.Count; i++)
                if (Core.Master.Instance.isDebug) owned.Add(i);
                else if (!items[i].StartsLocked) owned.Add(i);
        }
        d.dataSetting.Music = true;
        d.dataSetting.Sound = true;
        d.dataSetting.Vibrate = true;
        // Assigned last, so an exception above leaves the previous value in place. Nothing is
        // written to storage here.
        dataSave = d;
    }

    public bool HasNoAd() => DataSave.isNoAd;
    public void SetNoAd(bool isNoAd) { DataSave.isNoAd = isNoAd; SaveData(); }

    /// <summary>The player owns the item from now on (saved at once).</summary>
    public void Unlock(ItemKind kind, int id) { kind.Owned(DataSave).Add(id); SaveData(); }
    /// <summary>The player no longer owns the item (saved at once).</summary>
    public void Lock(ItemKind kind, int id) { kind.Owned(DataSave).Remove(id); SaveData(); }
    public bool IsUnlocked(ItemKind kind, int id) => kind.Owned(DataSave).Contains(id);
    /// <summary>
    /// Unlike Unlock, this does not save; the id stays in memory until something saves the record.
    /// </summary>
    public void AddMustBeUnlocked(ItemKind kind, int id) => kind.MustBeUnlocked(DataSave).Add(id);
    public bool MustBeUnlocked(ItemKind kind, int id) => kind.MustBeUnlocked(DataSave).Contains(id);

    public void UnlockTopping(int id) => Unlock(ItemKind.Topping, id);
    public void UnlockBg(int id) => Unlock(ItemKind.Background, id);
    public void UnlockDecorate(int id) => Unlock(ItemKind.Decor, id);
    public void UnlockGlass(int id) => Unlock(ItemKind.Glass, id);

    public void LockTopping(int id) => Lock(ItemKind.Topping, id);
    public void LockBg(int id) => Lock(ItemKind.Background, id);
    public void LockDecorate(int id) => Lock(ItemKind.Decor, id);
    public void LockGlass(int id) => Lock(ItemKind.Glass, id);

    public void MBU_AddToppingUnlock(int id) => AddMustBeUnlocked(ItemKind.Topping, id);
    public void MBU_AddGlassUnlock(int id) => AddMustBeUnlocked(ItemKind.Glass, id);
    public void MBU_AddBgUnlock(int id) => AddMustBeUnlocked(ItemKind.Background, id);
    public void MBU_AddDecorUnlock(int id) => AddMustBeUnlocked(ItemKind.Decor, id);

    public bool MBU_IsContainsTopping(int id) => MustBeUnlocked(ItemKind.Topping, id);
    public bool MBU_IsContainsBG(int id) => MustBeUnlocked(ItemKind.Background, id);
    public bool MBU_IsContainsDecor(int id) => MustBeUnlocked(ItemKind.Decor, id);
    public bool MBU_IsContainsGlass(int id) => MustBeUnlocked(ItemKind.Glass, id);

    public void ChangeBg(int id) { DataSave.bgID = id; SaveData(); }

    public bool IsToppingUnlock(int id) => IsUnlocked(ItemKind.Topping, id);
    public bool IsBgUnlock(int id) => IsUnlocked(ItemKind.Background, id);
    public bool IsGlassUnlock(int id) => IsUnlocked(ItemKind.Glass, id);
    public bool IsDecorateUnlock(int id) => IsUnlocked(ItemKind.Decor, id);
}

/// <summary>Saved shapes the framework declares for other games; this one never stores them.</summary>
public sealed class CurrencySave
{
    public List<int> dataList = new();
}

public sealed class LevelSaveData
{
    public int id;
    public int enemyLeft;
    public int Id => id;
    public int EnemyLeft => enemyLeft;
}

public sealed class LevelSave
{
    public int currentLevel;
    public int highestLevel;
    public List<LevelSaveData> dataList = new();

    /// <summary>
    /// Needed because declaring the constructor below removes the implicit one; both levels start
    /// at 0.
    /// </summary>
    public LevelSave() { }
    public LevelSave(int currentLevelId, int highestLevelId) { currentLevel = currentLevelId; highestLevel = highestLevelId; }
}
