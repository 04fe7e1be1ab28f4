using System.Globalization;

namespace Orivane.Shell;

/// <summary>Number formats shared by the interface.</summary>
public static class Language
{
    /// <summary>Groups thousands with one space, for distances: "12 345.6".</summary>
    public static readonly NumberFormatInfo NumberSeparator = NumberFormatInfo.ReadOnly(new NumberFormatInfo { NumberGroupSeparator = " " });
}
