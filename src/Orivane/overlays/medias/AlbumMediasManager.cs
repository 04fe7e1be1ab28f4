using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Timeline;
using Orivane.UI;

namespace Orivane.Overlays.Medias;

/// <summary>
/// The album of the boat whose medias are open: one media at a time with its caption and date, handed to the
/// player of its kind; previous and next (also ← and →) walk through every media of every group, around the
/// ends; Esc closes it.
/// </summary>
public sealed class AlbumMediasManager : Component
{
    public static AlbumMediasManager? Instance;

    public SceneObject? albumPanel;
    public AudioPlayerManager? audioPlayerManager;
    public DiapoPlayerManager? diapoPlayerManager;
    public VideoPlayerManager? videoPlayerManager;
    public SceneObject? prevMedia;
    public SceneObject? nextMedia;
    public SceneObject? libelleObject;
    public Text? libelleMedia;
    public Text? libelleDate;

    public GenericPlayer? currentPlayer;
    public ActorMediaObject[] medias = [];
    public int mediaIndex;
    public int subIndex;

    public bool IsOpen => albumPanel is { activeSelf: true };

    /// <summary>The album has the keys this frame: it is open, or Esc closed it this frame.</summary>
    public bool isModalThisFrame => IsOpen || _closedOnFrame == GameTime.frameCount;

    private int _closedOnFrame = -1;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        currentPlayer = null;
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void Update()
    {
        if (!IsOpen || Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))
            return;
        if (Input.GetKeyDown(Key.Escape))
        {
            CloseAlbum(true);
            _closedOnFrame = GameTime.frameCount;
        }
        else if (Input.GetKeyDown(Key.Right))
            NextMedia();
        else if (Input.GetKeyDown(Key.Left))
            PrevMedia();
    }

    public void SetMedias(ActorMediaObject[] m)
    {
        CloseAlbum(true);
        medias = m;
        UpdateNextPrev();
    }

    public void CloseAlbum(bool withClosing)
    {
        if (withClosing)
            albumPanel?.SetActive(false);
        if (currentPlayer is not null)
        {
            currentPlayer.Stop();
            currentPlayer.Hide();
        }
        mediaIndex = 0;
        subIndex = 0;
        currentPlayer = null;
    }

    /// <summary>Opens the album on a group, from its first media; an index outside the list does nothing.</summary>
    public void SetCurrentMediaIndex(int index)
    {
        if (index < 0 || index >= medias.Length)
            return;
        albumPanel?.SetActive(true);
        mediaIndex = index;
        subIndex = 0;
        DisplayCurrentMedia();
    }

    public void NextMedia()
    {
        if (!HasMedia())
            return;
        if (subIndex >= medias[mediaIndex].submedias.Count - 1)
        {
            mediaIndex = (mediaIndex + 1) % medias.Length;
            subIndex = 0;
        }
        else
            subIndex++;
        DisplayCurrentMedia();
    }

    public void PrevMedia()
    {
        if (!HasMedia())
            return;
        if (subIndex == 0)
        {
            mediaIndex = (mediaIndex - 1 + medias.Length) % medias.Length;
            subIndex = System.Math.Max(medias[mediaIndex].submedias.Count - 1, 0);
        }
        else
            subIndex--;
        DisplayCurrentMedia();
    }

    public int GetNbMedias() => medias.Sum(g => g.submedias.Count);

    /// <summary>Previous and next are shown only when there is more than one media to go to.</summary>
    public void UpdateNextPrev()
    {
        bool several = GetNbMedias() > 1;
        prevMedia?.SetActive(several);
        nextMedia?.SetActive(several);
    }

    /// <summary>The current media: its caption and date, and its player.</summary>
    public void DisplayCurrentMedia()
    {
        if (!HasMedia())
            return;
        ActorMediaObject group = medias[mediaIndex];
        SubActorMediaObject media = group.submedias[subIndex];
        string language = LanguageManager.Instance?.ActiveLanguage ?? "fr";
        string caption = language switch
        {
            "fr" => media.lib.fr,
            "en" => media.lib.en,
            _ => "",
        };
        if (libelleMedia is not null)
            libelleMedia.text = caption;
        if (caption.Length > 0)
        {
            if (libelleDate is not null)
                libelleDate.text = (LanguageManager.Instance?.GetElement("media_date") ?? "") + Time.FormatDate(group.timestamp, language);
            libelleObject?.SetActive(true);
        }
        if (currentPlayer is not null)
        {
            currentPlayer.Hide();
            currentPlayer.Stop();
        }
        currentPlayer = media.type switch
        {
            MediaType.VIDEO => videoPlayerManager,
            MediaType.AUDIO => audioPlayerManager,
            MediaType.DIAPO => diapoPlayerManager,
            // No player can take a media of an unknown kind: its caption shows alone.
            _ => null,
        };
        if (currentPlayer is null)
            return;
        currentPlayer.Show();
        currentPlayer.InitWithURL(media.url);
    }

    private bool HasMedia() =>
        mediaIndex >= 0 && mediaIndex < medias.Length && subIndex >= 0 && subIndex < medias[mediaIndex].submedias.Count;
}
