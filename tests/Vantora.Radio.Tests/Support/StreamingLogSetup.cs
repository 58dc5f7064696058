using System.Runtime.CompilerServices;
using Vantora.Common.Util;

namespace Vantora.Radio.Tests.Support;

internal static class StreamingLogSetup
{
    // A test that only makes a cache never loads the radio library, whose start-up would route the streaming log.
    [ModuleInitializer]
    internal static void Install() => EngineLogger.InstallAsStreamingDefault();
}
