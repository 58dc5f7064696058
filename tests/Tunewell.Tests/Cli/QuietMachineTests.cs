/*
 * Checks how quiet the command line stays in a log and on a machine that may lack a sound card.
 * One test drives ProgressLine directly over a StringWriter. The other starts the built
 * tunewell.dll as a process of its own, so that text which native code writes to the error stream
 * is captured too.
 */
using System.Diagnostics;
using Tunewell.Cli;
using Tunewell.Tests.Shared;
using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>Without a sound card the command line says so once; progress in a log repeats nothing.</summary>
public sealed class QuietMachineTests
{
    [Fact]
    public void A_progress_line_in_a_log_is_written_only_when_it_changes()
    {
        var log = new StringWriter();
        var progress = new ProgressLine(log);

        // Six calls carry three different texts, so three lines are expected: 0%, 50% and 100%.
        foreach (var text in new[] { "Buffering 0%", "Buffering 0%", "Buffering 0%", "Buffering 50%", "Buffering 50%", "Buffering 100%" })
        {
            progress.Show(text);
        }

        progress.Clear();
        Assert.Equal(["Buffering 0%", "Buffering 50%", "Buffering 100%"], log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task The_audio_library_prints_nothing_of_its_own_and_silence_is_one_warning()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tunewell.dll"));
        foreach (var argument in new[] { "play", "http://127.0.0.1:" + ListServer.FreePort() + "/" })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Both reads start before the wait; a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var limit = TimeSpan.FromSeconds(60);
        Assert.True(process.WaitForExit(limit), "play did not end");

        var lines = (await error.WaitAsync(limit)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // At most one, since a machine with a sound card has no reason to warn.
        Assert.True(lines.Count(l => l.Contains("playing silently", StringComparison.Ordinal)) <= 1);
        Assert.Equal(ExitCode.UNREACHABLE, process.ExitCode);
        Assert.Contains("OnErrorInfo ", await output.WaitAsync(limit), StringComparison.Ordinal);
    }
}
