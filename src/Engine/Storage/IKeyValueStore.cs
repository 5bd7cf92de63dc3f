namespace PuzzleIsland.Engine;

/// <summary>A persistent store of ints and strings by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes out; stores that write on every change may do nothing here.</summary>
    void Save();
}
