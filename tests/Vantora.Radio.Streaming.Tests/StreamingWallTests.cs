using Vantora.Radio.Streaming.Decoding;
using Xunit;

namespace Vantora.Radio.Streaming.Tests;

public class StreamingWallTests
{
    // Any program can take the stream: it must not drag in the engine, its host or Raylib.
    [Fact]
    public void Streaming_references_no_engine_host_or_raylib()
    {
        var references = typeof(IAudioDecoder).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? string.Empty);

        Assert.DoesNotContain(references, name =>
            name.StartsWith("Vantora.Engine", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
