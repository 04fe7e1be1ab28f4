using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>
/// The race clock's keys: Space plays or pauses, + and − (keypad too; = is + without Shift) change the speed,
/// Home goes to the start and End to the newest data, ← and → to the previous and next ranking time. With Ctrl
/// held the keys belong to the map (zoom and pan), and while a text field takes the keys they are its own.
/// </summary>
public sealed class ClockShortcuts : Component
{
    protected override void Update()
    {
        if (TimeManager.instance is not { } clock) return;
        if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) || Input.textCaptured) return;
        if (Input.GetKeyDown(Key.Space)) clock.TogglePlayPause();
        if (Input.GetKeyDown(Key.Plus) || Input.GetKeyDown(Key.Equal) || Input.GetKeyDown(Key.KeypadAdd)) clock.IncreaseSpeed();
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadSubtract)) clock.DecreaseSpeed();
        if (Input.GetKeyDown(Key.Home)) clock.GoToTime(0);
        if (Input.GetKeyDown(Key.End)) clock.GoToNewestData();
        if (DataManager.Instance is { } data)
        {
            if (Input.GetKeyDown(Key.Left)) clock.StepRankingTime(data.store, later: false);
            if (Input.GetKeyDown(Key.Right)) clock.StepRankingTime(data.store, later: true);
        }
    }
}
