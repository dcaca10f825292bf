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

    /// <summary>A whole number, or a range of them written N-M, each within [min, max] and the first no larger than the second.</summary>
    public static Option<(int Low, int High)?> CreateRange(string name, int min, int max, string description, string helpName = "N or N-M") =>
        new(name)
        {
            Description = $"{description} ({min} to {max.ToString("N0", CultureInfo.InvariantCulture)}).",
            HelpName = helpName,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                var parts = text.Split('-');
                var values = new long[parts.Length];
                if (parts.Length > 2 || !parts.All(p => p.Length > 0) || !parts.Select((p, i) => long.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out values[i])).All(ok => ok))
                {
                    result.AddError($"{name} {text}: give a whole number or a range such as 3-8, from {min} to {max}.");
                    return null;
                }

                var (low, high) = (values[0], values[^1]);
                if (low < min || high > max || low > max || high < min)
                {
                    result.AddError($"{name} {text}: out of range; give numbers from {min} to {max}.");
                    return null;
                }

                if (low > high)
                {
                    result.AddError($"{name} {text}: the fewest comes first, as in {high}-{low}.");
                    return null;
                }

                return ((int)low, (int)high);
            },
        };
}
