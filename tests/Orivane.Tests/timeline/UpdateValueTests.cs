/*
 * Checks the texts that the timeline writes beside its controls and the measured width of a
 * message. The two UpdateValue tests build a canvas with a component and its text, call an update
 * method directly and read the text back, without stepping the host. The culture is process state
 * that one test changes, so it is saved when the object is made and put back in Dispose.
 */
using System.Globalization;
using Orivane.Engine;
using Orivane.Timeline;
using String = Orivane.Timeline.String;

namespace Orivane.Tests.Timeline;

public sealed class UpdateValueTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    [Theory]
    [InlineData(0.456f, "46 %")]
    [InlineData(0f, "0 %")]
    [InlineData(1f, "100 %")]
    [InlineData(0.005f, "1 %")]
    public void A_slider_value_reads_as_a_percentage(float value, string expected)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var update = canvas.sceneObject.AddComponent<UpdateValue>();
        update.text = UIFactory.CreateText("Value", canvas.sceneObject, "");

        // Half a percent is the telling case: 0.005 reads "1 %", so a half goes up and not to the
        // even 0.
        update.UpdateText(value);

        Assert.Equal(expected, update.text.text);
    }

    [Fact]
    public void A_forecast_step_is_three_hours()
    {
        // The second value has a decimal part, and a culture with a decimal comma could print
        // "+1,5H".
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var canvas = UIFactory.CreateCanvas("Canvas");
        var update = canvas.sceneObject.AddComponent<UpdateValue>();
        update.text = UIFactory.CreateText("Value", canvas.sceneObject, "");

        update.UpdateForcast(2f);
        Assert.Equal("+6H", update.text.text);
        update.UpdateForcast(0.5f);
        Assert.Equal("+1.5H", update.text.text);
    }

    [Fact]
    public void A_message_is_as_wide_as_the_painter_measures_it_in_the_texts_font()
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var small = UIFactory.CreateText("Small", canvas.sceneObject, "", fontSize: 10);
        var large = UIFactory.CreateText("Large", canvas.sceneObject, "", fontSize: 20);

        var narrow = String.CalculateLengthOfMessage("CORVADEC", small);
        var wide = String.CalculateLengthOfMessage("CORVADEC", large);

        Assert.True(narrow > 0);
        Assert.True(wide > narrow);
        // An empty message measures exactly zero, with no padding added.
        Assert.Equal(0, String.CalculateLengthOfMessage("", small));
    }
}
