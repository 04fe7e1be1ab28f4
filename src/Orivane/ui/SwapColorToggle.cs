using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// Two colour sets for a control's images and texts, on and off. The colour arrays hold one colour per image, in
/// the order of <see cref="_images"/>, then one per text: text j takes entry (number of images + j).
/// </summary>
public sealed class SwapColorToggle : Component
{
    public bool _setOnStart;
    public bool _isOn = true;
    public Image[] _images = [];
    public Text[] _texts = [];
    public Color[] _color_On = [];
    public Color[] _color_Off = [];

    private bool _enabledOnce;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (_setOnStart) setValueButton(_isOn);
    }

    public void setValueButton(bool value)
    {
        _isOn = value;
        Recolour();
    }

    public void toggleButton() => setValueButton(!_isOn);

    private void Recolour()
    {
        Color[] colours = _isOn ? _color_On : _color_Off;
        for (int i = 0; i < _images.Length && i < colours.Length; i++)
            _images[i].color = colours[i];
        for (int j = 0; j < _texts.Length && _images.Length + j < colours.Length; j++)
            _texts[j].color = colours[_images.Length + j];
    }
}
