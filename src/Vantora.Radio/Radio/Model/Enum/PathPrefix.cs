namespace Vantora.Radio.Model.Enum;

/// <summary>The folder a user station file's path is relative to.</summary>
public enum PathPrefix
{
    /// <summary>The path is used as it is.</summary>
    None = 0,

    PersistentDataPath = 1,

    DataPath = 2,

    TempPath = 3
}
