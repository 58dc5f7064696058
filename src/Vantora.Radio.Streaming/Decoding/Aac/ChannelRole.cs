namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>Where a decoded channel sits, from the order of the elements that carried it.</summary>
internal enum ChannelRole
{
    Center,
    Left,
    Right,
    SurroundLeft,
    SurroundRight,
    BackCenter,
    LowFrequency,
}
