namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>How a frame's 1024 lines are windowed, as the bitstream numbers the choices.</summary>
internal enum WindowSequence
{
    OnlyLong = 0,
    LongStart = 1,
    EightShort = 2,
    LongStop = 3,
}
