/*
 * Holds the addresses that Social and StaticManager hand to Application.OpenURL. As constants they
 * are copied into the code that uses them, so another assembly must be rebuilt to see a change.
 */
namespace Vantora.UI.Util;

/// <summary>The addresses the link buttons open: the project's own pages.</summary>
public static class MakerLinks
{
    public const string Website = "https://tunewell.example/";
    public const string Store = "https://tunewell.example/download";
    public const string Facebook = "https://tunewell.example/social/facebook";
    public const string Twitter = "https://tunewell.example/social/twitter";
    public const string LinkedIn = "https://tunewell.example/social/linkedin";
    public const string Youtube = "https://tunewell.example/social/youtube";
    public const string Discord = "https://tunewell.example/social/discord";
}
