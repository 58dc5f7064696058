namespace Vantora.Common.Util;

/// <summary>
/// Technical constants shared by the library. Not instantiated: subsystems derive their own
/// constants from it so that one name reaches both sets (<c>Constants.FACTOR_KB</c>).
/// </summary>
public abstract class BaseConstants
{
    /// <summary>Bytes in a KiB.</summary>
    public const int FACTOR_KB = 1024;
    /// <summary>Bytes in a MiB.</summary>
    public const int FACTOR_MB = 1048576;
    /// <summary>Bytes in a GiB.</summary>
    public const int FACTOR_GB = 1073741824;

    /// <summary>The scale of 16-bit samples: a sample divided by it lies in -1..1.</summary>
    public const float FLOAT_32768 = 32768.0f;
    /// <summary>The largest difference at which two floats count as equal.</summary>
    public const float FLOAT_TOLERANCE = 0.0001f;

    /// <summary>Number format with two decimal places.</summary>
    public const string FORMAT_TWO_DECIMAL_PLACES = "0.00";
    /// <summary>Number format without decimal places.</summary>
    public const string FORMAT_NO_DECIMAL_PLACES = "0";
    /// <summary>Number format as a whole percentage.</summary>
    public const string FORMAT_PERCENT = "0%";

    // Switches are read-only fields, not constants, so code behind them still compiles and is not
    // "unreachable" to the compiler.
    /// <summary>Whether debug logging is on unless configured otherwise.</summary>
    public static readonly bool DEFAULT_DEBUG = false;

    /// <summary>Developer diagnostics (protocol and cache lines); off in every build we ship.</summary>
    public static readonly bool DEV_DEBUG = false;

    /// <summary>The path separator of Windows.</summary>
    public const string PATH_DELIMITER_WINDOWS = @"\";
    /// <summary>The path separator of Unix systems.</summary>
    public const string PATH_DELIMITER_UNIX = "/";

    // The frame of the debugging text form of model objects: Name {A='1', B='2'}
    /// <summary>Opens the field list in the text form of an object.</summary>
    public const string TEXT_TOSTRING_START = " {";
    /// <summary>Closes the field list in the text form of an object.</summary>
    public const string TEXT_TOSTRING_END = "}";
    /// <summary>Ends a field's value and separates it from the next field.</summary>
    public const string TEXT_TOSTRING_DELIMITER = "', ";
    /// <summary>Ends the last field's value.</summary>
    public const string TEXT_TOSTRING_DELIMITER_END = "'";

    /// <summary>The scheme of a plain web address.</summary>
    public const string PREFIX_HTTP = "http://";
    /// <summary>The scheme of a secure web address.</summary>
    public const string PREFIX_HTTPS = "https://";
    /// <summary>The scheme of a local file address.</summary>
    public const string PREFIX_FILE = "file://";

    /// <summary>Milliseconds to wait for a started process before it is killed.</summary>
    public const int PROCESS_KILL_TIME = 5000;

    /// <summary>The Windows command interpreter.</summary>
    public const string CMD_WINDOWS_PATH = @"C:\Windows\system32\cmd.exe";

    /// <summary>The folder that holds the application's data folder, with "/" separators and a trailing "/".</summary>
    public static readonly string APPLICATION_PATH = ApplicationPath();

    /// <summary>Lets the constants of a product extend these.</summary>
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
