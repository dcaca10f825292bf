using System.CommandLine;
using System.Globalization;

namespace Undertow.Desktop;

/// <summary>
/// A whole-number option with its range checked where it is parsed, so that a value such as
/// "99999999999", "-3" or "ten" is a plain usage error (exit code 2) naming the option and the range.
/// </summary>
internal static class NumberOption
{
    public static Option<int?> Create(string name, int min, int max, string description, string helpName = "N") =>
        new(name)
        {
            Description = $"{description} ({min} to {max.ToString("N0", CultureInfo.InvariantCulture)}).",
            HelpName = helpName,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                {
                    result.AddError($"{name} {text}: not a whole number; give one from {min} to {max}.");
                    return null;
                }

                if (value < min || value > max)
                {
                    result.AddError($"{name} {text}: out of range; give a number from {min} to {max}.");
                    return null;
                }

                return (int)value;
            },
        };
}
