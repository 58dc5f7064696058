// Plays a station through Raylib's audio stream, without the engine:
//   dotnet run --project samples/RaylibRadio -- URL [SECONDS] [--no-device]
// Without a sound device (or with --no-device) it reads the stream in real time and plays nowhere.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vantora.Radio.Streaming;

var url = args.Length > 0 ? args[0] : "http://127.0.0.1:8000/";
var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : double.PositiveInfinity;
Console.WriteLine("Connecting to " + url + " …");
RadioStream radio;
// About a second of audio starts it, as common players do, at any bitrate.
try { radio = await RadioStream.OpenAsync(url, new RadioStreamOptions { StartAfterSeconds = 1 }); }
catch (RadioStreamException failure) { Console.WriteLine("Cannot play: " + failure.Message); return 1; }
radio.TitleChanged += (_, _) => Console.WriteLine("Title: " + radio.CurrentTitle);
Console.WriteLine($"Playing {radio.SampleRate} Hz, {radio.Channels} channels");
const int Frames = 4096;
var block = new float[Frames * radio.Channels];
if (!args.Contains("--no-device")) { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); Raylib.InitAudioDevice(); }
bool device = Raylib.IsAudioDeviceReady();
Raylib.SetAudioStreamBufferSizeDefault(Frames);
var speaker = device ? Raylib.LoadAudioStream((uint)radio.SampleRate, 32, (uint)radio.Channels) : default;
if (device) Raylib.PlayAudioStream(speaker); else Console.WriteLine("No sound device: reading in real time.");
var clock = Stopwatch.StartNew();
long written = 0;
var peak = 0f;
while (clock.Elapsed.TotalSeconds < seconds && radio.State is not (RadioStreamState.Ended or RadioStreamState.Failed))
{
    var due = device ? (bool)Raylib.IsAudioStreamProcessed(speaker) : written < clock.Elapsed.TotalSeconds * radio.SampleRate;
    if (!due) { Thread.Sleep(5); continue; }
    radio.Read(block);
    foreach (var sample in block) peak = Math.Max(peak, Math.Abs(sample));
    if (device) unsafe { fixed (float* data = block) Raylib.UpdateAudioStream(speaker, data, Frames); }
    written += Frames;
}
Console.WriteLine($"Read {radio.FramesRead} frames, peak {peak:0.00}" + (radio.Error is { } error ? "; " + error : ""));
if (device) { Raylib.UnloadAudioStream(speaker); Raylib.CloseAudioDevice(); }
await radio.DisposeAsync();
return radio.State == RadioStreamState.Failed ? 1 : 0;
