using System.CommandLine;
using System.Globalization;

namespace Tunewell.Cli;

/// <summary>The "--seconds" option of every verb that runs for a while: a number of seconds above 0, or an error that names the option.</summary>
internal static class SecondsOption
{
    public static Option<double?> Create(string description) => new("--seconds")
    {
        Description = description,
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Join(" ", result.Tokens.Select(t => t.Value));
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds))
            {
                return seconds;
            }

            result.AddError("--seconds takes a number of seconds above 0, not '" + text + "'.");
            return null;
        },
    };
}
