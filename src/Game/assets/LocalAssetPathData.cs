namespace Zeph.Game.Assets;

/// <summary>One file of the local asset path list: its name and its local path (none when there is no local copy).</summary>
public class LocalAssetPathData
{
    /// <summary>Called with the file's name and local path.</summary>
    public delegate void LocalAssetPathDelegate(string? fileName, string? filePath);

    public string? FileName;
    public string? FilePath;

    /// <summary>Subscribers waiting for the file; not saved.</summary>
    public event LocalAssetPathDelegate? FileLoaded;

    internal bool HasSubscribers => FileLoaded is not null;

    /// <summary>Raises <see cref="FileLoaded"/> with the entry's name and path when it has subscribers.</summary>
    public void CallLoad() => FileLoaded?.Invoke(FileName, FilePath);
}
