using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// Turns objects into XML text or files with the standard XML serializer and back. Failures are
/// logged and give a neutral result; absent arguments are raised to the caller. Called on the
/// main thread.
/// </summary>
public static class XmlHelper
{
    // Files and service answers come from outside: no DTD, so no entity expansion, and no resolver,
    // so a document can never make the reader open another file or address.
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null
    };

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(true),
        Indent = false
    };

    /// <summary>
    /// The XML text of <paramref name="obj"/>, starting with the byte-order-mark character U+FEFF
    /// and the declaration; the empty string (logged) when the object cannot be written.
    /// </summary>
    public static string SerializeToString<T>(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        try
        {
            using var stream = new MemoryStream();
            using (var writer = XmlWriter.Create(stream, WriterSettings))
            {
                new XmlSerializer(typeof(T)).Serialize(writer, obj);
            }

            // GetString keeps the byte-order mark as U+FEFF, which a file writer turns back into EF BB BF.
            return Encoding.UTF8.GetString(stream.ToArray());
        }
        catch (Exception ex)
        {
            Log.Error("Could not serialize the object to a string: " + ErrorText.Of(ex));
            return string.Empty;
        }
    }

    /// <summary>
    /// Writes <paramref name="obj"/> as UTF-8 XML with a byte-order mark. The file is replaced as a
    /// whole: when the object cannot be written, or the write fails, the old file stays as it was.
    /// </summary>
    public static void SerializeToFile<T>(T obj, string filename)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(filename);
        var text = SerializeToString(obj);
        if (text.Length == 0)
        {
            return; // already logged; an empty text must never replace a good file
        }

        try
        {
            AtomicFile.Replace(filename, new UTF8Encoding(false).GetBytes(text));
        }
        catch (Exception ex)
        {
            Log.Error("Could not serialize the object to a file: " + ErrorText.Of(ex));
        }
    }

    /// <summary>
    /// Reads an object of type <typeparamref name="T"/> from XML text; with <paramref name="skipBOM"/>
    /// the first character is dropped. Returns no object (logged) when the text cannot be read.
    /// </summary>
    public static T? DeserializeFromString<T>(string xmlAsString, bool skipBOM)
    {
        ArgumentException.ThrowIfNullOrEmpty(xmlAsString);
        try
        {
            var text = skipBOM ? xmlAsString[1..] : xmlAsString;
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
        }
        catch (Exception ex)
        {
            Log.Error("Could not deserialize the object from a string: " + ErrorText.Of(ex));
            return default;
        }
    }

    /// <summary>Reads an object from an XML file; no object (logged) when it is missing or unreadable.</summary>
    public static T? DeserializeFromFile<T>(string filename, bool skipBOM)
    {
        ArgumentNullException.ThrowIfNull(filename);
        try
        {
            if (!File.Exists(filename))
            {
                Log.Error("File doesn't exist: " + filename);
                return default;
            }

            // The text reader drops a leading byte-order mark.
            return DeserializeFromString<T>(File.ReadAllText(filename), skipBOM);
        }
        catch (Exception ex)
        {
            Log.Error("Could not deserialize the object from a file: " + ErrorText.Of(ex));
            return default;
        }
    }

    /// <summary>Reads an object from a text resource packed with the application; no object when there is none.</summary>
    public static T? DeserializeFromResource<T>(string resourceName, bool skipBOM)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourceName);
        var asset = Resources.Load(resourceName);
        if (asset == null)
        {
            return default;
        }

        var text = asset.text;
        if (text.Length == 0)
        {
            Log.Error("Could not deserialize the object from a string: the resource '" + resourceName + "' is empty.");
            return default;
        }

        return DeserializeFromString<T>(text, skipBOM);
    }
}
