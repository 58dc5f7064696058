using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;

namespace Tunewell.Demo;

/// <summary>A star button that keeps a player's station in the user's favourites: filled while it is one. Main thread.</summary>
public sealed class FavouriteStar : Component
{
    public const string On = "\u2605";
    public const string Off = "\u2606";

    public FavouriteStations? Favourites;
    public BasePlayer? Player;

    /// <summary>A grid cell whose player is used when <see cref="Player"/> is not set (the grid hands cells their players late).</summary>
    public GUIRadioStatic? Cell;

    public Text? Label;

    private RadioStation? station => (Player ?? Cell?.Player)?.CurrentStation;

    public void Toggle() => Favourites?.Toggle(station);

    protected override void Update()
    {
        if (Label == null)
        {
            return;
        }

        var starred = Favourites != null && Favourites.Contains(station);
        var text = starred ? On : Off;
        if (Label.text != text)
        {
            Label.text = text;
            Label.color = starred ? DemoLook.Waiting : UITheme.MutedText;
        }
    }

    /// <summary>A star button under <paramref name="parent"/>, placed by its top-right corner.</summary>
    public static FavouriteStar Build(Transform parent, FavouriteStations favourites, float right, float top, float size)
    {
        var button = DefaultControls.CreateButton(parent, Off, "Favourite Star");
        SceneKit.PlaceRight(button, right, top, size, size);
        var star = button.gameObject.AddComponent<FavouriteStar>();
        star.Favourites = favourites;
        star.Label = button.GetComponentInChildren<Text>(true);
        button.onClick.AddListener(star.Toggle);
        return star;
    }
}
