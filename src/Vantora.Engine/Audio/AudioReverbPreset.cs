namespace Vantora.Engine.Audio;

/// <summary>Rooms an <see cref="AudioReverbFilter"/> can sound like; <see cref="Off"/> adds no reverberation.</summary>
public enum AudioReverbPreset
{
    /// <summary>No reverberation.</summary>
    Off,
    /// <summary>Sounds like a generic space.</summary>
    Generic,
    /// <summary>Sounds like a padded cell.</summary>
    PaddedCell,
    /// <summary>Sounds like a room.</summary>
    Room,
    /// <summary>Sounds like a bathroom.</summary>
    Bathroom,
    /// <summary>Sounds like a living room.</summary>
    Livingroom,
    /// <summary>Sounds like a stone room.</summary>
    Stoneroom,
    /// <summary>Sounds like an auditorium.</summary>
    Auditorium,
    /// <summary>Sounds like a concert hall.</summary>
    Concerthall,
    /// <summary>Sounds like a cave.</summary>
    Cave,
    /// <summary>Sounds like an arena.</summary>
    Arena,
    /// <summary>Sounds like a hangar.</summary>
    Hangar,
    /// <summary>Sounds like a carpeted hallway.</summary>
    CarpetedHallway,
    /// <summary>Sounds like a hallway.</summary>
    Hallway,
    /// <summary>Sounds like a stone corridor.</summary>
    StoneCorridor,
    /// <summary>Sounds like an alley.</summary>
    Alley,
    /// <summary>Sounds like a forest.</summary>
    Forest,
    /// <summary>Sounds like a city.</summary>
    City,
    /// <summary>Sounds like mountains.</summary>
    Mountains,
    /// <summary>Sounds like a quarry.</summary>
    Quarry,
    /// <summary>Sounds like a plain.</summary>
    Plain,
    /// <summary>Sounds like a parking lot.</summary>
    ParkingLot,
    /// <summary>Sounds like a sewer pipe.</summary>
    SewerPipe,
    /// <summary>Sounds like under water.</summary>
    Underwater,
}
