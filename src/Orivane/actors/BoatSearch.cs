using System.Globalization;
using System.Text;

namespace Orivane.Actors;

/// <summary>How a typed text finds boats: by skipper, boat or team name, accents and case ignored.</summary>
public static class BoatSearch
{
    /// <summary>The text as it is compared: without accents, lower case, trimmed ("  Étoile " is "etoile").</summary>
    public static string Folded(string text)
    {
        string decomposed = text.Trim().Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (char c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
                folded.Append(char.ToLowerInvariant(c));
        }
        return folded.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>Whether a boat's skipper, boat or team name holds the folded query; an empty query holds every boat.</summary>
    public static bool Matches(Data.Actor boat, string foldedQuery) =>
        foldedQuery.Length == 0
        || Folded(boat.name).Contains(foldedQuery, StringComparison.Ordinal)
        || Folded(boat.short_name).Contains(foldedQuery, StringComparison.Ordinal)
        || Folded(boat.team).Contains(foldedQuery, StringComparison.Ordinal);
}
