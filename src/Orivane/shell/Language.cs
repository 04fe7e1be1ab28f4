using System.Globalization;

namespace Orivane.Shell;

/// <summary>Number formats shared by the interface.</summary>
public static class Language
{
    private static readonly NumberFormatInfo PointDistances = Distances(".");
    private static readonly NumberFormatInfo CommaDistances = Distances(",");

    /// <summary>
    /// Nautical miles with one decimal, thousands apart by a space and the interface language's decimal mark and
    /// unit: "12 345.6 nm", "12 345,6 mn".
    /// </summary>
    public static string NauticalMiles(float miles)
    {
        var manager = LanguageManager.Instance;
        var numbers = manager?.Culture.NumberFormat.NumberDecimalSeparator == "," ? CommaDistances : PointDistances;
        return miles.ToString("n1", numbers) + " " + (manager?.GetElement("distance_suffix") ?? "nm");
    }

    private static NumberFormatInfo Distances(string decimalSeparator) =>
        NumberFormatInfo.ReadOnly(new NumberFormatInfo { NumberGroupSeparator = " ", NumberDecimalSeparator = decimalSeparator });
}
