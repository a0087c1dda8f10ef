using System.Collections;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>File and collection helpers of the bundle system.</summary>
public static class BundleTools
{
    /// <summary>The folder that contains the application's data folder.</summary>
    public static string GetBundleDirectory()
    {
        string data = Path.TrimEndingDirectorySeparator(EnginePaths.Data);
        return Path.GetDirectoryName(data) ?? data;
    }

    /// <summary>Files matching the pattern, depth first: a folder's files, then its sub-folders, the last listed first. Lazy.</summary>
    public static IEnumerable<string> GetFiles(string path, string searchPattern)
    {
        var folders = new Stack<string>();
        folders.Push(path);
        while (folders.Count > 0)
        {
            string folder = folders.Pop();
            string[] files;
            string[] subFolders;
            try
            {
                files = Directory.GetFiles(folder, searchPattern);
                subFolders = Directory.GetDirectories(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("BundleTools.GetFiles: " + e.Message);
                continue;
            }
            foreach (string file in files)
                yield return file;
            foreach (string subFolder in subFolders)
                folders.Push(subFolder);
        }
    }

    /// <summary>Bytes of all files in the folder and below; 0 when it does not exist.</summary>
    public static long GetDirectorySize(string path)
    {
        if (!Directory.Exists(path))
            return 0;
        long size = 0;
        foreach (string file in GetFiles(path, "*.*"))
        {
            try
            {
                size += new FileInfo(file).Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("BundleTools.GetDirectorySize: " + e.Message);
            }
        }
        return size;
    }

    /// <summary>Same count and equal elements pairwise in enumeration order.</summary>
    public static bool AreCollectionsEquivalent(ICollection first, ICollection second)
    {
        if (first.Count != second.Count)
            return false;
        var a = first.GetEnumerator();
        var b = second.GetEnumerator();
        while (a.MoveNext() && b.MoveNext())
        {
            if (!Equals(a.Current, b.Current))
                return false;
        }
        return true;
    }

    /// <summary>Equal elements pairwise, and both sequences end at the same step.</summary>
    public static bool AreEnumerablesEquivalent(IEnumerable first, IEnumerable second)
    {
        var a = first.GetEnumerator();
        var b = second.GetEnumerator();
        while (true)
        {
            bool hasA = a.MoveNext();
            bool hasB = b.MoveNext();
            if (hasA != hasB)
                return false;
            if (!hasA)
                return true;
            if (!Equals(a.Current, b.Current))
                return false;
        }
    }
}
