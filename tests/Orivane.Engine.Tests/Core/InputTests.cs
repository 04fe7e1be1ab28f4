using Orivane.Engine;
using Orivane.Engine.Tests.UI;

namespace Orivane.Engine.Tests.Core;

/// <summary>Presses that a slow frame would swallow: each is shown, one change of a button or key a frame.</summary>
public sealed class InputTests : UiTest
{
    /// <summary>Per frame: "D" down, "U" up, "DU" both, "H" held, "-" nothing.</summary>
    private sealed class ButtonLog : Component
    {
        public readonly List<string> frames = [];
        public Key key = Key.None;

        protected internal override void Update()
        {
            bool down = key == Key.None ? Input.GetMouseButtonDown(0) : Input.GetKeyDown(key);
            bool up = key == Key.None ? Input.GetMouseButtonUp(0) : Input.GetKeyUp(key);
            bool held = key == Key.None ? Input.GetMouseButton(0) : Input.GetKey(key);
            frames.Add(down || up ? (down ? "D" : "") + (up ? "U" : "") : held ? "H" : "-");
        }
    }

    // Each step is what happens between two frames: p a press, r a release.
    [Theory]
    [InlineData(new[] { "pr", "", "" }, "D U -")]
    [InlineData(new[] { "prpr", "", "", "", "" }, "D U D U -")]
    [InlineData(new[] { "p", "", "r", "" }, "D H U -")]
    [InlineData(new[] { "p", "rp", "", "r", "" }, "D U D U -")]
    [InlineData(new[] { "pr", "p", "", "r" }, "D U D U")]
    public void Every_press_between_two_frames_is_shown_in_order(string[] steps, string expected)
    {
        var buttonLog = new SceneObject("Buttons").AddComponent<ButtonLog>();
        var keyLog = new SceneObject("Keys").AddComponent<ButtonLog>();
        keyLog.key = Key.G;
        host.Step();
        buttonLog.frames.Clear();
        keyLog.frames.Clear();
        foreach (var step in steps)
        {
            foreach (var change in step)
            {
                backend.SetButton(0, change == 'p');
                backend.SetKey(Key.G, change == 'p');
            }
            host.Step();
        }
        Assert.Equal(expected, string.Join(' ', buttonLog.frames));
        Assert.Equal(expected, string.Join(' ', keyLog.frames));
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_still_clicks_a_button()
    {
        var button = Place(UIFactory.CreateButton("Switch", canvas.sceneObject, "G"), 100, 100, 80, 40);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        MoveTo(140, 120);

        backend.SetButton(0, true);
        backend.SetButton(0, false);
        host.Step(2);
        Assert.Equal(1, clicks);

        // A double click inside one slow frame is two clicks.
        backend.SetButton(0, true);
        backend.SetButton(0, false);
        backend.SetButton(0, true);
        backend.SetButton(0, false);
        host.Step(4);
        Assert.Equal(3, clicks);
    }
}
