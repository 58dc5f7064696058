/*
 * Tests the way from sound to bars: FFTAnalyzer fills Samples with a spectrum, and
 * SpectrumVisualizer turns those samples into a row of scaled and coloured bars. Sound is mixed
 * only when a test calls Render on its DrivenOutput, so the analyzer's input does not depend on a
 * device or on real time. The visualizer tests set the samples by hand or look only at layout, and
 * build their bars in the first frame.
 */
using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class SpectrumTests
{
    private readonly DrivenOutput output = new();

    public SpectrumTests()
    {
        Runtime.Reset();
        AudioSystem.Start(output);
    }

    [Fact]
    public void TheAnalyzerFillsItsSamplesFromWhatIsPlaying()
    {
        // 1500 Hz at 48 kHz lands in bin 16 of 256 (93.75 Hz per bin).
        var sound = new GameObject("sound");
        var source = sound.AddComponent<AudioSource>();
        // Lives outside the callback, so the sine goes on without a jump when the clip asks for
        // its next block.
        var phase = 0.0;
        source.clip = AudioClip.Create("sine", 48000, 2, 48000, true, data =>
        {
            for (var i = 0; i < data.Length; i += 2)
            {
                // Both stereo channels get the same value; the phase moves once per pair, which
                // makes 32 pairs per cycle.
                data[i] = data[i + 1] = (float)(0.5 * Math.Sin(phase));
                phase += 2 * Math.PI * 1500 / 48000;
            }
        });
        source.Play();
        var analyzer = sound.AddComponent<FFTAnalyzer>();
        // Has to come before the step: the analyzer reads what was already mixed. 4096 frames hold
        // 128 whole cycles.
        output.Render(4096);

        Runtime.Step(0.02f);

        var peak = Array.IndexOf(analyzer.Samples, analyzer.Samples.Max());
        Assert.Equal(16, peak);
        // A wide range round the sine's amplitude of 0.5, as the exact height depends on how the
        // spectrum is computed.
        Assert.InRange(analyzer.Samples[16], 0.3f, 0.6f);
    }

    [Fact]
    public void ASpectrumSizeTheEngineRefusesIsReportedOnceNotEveryFrame()
    {
        using var log = new MemoryLogSink();
        var analyzer = new GameObject("analyzer").AddComponent<FFTAnalyzer>();
        // The engine refuses a length of 100, while it takes the 128 set below.
        analyzer.Samples = new float[100];

        Runtime.Step(0.02f);
        // A second frame with the same bad setting must not log again.
        Runtime.Step(0.02f);

        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.StartsWith("FFTAnalyzer settings are not usable: ", error);

        analyzer.EditSetting(nameof(FFTAnalyzer.Samples), new float[128]);
        Runtime.Step(0.02f);
        // Still the one error from before: the usable size adds none.
        Assert.Single(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void TheVisualizerBuildsOneBarPerTwoSamplesRoundTheHueCircle()
    {
        var analyzer = new GameObject("analyzer").AddComponent<FFTAnalyzer>();
        var row = new GameObject("row");
        row.transform.position = new Vector3(1f, 2f, 3f);
        var visualizer = row.AddComponent<SpectrumVisualizer>();
        visualizer.Analyzer = analyzer;
        visualizer.Opacity = 0.5f;
        visualizer.VisualTemplate = new ObjectTemplate("bar", bar => bar.AddComponent<CubeRenderer>());
        Runtime.Step(0.02f);

        var bars = visualizer.Bars;
        // 256 samples at two per bar.
        Assert.Equal(128, bars.Count);
        Assert.All(bars, bar => Assert.Same(row.transform, bar.parent));
        // Bar 64 of 128 is halfway round the circle, which gives cyan; bar 0 starts at red.
        Assert.Equal(new Color(0f, 1f, 1f, 0.5f), bars[64].GetComponent<CubeRenderer>()!.material.color); // hue 180
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), bars[0].GetComponent<CubeRenderer>()!.material.color);
        // Bars stand 0.075 apart, so bar 10 is 0.75 to the right of the row's own position.
        AssertClose(new Vector3(1f + (10 * 0.075f), 2f, 3f), bars[10].position);

        Array.Fill(analyzer.Samples, 0f);
        analyzer.Samples[3] = 0.1f;
        analyzer.enabled = false; // hold the values: nothing plays
        Runtime.Step(0.02f);
        // Bar 3 follows sample 3, not a pair of samples: 0.1 gives a height of 7, and the empty
        // sample 4 gives 0.
        AssertClose(new Vector3(0.075f, 7f, 0.075f), bars[3].localScale);
        AssertClose(new Vector3(0.075f, 0f, 0.075f), bars[4].localScale);
    }

    [Fact]
    public void RightToLeftBarsGrowTheOtherWay()
    {
        var analyzer = new GameObject("analyzer").AddComponent<FFTAnalyzer>();
        analyzer.Samples = new float[64];
        var visualizer = new GameObject("row").AddComponent<SpectrumVisualizer>();
        visualizer.Analyzer = analyzer;
        visualizer.LeftToRight = false;
        visualizer.Width = 0.5f;
        visualizer.VisualTemplate = new ObjectTemplate("bar", bar => bar.AddComponent<CubeRenderer>());
        Runtime.Step(0.02f);

        Assert.Equal(32, visualizer.Bars.Count);
        // Bar 3 x width 0.5 is 1.5, negative because the row grows to the left.
        AssertClose(new Vector3(-1.5f, 0f, 0f), visualizer.Bars[3].position);
    }

    [Fact]
    public void WithoutAnalyzerOrTemplateNothingIsBuilt()
    {
        var visualizer = new GameObject("row").AddComponent<SpectrumVisualizer>();
        visualizer.VisualTemplate = new ObjectTemplate("bar", bar => bar.AddComponent<CubeRenderer>());
        Runtime.Step(0.02f);
        // A second frame, in case building were merely put off.
        Runtime.Step(0.02f);

        Assert.Empty(visualizer.Bars);
        Assert.Equal(0, visualizer.transform.childCount);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", found " + actual);

    /// <summary>An output the test drives: it mixes only when asked.</summary>
    private sealed class DrivenOutput : IAudioOutput
    {
        /// <summary>
        /// Set between Start and Stop; Render needs it, so the audio system must have been started
        /// first.
        /// </summary>
        private AudioMixer? mixer;

        public string name => "driven by the test";

        public int sampleRate => 48000;

        public void Start(AudioMixer mixer) => this.mixer = mixer;

        public void Stop() => mixer = null;

        /// <summary>
        /// The mixed block is thrown away: what counts is that mixing pulls the clip's data
        /// through.
        /// </summary>
        public void Render(int frames) => mixer!.Mix(new float[frames * AudioMixer.Channels]);
    }
}
