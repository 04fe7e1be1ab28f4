using System.Globalization;
using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>Shows a slider's value in a text: a percentage, or a forecast offset in hours.</summary>
public sealed class UpdateValue : Component
{
    public Text? text;

    /// <summary>"46 %" for 0.456.</summary>
    public void UpdateText(float f)
    {
        if (text is not null)
            text.text = ((int)System.Math.Round(f * 100f, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>"+6H" for 2: the forecast slider steps by 3 hours.</summary>
    public void UpdateForcast(float v)
    {
        if (text is not null)
            text.text = "+" + (v * 3f).ToString(CultureInfo.CurrentCulture) + "H";
    }
}
