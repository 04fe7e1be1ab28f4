/*
 * Tests the slideshow player against a local server that can count requests and hold an answer
 * back. Each test hands an address to InitWithURL, then steps the host until the download shows
 * its effect, since pictures arrive in real time and not in a fixed number of frames. The loader
 * and the album are built in the constructor, in the scene that the test owns.
 */
using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Medias;
using Orivane.Scenes;
using Orivane.Tests.Actors;
using Orivane.Tests.Data.Cycle;
using Orivane.UI;

namespace Orivane.Tests.UI;

/// <summary>The slideshow player with real downloads: a picture that arrives, one that never does, one that arrives too late.</summary>
[Collection(nameof(SampleRace))]
public sealed class DiapoPlayerTests : IDisposable
{
    private readonly FaultServer _server;
    private readonly ActorScene _scene = new();

    public DiapoPlayerTests(SampleRace race)
    {
        _server = new FaultServer(race.BaseUrl);
        // The downloads go through this loader, which the tests also ask for its pending count.
        new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        MediaInterface.Build(_scene.maps, new SceneObject("MediaTemplates"));
        _scene.host.Step();
    }

    public void Dispose()
    {
        // The scene goes first, so nothing in it is left waiting on a server already closed.
        _scene.Dispose();
        _server.Dispose();
    }

    private DiapoPlayerManager Diapo => AlbumMediasManager.Instance!.diapoPlayerManager!;

    private string Photo(int i) => _server.BaseUrl + "carto/stream/medias/photo_0" + i + ".png";

    private void StepUntil(Func<bool> condition, string what)
    {
        // The short sleep gives the download real time to proceed between frames. After 3000 steps
        // the wait ends and the test fails with the reason, so it cannot hang.
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            _scene.host.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "Gave up waiting until " + what);
    }

    [Fact]
    public void A_missing_picture_leaves_the_placeholder_and_a_found_one_replaces_it_once_per_address()
    {
        using var log = Log.Capture();
        Diapo.InitWithURL(_server.BaseUrl + "carto/stream/medias/photo_missing.png");
        Assert.True(Diapo.placeholder!.activeSelf);
        // The placeholder is there from the start and says nothing about the outcome; only the log
        // tells that the download has failed.
        StepUntil(() => log.Messages.Any(m => m.Text.Contains("photo_missing.png not loaded", StringComparison.Ordinal)), "the failure is logged");
        Assert.True(Diapo.placeholder.activeSelf);
        Assert.Null(Diapo.imageDiapo!.sprite);
        Assert.False(Diapo.imageDiapo.enabled);

        Diapo.InitWithURL(Photo(1));
        StepUntil(() => Diapo.imageDiapo.sprite is not null, "the picture arrives");
        Assert.False(Diapo.placeholder.activeSelf);
        Texture? first = Diapo.imageDiapo.sprite;

        Diapo.Stop();
        Assert.True(Diapo.placeholder.activeSelf);
        Diapo.InitWithURL(Photo(1));
        // No step is made after the call, so the picture must come from what the player kept; the
        // request count of 1 confirms it.
        Assert.Same(first, Diapo.imageDiapo.sprite);
        Assert.Equal(1, _server.Count("/carto/stream/medias/photo_01.png"));
    }

    [Fact]
    public void A_picture_that_arrives_after_the_album_moved_on_is_not_shown()
    {
        var release = new TaskCompletionSource();
        _server.On("/carto/stream/medias/photo_02.png", new Answer.Stall(16, release.Task));
        Diapo.InitWithURL(Photo(2));
        // A few steps let the first request start before the second address takes its place.
        _scene.host.Step(3);
        Diapo.InitWithURL(Photo(3));
        StepUntil(() => Diapo.imageDiapo!.sprite is not null, "the second picture arrives");
        Texture? second = Diapo.imageDiapo!.sprite;
        release.SetResult();
        // Without waiting for the late answer the last check would pass before anything could have
        // replaced the picture.
        StepUntil(() => LoaderManager.Instance!.PendingCount == 0, "the first picture arrives too");
        Assert.Same(second, Diapo.imageDiapo.sprite);
    }
}
