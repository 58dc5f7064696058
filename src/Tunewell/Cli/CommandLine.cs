using System.CommandLine;
using Tunewell.Demo;

namespace Tunewell.Cli;

/// <summary>
/// The command line of the one executable: no verb opens the demo window, the verbs run headless.
/// </summary>
public static class CommandLine
{
    public static RootCommand Create()
    {
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the first one" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to this file and exit" };
        var after = new Option<float?>("--after") { Description = "Seconds to wait before the screenshot (default 1)" };
        var headless = new Option<bool>("--headless") { Description = "Run the --scene without a window, printing its log" };
        var seconds = new Option<float?>("--seconds") { Description = "Seconds a --headless scene runs (default 5)" };
        var wav = new Option<string?>("--wav") { Description = "Also write what the speaker gets to this WAV file" };
        var root = new RootCommand("Tunewell: internet radio for games and apps. Without a verb the demo window opens.\n\n" + SceneCatalog.Describe())
        {
            scene, screenshot, after, wav, headless, seconds,
        };
        root.SetAction(result => result.GetValue(headless)
            ? HeadlessScene.Run(result.GetValue(scene), result.GetValue(seconds), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error)
            : DemoHost.Run(result.GetValue(scene), result.GetValue(screenshot), result.GetValue(after), result.GetValue(wav)));
        root.Subcommands.Add(PlayCommand.Create());
        root.Subcommands.Add(ListCommand.Create());
        root.Subcommands.Add(ConvertCommand.Create());
        root.Subcommands.Add(ProbeCommand.Create());
        root.Subcommands.Add(RecordCommand.Create());
        root.Subcommands.Add(ServeCommand.Create());
        root.Subcommands.Add(TestAllCommand.Create());
        root.Subcommands.Add(SearchCommand.Create());
        return root;
    }
}
