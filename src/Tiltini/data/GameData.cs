using System.Collections;

namespace Tiltini.Data;

/// <summary>Base of read-only catalogue assets registered with the data store.</summary>
public abstract class GameAsset
{
}

/// <summary>The life cycle of a persisted record.</summary>
public interface IGameData
{
    void Initiate();
    void NewData();
    void UpdateData();
    void Delete();
    void SaveData();
    void LoadData();
    bool HasData();
    bool HasUpdateData();
    IEnumerator ProcessData();
    string GetName();
}

/// <summary>A persisted record: a scene component whose saved state lives under its class name.</summary>
public abstract class GameData : Component, IGameData
{
    public virtual void Initiate() { }
    public virtual void NewData() { }
    public virtual void UpdateData() { }
    public virtual void Delete() { }
    public virtual void SaveData() { }
    public virtual void LoadData() { }
    public virtual bool HasData() => DataManager.Instance.HasData(GetName());
    public virtual bool HasUpdateData() => false;

    public virtual IEnumerator ProcessData()
    {
        yield return null;
    }

    /// <summary>The record's class name, which is also its preference key.</summary>
    public virtual string GetName() => GetType().Name;
}
