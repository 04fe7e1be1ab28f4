using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>
/// The race clock's controls: play and pause (one shown at a time), slower and faster with the speed label, the
/// timeline (0..100) and the clock display. Each frame they show the clock's state; clicks go to the clock.
/// </summary>
public sealed class ClockControls : Component
{
    public Slider? timeline;
    public Button? playButton;
    public Button? pauseButton;
    public Button? slowerButton;
    public Button? fasterButton;
    public Text? speedLabel;
    public ClockElement? clockelement;

    protected override void Start()
    {
        playButton?.onClick.AddListener(static () => TimeManager.instance?.Play());
        pauseButton?.onClick.AddListener(static () => TimeManager.instance?.Pause());
        slowerButton?.onClick.AddListener(static () => TimeManager.instance?.DecreaseSpeed());
        fasterButton?.onClick.AddListener(static () => TimeManager.instance?.IncreaseSpeed());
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
        if (speedLabel is not null && !ReferenceEquals(speedLabel.text, clock.speedLabelText)) speedLabel.text = clock.speedLabelText;
        clockelement?.Show(clock.displayTime, clock.raceTimes);
    }
}
