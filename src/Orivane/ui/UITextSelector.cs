using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// Highlights one text of a set: the selected one takes the "on" colour, size and weight, the one it replaces the
/// "off" ones. A size of −1 and a null weight leave that property alone. The bundled font has one face, so the
/// font choice is its weight.
/// </summary>
public sealed class UITextSelector : Component
{
    public Text[] _textArray = [];
    public Color _colorOn = Color.white;
    public Color _colorOff = Color.gray;
    public int _sizeOn = -1;
    public int _sizeOff = -1;
    public bool? _boldOn;
    public bool? _boldOff;
    public int currentId;

    /// <summary>Selects the text at <paramref name="id"/>; an id outside the set selects the first text.</summary>
    public void selectTextById(int id)
    {
        if (_textArray.Length == 0) return;
        if (id < 0 || id >= _textArray.Length) id = 0;
        var old = _textArray[System.Math.Clamp(currentId, 0, _textArray.Length - 1)];
        var selected = _textArray[id];
        old.color = _colorOff;
        selected.color = _colorOn;
        if (_sizeOn != -1 && _sizeOff != -1)
        {
            old.fontSize = _sizeOff;
            selected.fontSize = _sizeOn;
        }
        if (_boldOn is { } boldOn && _boldOff is { } boldOff)
        {
            old.bold = boldOff;
            selected.bold = boldOn;
        }
        currentId = id;
    }
}
