using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>The category filter of the ranking list.</summary>
public sealed class CategoryManager : Component
{
    public static CategoryManager? Instance;

    public readonly List<string> categories = [];

    public bool blockVisible { get; private set; } = true;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void DisplayCategoriesBlock(bool visible) => blockVisible = visible;

    public void AddCategory(string name) => categories.Add(name);
}
