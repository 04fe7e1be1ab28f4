using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class ScreenDrawablesTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    private sealed class Drawable(string name, int order, List<string> log) : IScreenDrawable
    {
        public int drawOrder { get; set; } = order;

        public bool throws;

        public void Draw(IPainter2D painter)
        {
            if (throws) throw new InvalidOperationException("broken");
            log.Add(name);
        }
    }

    [Fact]
    public void Drawables_draw_each_frame_in_ascending_order_keeping_registration_order_on_ties()
    {
        var log = new List<string>();
        var back = new Drawable("back", 10, log);
        var first = new Drawable("first", 0, log);
        var second = new Drawable("second", 0, log);
        ScreenDrawables.Register(back);
        ScreenDrawables.Register(first);
        ScreenDrawables.Register(second);
        _host.Step();
        Assert.Equal(["first", "second", "back"], log);

        log.Clear();
        back.drawOrder = -1;
        ScreenDrawables.Unregister(first);
        _host.Step();
        Assert.Equal(["back", "second"], log);
    }

    [Fact]
    public void A_throwing_drawable_is_logged_and_the_others_still_draw()
    {
        var log = new List<string>();
        ScreenDrawables.Register(new Drawable("broken", 0, log) { throws = true });
        ScreenDrawables.Register(new Drawable("fine", 1, log));
        using var capture = Log.Capture();
        _host.Step();
        Assert.Equal(["fine"], log);
        Assert.Contains(capture.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("broken"));
    }

    [Fact]
    public void A_new_host_starts_with_no_drawables_and_a_measuring_painter()
    {
        ScreenDrawables.Register(new Drawable("old", 0, []));
        using var host = EngineHost.CreateHeadless();
        Assert.Equal(0, ScreenDrawables.count);
        Assert.Equal(new System.Numerics.Vector2(4 * 0.55f * 20f, 20f), host.Backend.painter.MeasureText("abcd", 20f));
    }
}
