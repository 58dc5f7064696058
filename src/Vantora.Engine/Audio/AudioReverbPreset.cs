namespace Vantora.Engine.Audio;

/// <summary>Rooms an <see cref="AudioReverbFilter"/> can sound like; <see cref="Off"/> adds no reverberation.</summary>
public enum AudioReverbPreset
{
    Off,
    Generic,
    PaddedCell,
    Room,
    Bathroom,
    Livingroom,
    Stoneroom,
    Auditorium,
    Concerthall,
    Cave,
    Arena,
    Hangar,
    CarpetedHallway,
    Hallway,
    StoneCorridor,
    Alley,
    Forest,
    City,
    Mountains,
    Quarry,
    Plain,
    ParkingLot,
    SewerPipe,
    Underwater,
}
