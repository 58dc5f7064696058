using System.Runtime.CompilerServices;

namespace Vantora.Common.Util;

internal static class StreamingLogSetup
{
    // Whatever part of the radio a program touches first, the streaming pieces it uses log where the engine logs.
#pragma warning disable CA2255 // the radio library is only ever used inside this engine
    [ModuleInitializer]
    internal static void Install() => EngineLogger.InstallAsStreamingDefault();
#pragma warning restore CA2255
}
