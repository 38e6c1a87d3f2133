namespace StripSort.Engine.Storage;

/// <summary>Whole-file text access in the persistent data folder and the installation data folder.</summary>
public sealed class FileStore
{
    public FileStore(string persistentDataPath, string installDataPath)
    {
        this.persistentDataPath = persistentDataPath;
        this.installDataPath = installDataPath;
    }

    public string persistentDataPath { get; }

    public string installDataPath { get; }
}
