using System.Text;
using System.Threading;
using System.Xml;
using System.Xml.Serialization;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// Reads and writes a plain data record as an XML file in the persistent data folder. Writes go through a
/// temporary file that replaces the old one; a file that cannot be read or parsed is kept aside as ".bad".
/// A write made in a frame serializes its record at once and leaves the disk to a worker; the frame ends once the
/// file is written. One made in a frame while a worker is still building the record's serializer does not wait for
/// it: it is kept, and carried out at the end of the first frame that finds the serializer built (or when the loop
/// stops). Meanwhile a read or an existence check of that file carries it out first, so each answers as after the
/// write. Only the main thread reads and writes through it; workers only build serializers and write bytes.
/// </summary>
internal static class XmlSaveFile
{
    private const int kIdle = 0;
    private const int kBuilding = 1;

    // Kept writes and writes on their way to the disk, by full path, in the order they were made.
    private static readonly List<KeptWrite> s_kept = [];
    private static readonly List<DiskWrite> s_onDisk = [];

    private static readonly XmlWriterSettings s_writerSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
    };

    /// <summary>The file's path in the persistent data folder.</summary>
    public static string PathOf(string fileName) => EnginePaths.PersistentData + "/" + fileName;

    /// <summary>
    /// The record held by the file; none when there is no file. A file that cannot be read or parsed is kept
    /// aside, with the failure logged as an error, and gives none.
    /// </summary>
    public static T? Read<T>(string path, string owner) where T : class
    {
        if (!Exists(path))
            return null;
        try
        {
            byte[] bytes = SafeFile.ReadAllBytes(path, SafeFile.MaxDataBytes);
            return Parse<T>(bytes) ?? throw new InvalidDataException("the file holds no " + typeof(T).Name);
        }
        catch (Exception e) when (IsDataFailure(e))
        {
            EngineLog.Exception(e, owner + " could not read " + path);
            if (SafeFile.KeepAsBad(path))
                EngineLog.Error(owner + " kept the unreadable file as " + SafeFile.BadPath(path));
            else
                EngineLog.Error(owner + " could not keep the unreadable file " + path + " aside");
            return null;
        }
    }

    /// <summary>The record in the text; none, with the failure logged, when it is not such a record.</summary>
    public static T? ParseText<T>(string text, string owner) where T : class
    {
        try
        {
            return Parse<T>(Encoding.UTF8.GetBytes(text)) ?? throw new InvalidDataException("the text holds no " + typeof(T).Name);
        }
        catch (Exception e) when (IsDataFailure(e))
        {
            EngineLog.Exception(e, owner + " rejected the text");
            return null;
        }
    }

    /// <summary>Whether the file exists, a write of it still kept or under way carried out first.</summary>
    public static bool Exists(string path)
    {
        CarryOutKept(path);
        return File.Exists(path);
    }

    /// <summary>
    /// Writes the record; true on success, or when the write is kept until its serializer is built or its bytes are
    /// on their way to the disk (its outcome is then known by the end of the frame). <paramref name="written"/> is
    /// called once the file holds the record. A failure is logged and leaves the old file as it was.
    /// </summary>
    public static bool Write<T>(string path, T record, string owner, Action? written = null) where T : class
    {
        string full = Path.GetFullPath(path);
        int kept = IndexOf(s_kept, full);
        if (Build<T>.State == kBuilding && EngineContext.Current is { IsInFrame: true } context)
        {
            // A later write of the file replaces the kept one, as it would replace the file.
            if (kept >= 0)
            {
                s_kept[kept] = new KeptWrite<T>(full, path, record, owner, written);
                return true;
            }
            s_kept.Add(new KeptWrite<T>(full, path, record, owner, written));
            if (s_kept.Count == 1)
                context.AddFrameEndWork(CarryOutBuilt);
            return true;
        }
        if (kept >= 0)
            s_kept.RemoveAt(kept);
        return WriteNow(full, path, record, owner, written);
    }

    /// <summary>
    /// Serializes the record here; in a frame the bytes go to the disk on a worker thread and the frame ends once
    /// they are written, so the file is in place after the frame as after a write made at once.
    /// </summary>
    private static bool WriteNow<T>(string fullPath, string path, T record, string owner, Action? written) where T : class
    {
        byte[] bytes;
        try
        {
            bytes = Serialize(record);
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Exception(e, owner + " could not write " + path);
            return false;
        }
        FinishDiskWrite(fullPath);
        if (EngineContext.Current is { IsInFrame: true } context)
        {
            var disk = Task.Factory.StartNew(() => WriteBytes(path, bytes), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            s_onDisk.Add(new DiskWrite(fullPath, path, owner, written, disk));
            if (s_onDisk.Count == 1)
                context.AddFrameEndWork(FinishDiskWrites);
            return true;
        }
        try
        {
            SafeFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, owner + " could not write " + path);
            return false;
        }
        written?.Invoke();
        return true;
    }

    private static Exception? WriteBytes(string path, byte[] bytes)
    {
        try
        {
            SafeFile.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception e)
        {
            // On a worker every failure is handed back, to be logged as the write's failure.
            return e;
        }
    }

    private static bool Report(Exception? failure, string path, string owner, Action? written)
    {
        if (failure is not null)
        {
            EngineLog.Exception(failure, owner + " could not write " + path);
            return false;
        }
        written?.Invoke();
        return true;
    }

    /// <summary>The record's XML as UTF-8 bytes.</summary>
    public static byte[] Serialize<T>(T record) where T : class
    {
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, s_writerSettings))
            Serializer<T>.Instance.Serialize(writer, record);
        return stream.ToArray();
    }

    /// <summary>
    /// Builds the record's serializer now (it generates code on first use); a failure is left for the first read or
    /// write to report.
    /// </summary>
    public static void Prepare<T>() where T : class
    {
        Volatile.Write(ref Build<T>.State, kBuilding);
        try
        {
            BuildSerializer<T>();
        }
        finally
        {
            Volatile.Write(ref Build<T>.State, kIdle);
        }
    }

    /// <summary>
    /// As <see cref="Prepare{T}()"/>, then writes a sample record to memory and reads it back, twice, so that the first
    /// real write or read does not compile the generated code either (the serializer calls it through reflection, which
    /// builds its call stub at the second call). The sample is the caller's own; nothing is stored. A write in a frame
    /// is kept until all of it is done, so it neither waits for the serializer nor for its code being compiled here.
    /// </summary>
    public static void Prepare<T>(Func<T> sample) where T : class
    {
        Volatile.Write(ref Build<T>.State, kBuilding);
        try
        {
            BuildSerializer<T>();
            var record = sample();
            _ = Parse<T>(Serialize(record));
            _ = Parse<T>(Serialize(record));
        }
        catch (Exception e) when (e is TypeInitializationException || IsDataFailure(e))
        {
        }
        finally
        {
            Volatile.Write(ref Build<T>.State, kIdle);
        }
    }

    private static void BuildSerializer<T>() where T : class
    {
        try
        {
            _ = Serializer<T>.Instance;
        }
        catch (TypeInitializationException)
        {
        }
    }

    private static T? Parse<T>(byte[] bytes) where T : class => SafeXml.Deserialize(Serializer<T>.Instance, bytes) as T;

    private static bool IsDataFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidOperationException or XmlException or InvalidDataException;

    /// <summary>Frame-end work: carries out the kept writes whose serializer is built, all of them when told to finish.</summary>
    private static bool CarryOutBuilt(bool mustFinish)
    {
        for (int i = 0; i < s_kept.Count;)
        {
            var write = s_kept[i];
            if (!mustFinish && write.IsWaiting)
            {
                i++;
                continue;
            }
            s_kept.RemoveAt(i);
            write.Carry();
        }
        return s_kept.Count == 0;
    }

    /// <summary>Frame-end work: waits for the frame's disk writes and reports each, in the order they were made.</summary>
    private static bool FinishDiskWrites(bool mustFinish)
    {
        while (s_onDisk.Count > 0)
        {
            var write = s_onDisk[0];
            s_onDisk.RemoveAt(0);
            try
            {
                write.Finish();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "A save file's written callback failed");
            }
        }
        return true;
    }

    /// <summary>The file's kept write carried out and its disk write finished, when there are.</summary>
    private static void CarryOutKept(string path)
    {
        if (s_kept.Count == 0 && s_onDisk.Count == 0)
            return;
        string full = Path.GetFullPath(path);
        int kept = IndexOf(s_kept, full);
        if (kept >= 0)
        {
            var write = s_kept[kept];
            s_kept.RemoveAt(kept);
            write.Carry();
        }
        FinishDiskWrite(full);
    }

    private static void FinishDiskWrite(string fullPath)
    {
        int index = IndexOf(s_onDisk, fullPath);
        if (index < 0)
            return;
        var write = s_onDisk[index];
        s_onDisk.RemoveAt(index);
        write.Finish();
    }

    private static int IndexOf<TWrite>(List<TWrite> writes, string fullPath) where TWrite : PendingWrite
    {
        for (int i = 0; i < writes.Count; i++)
        {
            if (string.Equals(writes[i].Path, fullPath, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>Forgets the kept and running writes; the engine finishes them before its context closes.</summary>
    internal static void ResetStatics()
    {
        s_kept.Clear();
        s_onDisk.Clear();
    }

    /// <summary>Marks the record's serializer as being built elsewhere (true) or not (false), as a worker's warm-up does.</summary>
    internal static void SetBuilding<T>(bool building) where T : class => Volatile.Write(ref Build<T>.State, building ? kBuilding : kIdle);

    private abstract class PendingWrite(string fullPath)
    {
        public string Path { get; } = fullPath;
    }

    private abstract class KeptWrite(string fullPath) : PendingWrite(fullPath)
    {
        public abstract bool IsWaiting { get; }

        public abstract void Carry();
    }

    private sealed class KeptWrite<T>(string fullPath, string path, T record, string owner, Action? written) : KeptWrite(fullPath) where T : class
    {
        public override bool IsWaiting => Build<T>.State == kBuilding;

        public override void Carry() => WriteNow(Path, path, record, owner, written);
    }

    /// <summary>Bytes being written on a worker; finished on the main thread.</summary>
    private sealed class DiskWrite(string fullPath, string path, string owner, Action? written, Task<Exception?> disk) : PendingWrite(fullPath)
    {
        public void Finish() => Report(disk.GetAwaiter().GetResult(), path, owner, written);
    }

    private static class Build<T>
    {
        public static int State;
    }

    private static class Serializer<T>
    {
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
