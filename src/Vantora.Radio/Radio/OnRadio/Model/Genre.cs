namespace Vantora.Radio.OnRadio.Model;

/// <summary>The genres of the song-information service; their texts are given by <see cref="Util.Helper.getGenre"/>.</summary>
public enum Genre
{
    /// <summary>No genre filter.</summary>
    All = 0,
    /// <summary>Hits of the 1970s.</summary>
    _70s = 1,
    /// <summary>Hits of the 1980s.</summary>
    _80s = 2,
    /// <summary>Hits of the 1990s.</summary>
    _90s = 3,
    /// <summary>Hits of the 2000s.</summary>
    _00s = 4,
    /// <summary>Adult contemporary.</summary>
    AdultContemporary = 5,
    /// <summary>Alternative.</summary>
    Alternative = 6,
    /// <summary>Christian.</summary>
    Christian = 7,
    /// <summary>Christmas music.</summary>
    Christmas = 8,
    /// <summary>Classic country.</summary>
    ClassicCountry = 9,
    /// <summary>Classical.</summary>
    Classical = 10,
    /// <summary>Country.</summary>
    Country = 11,
    /// <summary>Electronic.</summary>
    Electronic = 12,
    /// <summary>Chill-out electronic music.</summary>
    ElectronicChill = 13,
    /// <summary>Dubstep.</summary>
    Dubstep = 14,
    /// <summary>House.</summary>
    House = 15,
    /// <summary>Industrial.</summary>
    Industrial = 16,
    /// <summary>Techno.</summary>
    Techno = 17,
    /// <summary>Trance.</summary>
    Trance = 18,
    /// <summary>Hip hop.</summary>
    HipHop = 19,
    /// <summary>Current hits.</summary>
    HitMusic = 20,
    /// <summary>Indian music.</summary>
    Indian = 21,
    /// <summary>Jazz.</summary>
    Jazz = 22,
    /// <summary>Latin hits.</summary>
    LatinHits = 23,
    /// <summary>Metal.</summary>
    Metal = 24,
    /// <summary>Oldies.</summary>
    Oldies = 25,
    /// <summary>Rap.</summary>
    Rap = 26,
    /// <summary>Reggae.</summary>
    Reggae = 27,
    /// <summary>Rock.</summary>
    Rock = 28,
    /// <summary>Roots music.</summary>
    Roots = 29,
    /// <summary>Soul.</summary>
    Soul = 30,
    /// <summary>Standards and crooners.</summary>
    Standards = 31,
    /// <summary>World music.</summary>
    World = 32,
    /// <summary>Any music.</summary>
    Music = 33
}
