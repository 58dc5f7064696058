using System.Globalization;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// A process-wide store of text settings with typed accessors, kept in memory and written on
/// request (<see cref="Save"/>) to the XML file "vantora.cfg" in the application's per-user data
/// folder. The file is read once, at first use. Numbers and dates are written and read in the
/// invariant culture, so a file stays readable when the user's locale changes. A damaged file
/// costs only the entries it damaged: the rest is read, and the file is kept as "vantora.cfg.bad".
/// Main thread only: nothing is locked.
/// </summary>
public static class VTPlayerPrefs
{
    private const string SettingsFile = "vantora.cfg";

    /// <summary>Appended to the settings file's name for the copy of a damaged file.</summary>
    public const string DAMAGED_SUFFIX = ".bad";
    private const string DateFormat = "G";

    private static SerializableDictionary<string, string>? content;
    private static string fileName = string.Empty;

    // Keys in the file as last read or written: a save of fewer says so.
    private static int keysInFile;

    /// <summary>The settings file: the persistent data folder followed by "/vantora.cfg".</summary>
    public static string FileName
    {
        get
        {
            EnsureLoaded();
            return fileName;
        }
    }

    private static SerializableDictionary<string, string> Content
    {
        get
        {
            EnsureLoaded();
            return content!;
        }
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Content.ContainsKey(key);
    }

    /// <summary>Removes the value under <paramref name="key"/> from memory; <see cref="Save"/> writes the change.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Content.Remove(key);
    }

    /// <summary>Removes every key from memory; the file keeps its content (<see cref="Save"/> writes no empty store).</summary>
    public static void DeleteAll() => Content.Clear();

    /// <summary>
    /// Writes all pairs to the settings file. A store without pairs writes nothing, and a failure
    /// is logged and leaves the file as it was.
    /// </summary>
    public static void Save()
    {
        if (Content.Count == 0)
        {
            return;
        }

        if (Content.Count < keysInFile)
        {
            Log.Warning("Saving " + Content.Count + " settings over a file that held " + keysInFile + ": the others are removed from '" + fileName + "'.");
        }

        XmlHelper.SerializeToFile(Content, fileName);
        keysInFile = Content.Count;
    }

    /// <summary>The stored text; a key that is not stored is an argument error (test <see cref="HasKey"/> first).</summary>
    public static string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Content.TryGetValue(key, out var value))
        {
            throw new ArgumentException("No setting is stored under the key '" + key + "'.", nameof(key));
        }

        return value;
    }

    /// <summary>The stored number; text that is no number reads as 0.</summary>
    public static float GetFloat(string key) =>
        float.TryParse(GetString(key), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>The stored whole number; text that is no whole number reads as 0.</summary>
    public static int GetInt(string key) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>True exactly when the stored text is "true" in any letter case.</summary>
    public static bool GetBool(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return string.Equals(GetString(key), "true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The stored date and time; text that is no date reads as <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime GetDate(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return DateTime.TryParse(GetString(key), CultureInfo.InvariantCulture, DateTimeStyles.None, out var value) ? value : DateTime.MinValue;
    }

    /// <summary>Replaces the value of a stored key or adds the pair.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Content[key] = value;
    }

    /// <summary>Stores a number, written in the invariant culture.</summary>
    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores a whole number, written in the invariant culture.</summary>
    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores a flag as "true" or "false".</summary>
    public static void SetBool(string key, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        SetString(key, value ? "true" : "false");
    }

    /// <summary>Stores the date and time to the second (the general date-and-time text).</summary>
    public static void SetDate(string key, DateTime value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        SetString(key, value.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>Forgets the loaded store, so that the next use reads the file of the current data folder again (tests).</summary>
    internal static void ResetForTests()
    {
        content = null;
        keysInFile = 0;
    }

    private static void EnsureLoaded()
    {
        if (content != null)
        {
            return;
        }

        fileName = Application.persistentDataPath + "/" + SettingsFile;
        var loaded = File.Exists(fileName)
            ? XmlHelper.DeserializeFromFile<SerializableDictionary<string, string>>(fileName, false) ?? Salvage()
            : null;
        content = loaded ?? [];
        keysInFile = content.Count;
    }

    /// <summary>
    /// The readable entries of a file that did not load as a whole (the reason is logged already),
    /// with a copy of the file kept beside it: a later save replaces the damaged file.
    /// </summary>
    private static SerializableDictionary<string, string>? Salvage()
    {
        string text;
        try
        {
            text = File.ReadAllText(fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var (pairs, lost) = SettingsSalvage.Read(text);
        var copy = fileName + DAMAGED_SUFFIX;
        try
        {
            File.Copy(fileName, copy, overwrite: true);
            Log.Warning("The settings file '" + fileName + "' is damaged: " + pairs.Count + " settings were read, " + lost +
                        " could not be. The damaged file was kept as '" + copy + "'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The settings file '" + fileName + "' is damaged: " + pairs.Count + " settings were read, " + lost +
                      " could not be, and no copy could be kept: " + ex.Message);
        }

        return pairs;
    }
}
