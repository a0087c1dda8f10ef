using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// Reads and writes a plain data record as an XML file in the persistent data folder. Writes go through a
/// temporary file that replaces the old one; a file that cannot be read or parsed is kept aside as ".bad".
/// </summary>
internal static class XmlSaveFile
{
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
        if (!File.Exists(path))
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

    /// <summary>Writes the record; true on success. A failure is logged and leaves the old file as it was.</summary>
    public static bool Write<T>(string path, T record, string owner) where T : class
    {
        try
        {
            SafeFile.WriteAllBytes(path, Serialize(record));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Exception(e, owner + " could not write " + path);
            return false;
        }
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
        try
        {
            _ = Serializer<T>.Instance;
        }
        catch (TypeInitializationException)
        {
        }
    }

    /// <summary>
    /// As <see cref="Prepare{T}()"/>, then writes a sample record to memory and reads it back, twice, so that the first
    /// real write or read does not compile the generated code either (the serializer calls it through reflection, which
    /// builds its call stub at the second call). The sample is the caller's own; nothing is stored.
    /// </summary>
    public static void Prepare<T>(Func<T> sample) where T : class
    {
        Prepare<T>();
        try
        {
            var record = sample();
            _ = Parse<T>(Serialize(record));
            _ = Parse<T>(Serialize(record));
        }
        catch (Exception e) when (e is TypeInitializationException || IsDataFailure(e))
        {
        }
    }

    private static T? Parse<T>(byte[] bytes) where T : class => SafeXml.Deserialize(Serializer<T>.Instance, bytes) as T;

    private static bool IsDataFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidOperationException or XmlException or InvalidDataException;

    private static class Serializer<T>
    {
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
