using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;

namespace Tunewell.Bench.Catalogue;

/// <summary>A catalogue of generated stations in three sources (a tenth of them in two sources), and a manager over them.</summary>
internal sealed class CatalogueBench
{
    private static readonly string[] Genres = ["jazz", "rock", "pop", "classical", "news", "ambient electronic", "talk", "world"];
    private static readonly string[] Words = ["Radio", "Jazz", "FM", "Classic", "Smooth", "Rock", "Live", "Café", "Nord", "Süd", "Ambient", "Night"];
    private static readonly int[] Bitrates = [64, 96, 128, 160, 192, 256, 320];

    private CatalogueBench(RadioManager manager) => Manager = manager;

    public RadioManager Manager { get; }

    /// <summary>A fresh world with <paramref name="count"/> distinct stations (plus repeats) and a manager that has merged them.</summary>
    public static CatalogueBench Create(int count)
    {
        Runtime.Reset();
        Log.ConsoleEnabled = false; // the merge reports every repeated station
        var random = new Random(5);
        var stations = Enumerable.Range(0, count).Select(i => Station(i, random)).ToList();
        var sources = new BaseRadioProvider[3];
        for (var s = 0; s < sources.Length; s++)
        {
            var source = new GameObject("source " + s).AddComponent<RadioProviderURL>();
            source.LoadOnStart = false;
            source.Stations.AddRange(stations.Where((_, i) => i % 3 == s));
            source.Stations.AddRange(stations.Where((_, i) => i % 10 == s + 1 && i % 3 != s));
            sources[s] = source;
        }

        var manager = new GameObject("manager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        manager.Providers = sources;
        var bench = new CatalogueBench(manager);
        bench.Build();
        return bench;
    }

    /// <summary>Runs a build to its end: the sources are ready, so it takes one frame per source slot.</summary>
    public void Build()
    {
        var ready = false;
        void done() => ready = true;
        Manager.OnProviderReady += done;
        Manager.Load();
        while (!ready)
        {
            Runtime.Step(1f / 60f);
        }

        Manager.OnProviderReady -= done;
    }

    private static RadioStation Station(int i, Random random)
    {
        var name = Words[random.Next(Words.Length)] + " " + Words[random.Next(Words.Length)] + " " + i;
        var format = random.Next(4) == 0 ? AudioFormat.OGG : AudioFormat.MP3;
        return new RadioStation(name, "http://radio" + (i % 97) + ".test/stream/" + i, format)
        {
            Station = "http://home" + random.Next(500) + ".test",
            Genres = Genres[random.Next(Genres.Length)],
            Bitrate = Bitrates[random.Next(Bitrates.Length)],
            Rating = random.Next(11) / 2f,
            ExcludedCodec = random.Next(20) == 0 ? AudioCodec.OGG_NVorbis : AudioCodec.None
        };
    }
}
