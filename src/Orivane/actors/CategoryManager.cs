using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>One category button of the bar above the ranking list.</summary>
public sealed class Category
{
    public required string name;
    public required SceneObject go;
    public required Toggle toggle;
    public required Text text;
    public required LayoutElement layout;
}

/// <summary>
/// The category filter of the ranking list: one toggle button per category of the configuration. With toggles
/// on, the list and the small billboards show only the boats of the chosen categories; with none on, every boat.
/// A boat belongs to category i when its configuration's "categories" text is the decimal text of i. A category
/// named like a key of the language table shows that key's text in the interface language.
/// </summary>
public sealed class CategoryManager : Component
{
    /// <summary>Width added to a button's caption.</summary>
    public const float ButtonPadding = 30f;

    public static CategoryManager? Instance;

    /// <summary>The category bar (scene).</summary>
    public SceneObject? _blockCategories;

    /// <summary>Parent of the buttons (scene).</summary>
    public Transform? _listCategoryReference;

    /// <summary>A button with a toggle, a caption and a layout element (scene).</summary>
    public SceneObject? _buttonCategory;

    private readonly List<Category> _categoryList = [];
    private string _captionsLanguage = "";

    /// <summary>Total width of the buttons.</summary>
    public float widthList;

    /// <summary>Indices, as decimal text, of the categories whose toggle is on; none before the first change.</summary>
    public List<string>? CurrentCategoriesActive;

    public IReadOnlyList<Category> CategoryList => _categoryList;

    public float WidthList { get => widthList; set => widthList = value; }

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void LateUpdate()
    {
        if (LanguageManager.Instance is { } languages && languages.ActiveLanguage != _captionsLanguage)
            SetCaptions();
    }

    public void DisplayCategoriesBlock(bool value) => _blockCategories?.SetActive(value);

    /// <summary>Adds a button for a category, off.</summary>
    public void AddCategory(string name)
    {
        if (_listCategoryReference is null || _buttonCategory is null)
            return;
        SceneObject button = SceneObject.Instantiate(_buttonCategory, _listCategoryReference.sceneObject);
        button.name = name;
        button.SetActive(true);
        Toggle? toggle = button.GetComponentInChildren<Toggle>(includeInactive: true);
        Text? caption = button.GetComponentInChildren<Text>(includeInactive: true);
        LayoutElement? layout = button.GetComponentInChildren<LayoutElement>(includeInactive: true);
        if (toggle is null || caption is null || layout is null)
        {
            Log.Error($"Catégories : le modèle de bouton \"{_buttonCategory.name}\" n'a pas d'interrupteur, de texte ou de mise en page.");
            SceneObject.Destroy(button);
            return;
        }
        toggle.isOn = false;
        toggle.onValueChanged.AddListener(DisplayCategory);
        var category = new Category { name = name, go = button, toggle = toggle, text = caption, layout = layout };
        _categoryList.Add(category);
        SetCaption(category);
        widthList += category.layout.preferredWidth;
    }

    private void SetCaptions()
    {
        _captionsLanguage = LanguageManager.Instance?.ActiveLanguage ?? "";
        widthList = 0f;
        foreach (Category category in _categoryList)
        {
            SetCaption(category);
            widthList += category.layout.preferredWidth;
        }
    }

    /// <summary>The button's text in the interface language and its width to fit it.</summary>
    private void SetCaption(Category category)
    {
        string text = LanguageManager.Instance?.GetElement(category.name) is { Length: > 0 } translated ? translated : category.name;
        category.text.text = text;
        float width = Timeline.String.CalculateLengthOfMessage(text, category.text) + ButtonPadding;
        category.layout.minWidth = width;
        category.layout.preferredWidth = width;
    }

    /// <summary>A toggle changed: the chosen categories are read again from every toggle, and kept by name.</summary>
    public void DisplayCategory(bool value)
    {
        CurrentCategoriesActive = [];
        for (int i = 0; i < _categoryList.Count; i++)
        {
            if (_categoryList[i].toggle.isOn)
                CurrentCategoriesActive.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        StateInterfaceManager.Datas.SetCategories(_categoryList.Where(c => c.toggle.isOn).Select(c => c.name));
        ActorManager.Instance?.DisplayCategory(CurrentCategoriesActive);
    }

    /// <summary>The categories chosen in the last session are switched on again, as clicks would.</summary>
    public void RestoreChoice()
    {
        List<string> chosen = StateInterfaceManager.Datas.GetCategories();
        foreach (Category category in _categoryList)
        {
            if (chosen.Contains(category.name))
                category.toggle.isOn = true;
        }
    }

}
