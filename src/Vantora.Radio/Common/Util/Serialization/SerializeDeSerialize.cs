using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// Turns objects into bytes or files of the binary object form (<see cref="BinaryObjectFormat"/>)
/// and back. Failures are logged and give no object or no bytes; absent arguments are raised.
/// Called on the main thread.
/// </summary>
public static class SerializeDeSerialize
{
    private static readonly BinaryObjectFormat Formatter = new();

    /// <summary>Writes <paramref name="obj"/> to <paramref name="filename"/>, replacing the file whole; a failure is logged and leaves the old file.</summary>
    public static void SerializeToFile<T>(T obj, string filename)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(filename);
        try
        {
            // Written in memory first, so an object the form cannot hold leaves no half-written file.
            var bytes = ToBytes(obj);
            AtomicFile.Replace(filename, bytes);
        }
        catch (Exception ex)
        {
            Log.Error("Could not serialize the object to a file: " + ErrorText.Of(ex));
        }
    }

    /// <summary>The bytes of <paramref name="obj"/>, or null (logged) when it cannot be written.</summary>
    public static byte[]? SerializeToByteArray<T>(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        try
        {
            return ToBytes(obj);
        }
        catch (Exception ex)
        {
            Log.Error("Could not serialize the object to a byte-array: " + ErrorText.Of(ex));
            return null;
        }
    }

    /// <summary>The object read from <paramref name="filename"/>, or the default (logged) when it cannot be read.</summary>
    public static T? DeserializeFromFile<T>(string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        try
        {
            using var stream = File.OpenRead(filename);
            return (T?)Formatter.Deserialize(stream, typeof(T));
        }
        catch (Exception ex)
        {
            Log.Error("Could not deserialize the object from a file: " + ErrorText.Of(ex));
            return default;
        }
    }

    /// <summary>The object read from <paramref name="data"/>, or the default (logged) when it cannot be read.</summary>
    public static T? DeserializeFromByteArray<T>(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var stream = new MemoryStream(data, false);
            return (T?)Formatter.Deserialize(stream, typeof(T));
        }
        catch (Exception ex)
        {
            Log.Error("Could not deserialize the object from a byte-array: " + ErrorText.Of(ex));
            return default;
        }
    }

    private static byte[] ToBytes(object obj)
    {
        using var stream = new MemoryStream();
        Formatter.Serialize(stream, obj);
        return stream.ToArray();
    }
}
