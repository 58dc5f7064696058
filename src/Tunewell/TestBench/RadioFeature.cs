using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Test;

/// <summary>
/// A player made entirely from code: an audio source and a <see cref="RadioPlayer"/> on its own
/// object, playing one station. Main thread.
/// </summary>
public sealed class RadioFeature : Component
{
    public const string STATION_NAME = "1.FM - All Euro 80's Radio";

    /// <summary>The station's MP3 stream; empty plays the application's own station.</summary>
    public string Url = string.Empty;

    public AudioSource? Source { get; private set; }

    public RadioPlayer? Player { get; private set; }

    protected override void Awake()
    {
        Source = gameObject.AddComponent<AudioSource>();
        Player = gameObject.AddComponent<RadioPlayer>();
        Player.StartAfterSeconds = Tunewell.QuickStart.StartAfterSeconds;
        Log.Info("theradioPlayer go name: " + gameObject.name, this);
    }

    // The address is a setting, so the station is made once the scene had the chance to set it.
    protected override void Start()
    {
        Player!.Station = new RadioStation(STATION_NAME, string.IsNullOrEmpty(Url) ? BuiltInStation.url : Url, AudioFormat.MP3);
        Player.Play();
    }
}
