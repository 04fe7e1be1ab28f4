/*
 * Tests that a place name is left out where a boat's label covers it. The scene shows one boat
 * long enough for its small label to have a place on screen; a name is then put at a chosen screen
 * point and drawn into a painter that only records texts. What was recorded tells whether the name
 * gave way.
 */
using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Overlays.Decorations;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>The map's place names give way to the boats' labels instead of being read through them.</summary>
public sealed class LabelSpaceTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Keeps the texts drawn; nothing else matters here.</summary>
    private sealed class TextPainter : IPainter2D
    {
        public readonly List<string> texts = [];

        public void FillRect(Rect rect, Color color) { }
        public void StrokeRect(Rect rect, float thickness, Color color) { }
        public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint) { }
        public void DrawText(string text, Vector2 baselineLeft, float size, Color color, bool bold = false) => texts.Add(text);
        /// <summary>
        /// A rough size is enough: 0.55 of the text size for each letter, so "Cape" at size 20
        /// measures 44 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.55f, size);
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_place_name_under_a_boat_label_is_not_drawn_and_one_in_the_clear_is()
    {
        _scene.Create(Boat(1));
        // Both fixes are at the same place, so the boat and its label stand still while the frames
        // run.
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(1000, -20, -30))), Block(1600, Report(1, Ranked(1), Fix(1600, -20, -30))));
        _scene.At(1300);
        _scene.host.Step(10);
        // A billboard whose small label is hidden would give no useful rectangle, so the first one
        // that shows it is taken.
        var label = (ActorBillboard)_scene.Actor(1).Billboards.First(b => b.SmallShown);
        Rect small = label._childSmall!.screenRect;

        // Puts a new place under the given screen point, by way of its position on the flat chart,
        // and returns the texts it draws. Repeated texts count once, and a place that draws none
        // gives an empty string.
        string Drawn(Vector2 screen)
        {
            var place = new SceneObject("Place").AddComponent<BillboardDecoration>();
            place.SetText("Cape");
            place.maps = _scene.maps;
            place.SetPosition(_scene.maps.Map2D.ScreenToLatLong(screen)!);
            var painter = new TextPainter();
            place.Draw(painter);
            SceneObject.Destroy(place.sceneObject);
            return string.Join(",", painter.texts.Distinct());
        }

        // The first point is 4 pixels inside the label's left edge at mid-height; the second is
        // 300 pixels past its right edge and 150 off its centre line, well clear of it.
        Assert.Equal("", Drawn(new Vector2(small.xMin + 4f, small.center.Y)));
        Assert.Equal("Cape", Drawn(new Vector2(small.xMax + 300f, small.center.Y - 150f)));
    }
}
