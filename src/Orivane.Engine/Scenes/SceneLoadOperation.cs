namespace Orivane.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames; with activation held it stays there
/// until <see cref="allowSceneActivation"/> is set, then the scene is built and the operation is done.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Frames the load takes before it is ready to activate, so that progress can be watched.</summary>
    internal const int PreparationFrames = 3;

    internal SceneLoadOperation(int buildIndex, LoadSceneMode mode)
    {
        this.buildIndex = buildIndex;
        this.mode = mode;
    }

    public int buildIndex { get; }

    public LoadSceneMode mode { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once the scene is built and awake.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal int framesPrepared;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
