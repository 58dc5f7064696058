namespace Vantora.Common.Util;

/// <summary>
/// Technical constants shared by the library. Not instantiated: subsystems derive their own
/// constants from it so that one name reaches both sets (<c>Constants.FACTOR_KB</c>).
/// </summary>
public abstract class BaseConstants
{
    public const int FACTOR_KB = 1024;
    public const int FACTOR_MB = 1048576;
    public const int FACTOR_GB = 1073741824;

    public const float FLOAT_32768 = 32768.0f;
    public const float FLOAT_TOLERANCE = 0.0001f;

    public const string FORMAT_TWO_DECIMAL_PLACES = "0.00";
    public const string FORMAT_NO_DECIMAL_PLACES = "0";
    public const string FORMAT_PERCENT = "0%";

    // Switches are read-only fields, not constants, so code behind them still compiles and is not
    // "unreachable" to the compiler.
    public static readonly bool DEFAULT_DEBUG = false;

    /// <summary>Developer diagnostics (protocol and cache lines); off in every build we ship.</summary>
    public static readonly bool DEV_DEBUG = false;

    public const string PATH_DELIMITER_WINDOWS = @"\";
    public const string PATH_DELIMITER_UNIX = "/";

    // The frame of the debugging text form of model objects: Name {A='1', B='2'}
    public const string TEXT_TOSTRING_START = " {";
    public const string TEXT_TOSTRING_END = "}";
    public const string TEXT_TOSTRING_DELIMITER = "', ";
    public const string TEXT_TOSTRING_DELIMITER_END = "'";

    public const string PREFIX_HTTP = "http://";
    public const string PREFIX_HTTPS = "https://";
    public const string PREFIX_FILE = "file://";

    /// <summary>Milliseconds to wait for a started process before it is killed.</summary>
    public const int PROCESS_KILL_TIME = 5000;

    public const string CMD_WINDOWS_PATH = @"C:\Windows\system32\cmd.exe";

    /// <summary>The folder that holds the application's data folder, with "/" separators and a trailing "/".</summary>
    public static readonly string APPLICATION_PATH = ApplicationPath();

    protected BaseConstants()
    {
    }

    private static string ApplicationPath()
    {
        var data = Vantora.Engine.Platform.Application.dataPath.Replace('\\', '/');
        var last = data.LastIndexOf('/');
        return BaseHelper.ValidatePath(last < 0 ? data : data[..(last + 1)], true);
    }
}
