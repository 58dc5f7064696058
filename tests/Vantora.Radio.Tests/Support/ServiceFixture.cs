using System.Diagnostics;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio;
using Vantora.Radio.Tests.Settings;
using Xunit;

namespace Vantora.Radio.Tests.OnRadio;

/// <summary>
/// A fresh engine world with the service configured through the environment to a local answer
/// server, a log sink and a settings store in a temporary folder. Restores the environment after.
/// </summary>
public class ServiceFixture : IDisposable
{
    public const string Token = "0123456789";

    private readonly string? savedUrl = Environment.GetEnvironmentVariable(OnRadioSettings.URL_KEY);
    private readonly string? savedToken = Environment.GetEnvironmentVariable(OnRadioSettings.TOKEN_KEY);

    public ServiceFixture()
    {
        Runtime.Reset();
        Data = new TempDataRoot();
        Server = new AnswerServer();
        Log = new MemoryLogSink();
        Environment.SetEnvironmentVariable(OnRadioSettings.URL_KEY, Server.BaseUrl);
        Environment.SetEnvironmentVariable(OnRadioSettings.TOKEN_KEY, Token);
    }

    public TempDataRoot Data { get; }

    public AnswerServer Server { get; }

    public MemoryLogSink Log { get; }

    public virtual void Dispose()
    {
        Environment.SetEnvironmentVariable(OnRadioSettings.URL_KEY, savedUrl);
        Environment.SetEnvironmentVariable(OnRadioSettings.TOKEN_KEY, savedToken);
        Log.Dispose();
        Server.Dispose();
        Data.Dispose();
        Runtime.Reset();
    }

    public static T Create<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Runs one query and steps frames until it completes; fails after the time-out. Returns the frames it took.</summary>
    public static int QueryAndWait(BaseService service, int timeoutSeconds = 10)
    {
        var completions = 0;
        void Completed() => completions++;
        service.OnQueryComplete += Completed;
        try
        {
            service.Query();
            Assert.Equal(0, completions); // never raised from inside Query()
            var frames = StepUntil(() => completions > 0, timeoutSeconds);
            Runtime.Step(0.02f);
            Assert.Equal(1, completions);
            return frames;
        }
        finally
        {
            service.OnQueryComplete -= Completed;
        }
    }

    /// <summary>Steps frames in real time (players play in real time) until <paramref name="done"/> holds.</summary>
    public static int StepUntil(Func<bool> done, int timeoutSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        var frames = 0;
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(timeoutSeconds), "The wait did not end in time.");
            Thread.Sleep(5);
            var now = clock.Elapsed;
            Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
            frames++;
        }

        return frames;
    }

    /// <summary>The token must never reach the log, in any line.</summary>
    public void AssertTokenNeverLogged() => Assert.DoesNotContain(Log.Entries, e => e.Text.Contains(Token, StringComparison.Ordinal));
}
