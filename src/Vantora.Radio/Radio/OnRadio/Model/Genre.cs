namespace Vantora.Radio.OnRadio.Model;

/// <summary>The genres of the song-information service; their texts are given by <see cref="Util.Helper.getGenre"/>.</summary>
public enum Genre
{
    /// <summary>No genre filter.</summary>
    All = 0,
    _70s = 1,
    _80s = 2,
    _90s = 3,
    _00s = 4,
    AdultContemporary = 5,
    Alternative = 6,
    Christian = 7,
    Christmas = 8,
    ClassicCountry = 9,
    Classical = 10,
    Country = 11,
    Electronic = 12,
    ElectronicChill = 13,
    Dubstep = 14,
    House = 15,
    Industrial = 16,
    Techno = 17,
    Trance = 18,
    HipHop = 19,
    HitMusic = 20,
    Indian = 21,
    Jazz = 22,
    LatinHits = 23,
    Metal = 24,
    Oldies = 25,
    Rap = 26,
    Reggae = 27,
    Rock = 28,
    Roots = 29,
    Soul = 30,
    Standards = 31,
    World = 32,
    Music = 33
}
