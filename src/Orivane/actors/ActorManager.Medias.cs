using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Medias;
using Orivane.Timeline;

namespace Orivane.Actors;

/// <summary>The boats' medias: which boat's are open, and the pictograms of the last days before the clock's time.</summary>
public sealed partial class ActorManager
{
    /// <summary>The boat whose medias are open; empty for none.</summary>
    public string _idActorsMedias = "";

    /// <summary>The clock time (plus the minute ahead) of the last window update; −1 before the first.</summary>
    public double lastTimeUpdateMedias = -1;

    /// <summary>The window reaches this far past the clock's time.</summary>
    public const double MediaLookAhead = 60;

    private List<ActorMediaObject> _mediaWindow = [];
    private List<ActorMediaObject> _nextMediaWindow = [];

    /// <summary>The media list given last; none before.</summary>
    public Medias? medias { get; private set; }

    /// <summary>Each known boat groups its entries; entries of an unknown boat are dropped with a warning.</summary>
    public void AffectMedias(Medias m)
    {
        medias = m;
        foreach (ActorMedia entry in m.skippers)
        {
            if (entry is null)
                continue;
            if (_actors.TryGetValue(entry.id, out Actor? actor))
                actor.AffectMedias(entry.medias ?? []);
            else
                Log.Warning("Actor " + entry.id + " not present in player. We ignore media.");
        }
        // The album and the pictograms number the groups alike: the open boat's new list replaces the album's.
        if (_actors.TryGetValue(_idActorsMedias, out Actor? open))
            AlbumMediasManager.Instance?.SetMedias(open.GetMediasList());
        UpdateMedias(true);
    }

    /// <summary>Opens a boat's medias (its pictograms, its list in the album); the same id again closes them.</summary>
    public void SelectActorMedia(string id)
    {
        if (id == _idActorsMedias)
            id = "";
        _actors.GetValueOrDefault(_idActorsMedias)?.ToggleMedia(false);
        if (id.Length > 0 && _actors.TryGetValue(id, out Actor? actor))
            AlbumMediasManager.Instance?.SetMedias(actor.GetMediasList());
        _idActorsMedias = id;
        _actors.GetValueOrDefault(id)?.ToggleMedia(true);
        UpdateMedias(true);
    }

    /// <summary>
    /// The card's media button: the album closes, then the boat's medias open with the album on the newest group
    /// of the window (the first group when the window is empty), or close when they were open.
    /// </summary>
    public void ToggleActorAlbum(string id)
    {
        AlbumMediasManager.Instance?.CloseAlbum(true);
        SelectActorMedia(id);
        if (_idActorsMedias.Length > 0)
            AlbumMediasManager.Instance?.SetCurrentMediaIndex(_mediaWindow.Count > 0 ? _mediaWindow[^1].index : 0);
    }

    /// <summary>
    /// The groups of the open boat published from <see cref="nbDaysMedias"/> days before the clock's time to a
    /// minute after it go to the pictograms; while the time slider is dragged only a forced update runs.
    /// </summary>
    public void UpdateMedias(bool force)
    {
        double now = (TimeManager.instance?.currentTime ?? 0d) + MediaLookAhead;
        bool sliding = TimeManager.instance?.isSliding ?? false;
        if (!force && (sliding || now == lastTimeUpdateMedias))
            return;
        double offset = DataManager.Instance?.offsetAvailableTime.TotalSeconds ?? 0d;
        long lower = (long)(now - nbDaysMedias * 86400d + offset);
        long upper = (long)(now + offset);
        _nextMediaWindow.Clear();
        if (_actors.GetValueOrDefault(_idActorsMedias) is { MediaGroupCount: > 0 } actor)
        {
            foreach (long time in actor._mediasIndex.Indices)
            {
                if (time < lower)
                    continue;
                if (time > upper)
                    break;
                _nextMediaWindow.Add(actor._medias[time]);
            }
        }
        lastTimeUpdateMedias = now;
        // While the clock moves the window mostly holds the same groups: their pictograms stay, and stay clickable.
        if (!force && _nextMediaWindow.SequenceEqual(_mediaWindow))
            return;
        (_mediaWindow, _nextMediaWindow) = (_nextMediaWindow, _mediaWindow);
        MediaPictoManager.Instance?.CreateMediasPicto(_mediaWindow);
    }
}
