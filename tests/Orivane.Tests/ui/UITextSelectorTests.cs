/*
 * Checks how a selector over three texts moves its highlight from the previously selected text to
 * the new one, through colour and, optionally, size and weight. The constructor prepares a canvas
 * with the texts and both colours, and xUnit builds a new instance for each test case, so every
 * case starts with nothing yet selected by a call. Dispose then ends the headless host.
 */
using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Tests.UI;

public sealed class UITextSelectorTests : IDisposable
{
    private static readonly Color On = new(1f, 0.8f, 0.2f);
    private static readonly Color Off = new(0.6f, 0.6f, 0.6f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas and texts are created.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly UITextSelector _selector;

    public UITextSelectorTests()
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        _selector = canvas.sceneObject.AddComponent<UITextSelector>();
        _selector._textArray = Enumerable.Range(0, 3)
            .Select(i => UIFactory.CreateText($"Slot{i}", canvas.sceneObject, $"slot {i}", fontSize: 12)).ToArray();
        _selector._colorOn = On;
        _selector._colorOff = Off;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read again from the texts at each use, in slot order, so every assertion sees the colours of
    /// that moment.
    /// </summary>
    private Color[] Colors => _selector._textArray.Select(t => t.color).ToArray();

    [Fact]
    public void Selecting_colours_the_new_text_on_and_the_previous_one_off()
    {
        _selector.selectTextById(2);
        Assert.Equal(2, _selector.currentId);
        // Slot 0 is turned off although no call selected it, because the current id starts at 0;
        // slot 1 was neither old nor new and keeps the white it had.
        Assert.Equal([Off, Color.white, On], Colors);
        _selector.selectTextById(1);
        Assert.Equal([Off, On, Off], Colors);
    }

    /// <summary>
    /// With three texts the valid ids are 0 to 2, so these are the nearest values outside on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_id_outside_the_set_selects_the_first_text(int id)
    {
        // Moves the selection off slot 0 first, so that falling back to it is a visible change.
        _selector.selectTextById(2);
        _selector.selectTextById(id);
        Assert.Equal(0, _selector.currentId);
        Assert.Equal(On, _selector._textArray[0].color);
        Assert.Equal(Off, _selector._textArray[2].color);
    }

    [Fact]
    public void Sizes_and_weights_change_only_when_both_are_given()
    {
        _selector._sizeOn = 16;
        _selector._boldOn = true; // no "off" weight: weights are left alone
        _selector.selectTextById(1);
        Assert.Equal(12, _selector._textArray[1].fontSize); // no "off" size either
        Assert.False(_selector._textArray[1].bold);

        // Both pairs are now complete, so selecting 2 gives slot 1 the off size and weight and
        // slot 2 the on ones: 12, 12, 16.
        _selector._sizeOff = 12;
        _selector._boldOff = false;
        _selector.selectTextById(2);
        Assert.Equal([12, 12, 16], _selector._textArray.Select(t => t.fontSize));
        Assert.Equal([false, false, true], _selector._textArray.Select(t => t.bold));
    }

    [Fact]
    public void Without_texts_nothing_happens()
    {
        _selector._textArray = [];
        _selector.selectTextById(1);
        Assert.Equal(0, _selector.currentId);
    }
}
