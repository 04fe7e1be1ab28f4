using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// Liveries for boat models that have no loader of their own: each request is a loader on this object, copied
/// from a template, and removed once its request is over.
/// </summary>
public sealed class TexturesLoaderQueue : Component
{
    public static TexturesLoaderQueue? Instance;

    public readonly List<TextureLoader> LoaderQueue = [];

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this)) SceneObject.Destroy(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Fetches <paramref name="texturename"/> into <paramref name="textureloader"/>'s material, with its server settings.</summary>
    public TextureLoader Add(TextureLoader textureloader, string texturename)
    {
        var loader = sceneObject.AddComponent<TextureLoader>();
        loader.packages = textureloader.packages;
        loader.RootURL = textureloader.RootURL;
        loader.textureURL = textureloader.textureURL;
        loader.downloadBytes = textureloader.downloadBytes;
        loader.materialSlot = textureloader.materialSlot;
        loader.LoadOnStart = false;
        loader.Material = textureloader.Material;
        LoaderQueue.Add(loader);
        loader.LoadTexture(texturename);
        return loader;
    }

    protected override void Update()
    {
        for (int i = LoaderQueue.Count - 1; i >= 0; i--)
            if (LoaderQueue[i].finished)
            {
                SceneObject.Destroy(LoaderQueue[i]);
                LoaderQueue.RemoveAt(i);
            }
    }
}
