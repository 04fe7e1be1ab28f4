using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>
/// The race clock's controls: play and pause (one shown at a time), slower and faster with the speed label, the
/// timeline (0..100), the live marker and the clock display. Each frame they show the clock's state; clicks go
/// to the clock.
/// </summary>
public sealed class ClockControls : Component
{
    /// <summary>The live marker's colour while the clock follows the race in real time.</summary>
    public static readonly Color LiveColor = new(0.9f, 0.2f, 0.22f);

    /// <summary>Following the race live, the clock runs at the pace of the wall clock whatever the replay speed.</summary>
    public const string LiveSpeedText = "x 1";

    public Slider? timeline;
    public Button? playButton;
    public Button? pauseButton;
    public Button? slowerButton;
    public Button? fasterButton;
    public Text? speedLabel;
    /// <summary>Shown in live mode only; disabled (drawn lit) while the clock follows the race.</summary>
    public Button? liveButton;
    public ClockElement? clockelement;

    protected override void Start()
    {
        playButton?.onClick.AddListener(static () => TimeManager.instance?.Play());
        pauseButton?.onClick.AddListener(static () => TimeManager.instance?.Pause());
        slowerButton?.onClick.AddListener(static () => TimeManager.instance?.DecreaseSpeed());
        fasterButton?.onClick.AddListener(static () => TimeManager.instance?.IncreaseSpeed());
        liveButton?.onClick.AddListener(static () => TimeManager.instance?.GoToNewestData());
        if (timeline is not null)
        {
            timeline.minValue = 0f;
            timeline.maxValue = 100f;
        }
    }

    // After the clock's update, so the controls show this frame's time.
    protected override void LateUpdate()
    {
        if (TimeManager.instance is not { } clock) return;
        if (timeline is not null && !clock.isSliding) timeline.SetValueWithoutNotify(clock.timelineValue);
        playButton?.sceneObject.SetActive(!clock.isPlaying);
        pauseButton?.sceneObject.SetActive(clock.isPlaying);
        var speedText = clock.isFollowingLive ? LiveSpeedText : clock.speedLabelText;
        if (speedLabel is not null && !ReferenceEquals(speedLabel.text, speedText)) speedLabel.text = speedText;
        ShowLive(clock);
        clockelement?.Show(clock.displayTime, clock.raceTimes);
    }

    private void ShowLive(TimeManager clock)
    {
        if (liveButton is null) return;
        liveButton.sceneObject.SetActive(clock.Mode == MODE.Live);
        liveButton.interactable = !clock.isFollowingLive;
    }
}
