namespace Tunewell.Station;

/// <summary>A title set at run time; <paramref name="Version"/> tells connections it is new.</summary>
internal sealed record TitleOverride(int Version, byte[] Block);
