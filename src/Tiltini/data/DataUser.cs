/*
 * Holds the player's record in memory and moves it to and from the data store. DataUser wraps one
 * DataSaveUser, which either LoadData reads back or NewData builds from the catalogues; one of
 * them, or the DataSave setter, must run before the other operations, which dereference the record
 * unchecked. Ownership is kept as lists of ids, and NewData fills them with positions in the
 * catalogue lists, so reordering a catalogue changes what an existing save means. SaveData writes
 * the whole record at once, so it also carries out any earlier change that was made in memory
 * only.
 */
namespace Tiltini.Data;

/// <summary>The player's settings, nested in the record.</summary>
public sealed class DataSetting
{
    public bool Music;
    public bool Sound;
    public bool Vibrate;

    /// <summary>
    /// These setters change memory only; the new value reaches storage at the next
    /// DataUser.SaveData.
    /// </summary>
    public void SetSoundState(bool status) => Sound = status;
    public void SetMusicState(bool status) => Music = status;
    public void SetVibratecState(bool status) => Vibrate = status;
}

/// <summary>The stored state of the player record; its fields are exactly the stored members.</summary>
public sealed class DataSaveUser : INormalizable
{
    /// <summary>
    /// SaveCodec stores public fields under their own names, so renaming one makes its value in
    /// existing saves unreadable.
    /// </summary>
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
        // SaveCodec.FromJson calls this after deserializing. Absent members already keep their
        // initializers, so only an explicit null needs replacing, before a Contains or Add would
        // throw on it.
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
    /// The getter hides the null state from the compiler: with no record it returns null, so test
    /// HasRecord or use a null-conditional access first.
    /// </summary>
    public DataSaveUser DataSave { get => dataSave!; set => dataSave = value; }
    public bool HasRecord => dataSave is not null;

    public override void SaveData()
    {
        // With no record there is nothing to write, and whatever is already stored stays as it is.
        if (dataSave is null) return;
        DataManager.Instance.SaveData(dataSave, GetName());
    }

    /// <summary>
    /// Replaces the whole in-memory record, dropping unsaved changes. The key is the class name, so
    /// renaming DataUser would orphan existing saves.
    /// </summary>
    public override void LoadData() => dataSave = DataManager.Instance.LoadData<DataSaveUser>(GetName());

    /// <summary>
    /// Builds the starting record in memory without saving it. A catalogue that is missing leaves
    /// its unlock list empty.
    /// </summary>
    public override void NewData()
    {
        var d = new DataSaveUser { isNoAd = false, bgID = 1, glassID = 0 };
        var dm = DataManager.Instance;
        var toppings = dm.GetAsset<Topping>();
        var glasses = dm.GetAsset<Glass>();
        var decorations = dm.GetAsset<Decorate>();
        var backgrounds = dm.GetAsset<Background>();
        if (Core.Master.Instance.isDebug)
        {
            // Debug mode owns everything: a count of 3 adds ids 0, 1 and 2.
            AddAll(d.listToppingUnlock, toppings?.GetCount() ?? 0);
            AddAll(d.listGlassUnlock, glasses?.GetCount() ?? 0);
            AddAll(d.listDecorateUnlock, decorations?.GetCount() ?? 0);
            AddAll(d.listBgUnlock, backgrounds?.GetCount() ?? 0);
        }
        else
        {
            if (toppings is not null) AddFree(d.listToppingUnlock, toppings.toppingContents, static c => c.isLock);
            if (glasses is not null) AddFree(d.listGlassUnlock, glasses.glassContents, static c => c.isLock);
            if (decorations is not null) AddFree(d.listDecorateUnlock, decorations.decorateContents, static c => c.isLock);
            if (backgrounds is not null) AddFree(d.listBgUnlock, backgrounds.backgroundContents, static c => c.isLock);
        }
        d.dataSetting.Music = true;
        d.dataSetting.Sound = true;
        d.dataSetting.Vibrate = true;
        dataSave = d;
    }

    private static void AddAll(List<int> into, int count)
    {
        for (int i = 0; i < count; i++) into.Add(i);
    }

    /// <summary>
    /// Adds the index, not the item: lock flags false, true, false give ids 0 and 2.
    /// </summary>
    private static void AddFree<TItem>(List<int> into, List<TItem> items, Func<TItem, bool> isLocked)
    {
        for (int i = 0; i < items.Count; i++)
            if (!isLocked(items[i])) into.Add(i);
    }

    public bool HasNoAd() => DataSave.isNoAd;
    public void SetNoAd(bool isNoAd) { DataSave.isNoAd = isNoAd; SaveData(); }

    public void UnlockTopping(int id) { DataSave.listToppingUnlock.Add(id); SaveData(); }
    public void UnlockBg(int id) { DataSave.listBgUnlock.Add(id); SaveData(); }
    public void UnlockDecorate(int id) { DataSave.listDecorateUnlock.Add(id); SaveData(); }
    public void UnlockGlass(int id) { DataSave.listGlassUnlock.Add(id); SaveData(); }

    /// <summary>
    /// Remove takes out the first match and does nothing for an id that is not listed; the record
    /// is saved either way.
    /// </summary>
    public void LockTopping(int id) { DataSave.listToppingUnlock.Remove(id); SaveData(); }
    public void LockBg(int id) { DataSave.listBgUnlock.Remove(id); SaveData(); }
    public void LockDecorate(int id) { DataSave.listDecorateUnlock.Remove(id); SaveData(); }
    public void LockGlass(int id) { DataSave.listGlassUnlock.Remove(id); SaveData(); }

    /// <summary>
    /// Unlike the Unlock methods, these do not save, so an added id is lost on exit unless a later
    /// operation calls SaveData.
    /// </summary>
    public void MBU_AddToppingUnlock(int id) => DataSave.toppingMustBeUnlock.Add(id);
    public void MBU_AddGlassUnlock(int id) => DataSave.glassMustBeUnlock.Add(id);
    public void MBU_AddBgUnlock(int id) => DataSave.bggMustBeUnlock.Add(id);
    public void MBU_AddDecorUnlock(int id) => DataSave.decorMustBeUnlock.Add(id);

    public bool MBU_IsContainsTopping(int id) => DataSave.toppingMustBeUnlock.Contains(id);
    public bool MBU_IsContainsBG(int id) => DataSave.bggMustBeUnlock.Contains(id);
    public bool MBU_IsContainsDecor(int id) => DataSave.decorMustBeUnlock.Contains(id);
    public bool MBU_IsContainsGlass(int id) => DataSave.glassMustBeUnlock.Contains(id);

    public void ChangeBg(int id) { DataSave.bgID = id; SaveData(); }

    public bool IsToppingUnlock(int id) => DataSave.listToppingUnlock.Contains(id);
    public bool IsBgUnlock(int id) => DataSave.listBgUnlock.Contains(id);
    public bool IsGlassUnlock(int id) => DataSave.listGlassUnlock.Contains(id);
    public bool IsDecorateUnlock(int id) => DataSave.listDecorateUnlock.Contains(id);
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
    /// <summary>
    /// SaveCodec drops properties, so only the fields behind these would be written.
    /// </summary>
    public int Id => id;
    public int EnemyLeft => enemyLeft;
}

public sealed class LevelSave
{
    public int currentLevel;
    public int highestLevel;
    public List<LevelSaveData> dataList = new();

    /// <summary>
    /// Lets a serializer create the object empty and then set its fields; the other constructor's
    /// parameter names match no field.
    /// </summary>
    public LevelSave() { }
    public LevelSave(int currentLevelId, int highestLevelId) { currentLevel = currentLevelId; highestLevel = highestLevelId; }
}
