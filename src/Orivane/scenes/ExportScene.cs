using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>The download cycle alone, without a window: what the exports read the race from.</summary>
public static class ExportScene
{
    /// <summary>The file loader and the data manager, set up as the map scene sets them; the data manager is awake on return.</summary>
    public static DataManager Build(SceneOptions options)
    {
        new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        var holder = new SceneObject("DataManager");
        holder.SetActive(false);
        DataManager data = holder.AddComponent<DataManager>();
        SceneSettings.DataDownloads(options).ApplyTo(data);
        holder.SetActive(true);
        return data;
    }
}
