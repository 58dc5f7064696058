using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.Radio.Test;

/// <summary>Shows the title and artist of the song the player is playing; empty while no audio plays. Main thread.</summary>
public sealed class Info : Component
{
    public RadioPlayer? Player;

    public Text? Title;

    public Text? Artist;

    protected override void Update()
    {
        var playing = Player is { isAudioPlaying: true };
        if (Title != null)
        {
            Title.text = playing ? Player!.RecordInfo.Title : string.Empty;
        }

        if (Artist != null)
        {
            Artist.text = playing ? Player!.RecordInfo.Artist : string.Empty;
        }
    }
}
