using Vantora.Radio.OnRadio.Model;

namespace Vantora.Radio.OnRadio.Util;

/// <summary>Helpers of the song-information client. Safe from any thread: the table never changes.</summary>
public static class Helper
{
    // Index = the genre's value. "ClassicCountry" is written without a space, as the service spells it.
    private static readonly string[] GenreTexts =
    [
        "", // All
        "70's", // _70s
        "80's", // _80s
        "90's", // _90s
        "00's", // _00s
        "Adult Contemporary", // AdultContemporary
        "Alternative", // Alternative
        "Christian", // Christian
        "Christmas", // Christmas
        "ClassicCountry", // ClassicCountry
        "Classical", // Classical
        "Country", // Country
        "Electronic", // Electronic
        "Electronic/Chill", // ElectronicChill
        "Dubstep", // Dubstep
        "House", // House
        "Industrial", // Industrial
        "Techno", // Techno
        "Trance", // Trance
        "Hip Hop", // HipHop
        "Hit Music", // HitMusic
        "Indian", // Indian
        "Jazz", // Jazz
        "Latin Hits", // LatinHits
        "Metal", // Metal
        "Oldies", // Oldies
        "Rap", // Rap
        "Reggae", // Reggae
        "Rock", // Rock
        "Roots", // Roots
        "Soul", // Soul
        "Standards", // Standards
        "World", // World
        "Music", // Music
    ];

    /// <summary>The service's text of a genre; the empty text for <see cref="Genre.All"/>.</summary>
    public static string getGenre(Genre genre)
    {
        var index = (int)genre;
        if (index < 0 || index >= GenreTexts.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(genre), genre, "No text is known for this genre.");
        }

        return GenreTexts[index];
    }
}
