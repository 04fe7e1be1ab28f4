using System.Globalization;
using Orivane.Data;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>Plays a downloaded sound with play/pause, a progress bar, the time and a volume slider.</summary>
public sealed class AudioPlayerManager : GenericPlayer
{
    public const string NoTime = "--:-- / --:--";

    public AudioSource? audioSource;
    public Button? playPauseBtn;
    public Text? playPauseTxt;
    public Text? timingInfoTxt;
    public Text? muteTxt;
    public Slider? musicSlider;
    public Slider? volumeSlider;

    public string playStr = "▶";
    public string pauseStr = "❚❚";
    public string mutedStr = "";
    public string unmutedStr = "";

    /// <summary>The loaded clip is at its start: the next press plays it from the beginning.</summary>
    public bool firstPlay;

    /// <summary>The listener asked for sound: played and not paused.</summary>
    public bool isPlaying;

    private string _url = "";

    protected override void OnEnable() => firstPlay = false;

    /// <summary>Loads the sound; the play button waits for it.</summary>
    public override void InitWithURL(string url)
    {
        if (url.Length == 0)
            return;
        _url = url;
        SetClickable(false);
        DataManager.Instance?.LoadMusic(url, clip =>
        {
            if (url != _url || audioSource is null)
                return;
            audioSource.clip = clip;
            firstPlay = true;
            SetClickable(true);
        }, absoluteURL: true, keepMusic: false);
    }

    /// <summary>The play/pause button.</summary>
    public void InteractAudio()
    {
        if (audioSource is null)
            return;
        if (firstPlay && audioSource.clip is not null && !audioSource.isPlaying)
        {
            firstPlay = false;
            Playing(true);
            audioSource.Play();
        }
        else if (audioSource.isPlaying)
        {
            Playing(false);
            audioSource.Pause();
        }
        else
        {
            Playing(true);
            audioSource.UnPause();
        }
    }

    protected override void FixedUpdate() => UpdatePlayback();

    /// <summary>
    /// The end of the clip, then the progress and the time. The end is the source no longer sounding while the
    /// listener asked for sound: its time reads 0 also just after it started, before any sample went out.
    /// </summary>
    public void UpdatePlayback()
    {
        if (audioSource?.clip is not { } clip)
            return;
        if (isPlaying && !audioSource.isPlaying)
        {
            firstPlay = true;
            audioSource.Stop();
            Playing(false);
        }
        float time = audioSource.time;
        if (musicSlider is not null)
            musicSlider.value = clip.length > 0f ? time / clip.length : 0f;
        if (timingInfoTxt is not null)
            timingInfoTxt.text = TimingText(time, clip.length);
    }

    /// <summary>"mm:ss / mm:ss", whole seconds.</summary>
    public static string TimingText(float time, float length) => Clock(time) + " / " + Clock(length);

    private static string Clock(float seconds)
    {
        int minutes = (int)MathF.Floor(seconds / 60f);
        int rest = (int)MathF.Floor(seconds % 60f);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{rest:00}");
    }

    /// <summary>The volume slider; the mute mark follows the crossing of 0.</summary>
    public void SetVolume(float value)
    {
        if (audioSource is null)
            return;
        if (muteTxt is not null)
        {
            if (value != 0f && audioSource.volume == 0f)
                muteTxt.text = unmutedStr;
            else if (value == 0f && audioSource.volume != 0f)
                muteTxt.text = mutedStr;
        }
        audioSource.volume = value;
    }

    public override void Stop()
    {
        _url = "";
        Playing(false);
        firstPlay = false;
        if (musicSlider is not null)
            musicSlider.value = 0f;
        if (timingInfoTxt is not null)
            timingInfoTxt.text = NoTime;
        if (audioSource is null)
            return;
        audioSource.Stop();
        audioSource.clip = null;
    }

    private void Playing(bool value)
    {
        isPlaying = value;
        if (playPauseTxt is not null)
            playPauseTxt.text = value ? pauseStr : playStr;
    }

    private void SetClickable(bool value)
    {
        if (playPauseBtn is not null)
            playPauseBtn.interactable = value;
    }
}
