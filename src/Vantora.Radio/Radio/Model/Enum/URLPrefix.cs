namespace Vantora.Radio.Model.Enum;

/// <summary>What is put in front of a URL entry's address to make the address loaded.</summary>
public enum URLPrefix
{
    /// <summary>The address is used as it is.</summary>
    None = 0,

    /// <summary>"http://" is put in front of the address.</summary>
    Http = 1,

    /// <summary>"https://" is put in front of the address.</summary>
    Https = 2,

    /// <summary>"file://": a path on this machine.</summary>
    File = 3,

    /// <summary>A file below the application's persistent-data folder.</summary>
    PersistentDataPath = 4,

    /// <summary>A file below the application's data folder.</summary>
    DataPath = 5,

    /// <summary>A file in the platform's folder for temporary files.</summary>
    TempPath = 6
}
