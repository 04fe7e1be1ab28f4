using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>A caption of the actors' interface: its text is the interface language's text of a key.</summary>
public sealed class LanguageText : Component
{
    public string key = "";

    protected override void Start() => Apply();

    public void Apply()
    {
        if (GetComponent<Text>() is { } text && LanguageManager.Instance is { } languages)
            text.text = languages.GetElement(key);
    }
}
