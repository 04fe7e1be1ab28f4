using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class MeshRendererTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    private static string Names() => string.Join(" ", MeshRenderer.all.Select(r => r.sceneObject.name));

    [Fact]
    public void The_drawn_renderers_stay_in_the_order_they_were_enabled_through_disables_objects_going_inactive_and_destroys()
    {
        MeshRenderer[] renderers = [.. "abcdef".Select(name => new SceneObject(name.ToString()).AddComponent<MeshRenderer>())];
        _host.Step();
        Assert.Equal("a b c d e f", Names());

        renderers[1].enabled = false;
        renderers[3].sceneObject.SetActive(false);
        SceneObject.Destroy(renderers[4].sceneObject);
        _host.Step();
        Assert.Equal("a c f", Names());

        // Enabled again, a renderer draws after those that stayed; twice off or on changes nothing more.
        renderers[1].enabled = true;
        renderers[0].enabled = false;
        renderers[0].enabled = false;
        renderers[3].sceneObject.SetActive(true);
        renderers[3].sceneObject.SetActive(true);
        Assert.Equal("c f b d", Names());

        renderers[0].enabled = true;
        renderers[2].enabled = false;
        Assert.Equal("f b d a", Names());
    }
}
