using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>
/// The field above the ranking list that finds a boat. A click on it or Ctrl+F gives it the keys: what is typed
/// filters the list at once, Backspace takes a letter back, Enter selects the first boat found and centres the map
/// on it, Esc clears the text; a click elsewhere gives the keys back to the shortcuts.
/// </summary>
public sealed class BoatSearchField : Component
{
    public ActorManager? actors;
    public Text? shown;
    public Image? frame;

    public static readonly Color Idle = new(1f, 1f, 1f, 0.08f);
    public static readonly Color Focused = new(0.33f, 0.74f, 1f, 0.32f);
    private static readonly Color QueryColour = Color.white;
    private static readonly Color PlaceholderColour = new(1f, 1f, 1f, 0.45f);

    public string query { get; private set; } = "";

    public bool focused { get; private set; }

    private string? _shownQuery;
    private bool _shownFocused;
    private string _shownLanguage = "";

    protected override void Update()
    {
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.F))
            focused = true;
        if (Input.GetMouseButtonDown(0) && GetComponent<RectTransform>() is { } rect)
            focused = rect.screenRect.Contains(Input.mousePosition);
        if (!focused)
        {
            Show();
            return;
        }
        string before = query;
        foreach (char c in Input.typedText)
        {
            if (!char.IsControl(c))
                query += c;
        }
        if (Input.GetKeyDown(Key.Backspace) && query.Length > 0)
            query = query[..^1];
        if (Input.GetKeyDown(Key.Escape))
        {
            query = "";
            focused = false;
        }
        if (query != before)
            actors?.FilterList(query);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            actors?.SelectFirstMatch();
            focused = false;
        }
        Show();
    }

    /// <summary>The keys are taken from the next frame on, so that the key that gave them back still reaches no shortcut.</summary>
    protected override void LateUpdate() => Input.textCaptured = focused;

    protected override void OnDisable()
    {
        focused = false;
        Input.textCaptured = false;
    }

    /// <summary>The text with a caret while typing, else the text or the invitation to type; written only when one of them changed.</summary>
    private void Show()
    {
        string language = LanguageManager.Instance?.ActiveLanguage ?? "";
        if (shown is null || (query == _shownQuery && focused == _shownFocused && language == _shownLanguage))
            return;
        (_shownQuery, _shownFocused, _shownLanguage) = (query, focused, language);
        if (frame is not null)
            frame.color = focused ? Focused : Idle;
        shown.text = focused ? query + "|" : query.Length > 0 ? query : LanguageManager.Instance?.GetElement("search_placeholder") ?? "";
        shown.color = focused || query.Length > 0 ? QueryColour : PlaceholderColour;
    }
}
