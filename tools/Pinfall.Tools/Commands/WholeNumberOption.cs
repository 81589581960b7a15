using System.CommandLine;
using System.Globalization;

namespace Pinfall.Tools.Commands;

/// <summary>
/// A check of an option's whole number. It reads the number as written, so that a value that is not a
/// number at all (<c>--plays many</c>) is left to the parser's own one-line complaint instead of
/// throwing inside the check.
/// </summary>
public static class WholeNumberOption
{
    /// <summary>Refuses a value of <paramref name="option"/> below <paramref name="least"/> with <paramref name="complaint"/>.</summary>
    public static Option<int> AtLeast(this Option<int> option, int least, string complaint)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(r =>
        {
            foreach (System.CommandLine.Parsing.Token token in r.Tokens)
            {
                if (int.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value < least) r.AddError(complaint);
            }
        });
        return option;
    }
}
