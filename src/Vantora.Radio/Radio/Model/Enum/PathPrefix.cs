namespace Vantora.Radio.Model.Enum;

/// <summary>The folder a user station file's path is relative to.</summary>
public enum PathPrefix
{
    /// <summary>The path is used as it is.</summary>
    None = 0,

    /// <summary>The path is below the application's persistent-data folder.</summary>
    PersistentDataPath = 1,

    /// <summary>The path is below the application's data folder.</summary>
    DataPath = 2,

    /// <summary>The path is in the platform's folder for temporary files.</summary>
    TempPath = 3
}
