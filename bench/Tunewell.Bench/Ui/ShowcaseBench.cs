using System.Numerics;
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;

namespace Tunewell.Bench.Ui;

/// <summary>Shared set-up: the showcase loaded in a fresh world, its sound mixed by the benchmark rather than a device.</summary>
internal static class ShowcaseBench
{
    private static readonly Vector2[] PointerPath = [new(200f, 250f), new(220f, 300f), new(240f, 350f), new(260f, 300f)];

    public static void LoadShowcase()
    {
        Log.ConsoleEnabled = false;
        AudioSystem.Start(new BenchOutput());
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(ShowcaseScene.Name);
        for (var i = 0; i < 10; i++)
        {
            Runtime.Step(1f / 60f);
        }
    }

    /// <summary>Moves the pointer along a path over the station list, so hovering changes from frame to frame as it does for a user.</summary>
    public static void MovePointer(int frame) => InputFeed.PointerMoved(PointerPath[frame % PointerPath.Length]);

    /// <summary>An output nobody pulls from: the showcase's sound costs the audio thread nothing here.</summary>
    private sealed class BenchOutput : IAudioOutput
    {
        public string name => "benchmark";

        public int sampleRate => AudioSystem.DefaultSampleRate;

        public void Start(AudioMixer mixer)
        {
        }

        public void Stop()
        {
        }
    }
}
