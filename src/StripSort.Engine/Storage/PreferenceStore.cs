namespace StripSort.Engine.Storage;

/// <summary>Integer and float preferences under text keys, persisted as a small JSON file.</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string? path) { }

    public int GetInt(string key, int defaultValue = 0) => defaultValue;

    public void SetInt(string key, int value) { }

    public float GetFloat(string key, float defaultValue = 0f) => defaultValue;

    public void SetFloat(string key, float value) { }

    public bool HasKey(string key) => false;

    public void DeleteKey(string key) { }

    public void DeleteAll() { }

    /// <summary>Writes the file if anything changed since the last flush.</summary>
    public void Flush() { }
}
