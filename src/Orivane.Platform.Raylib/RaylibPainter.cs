using System.Numerics;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Flat drawing through rlgl's batch, in framebuffer pixels with the origin at the bottom-left (y is flipped
/// here into rlgl's top-left convention). Clips are scissor rectangles, intersected as they nest. A scissor
/// change ends rlgl's batch (a draw call), so the box is set only when something is drawn under a box other
/// than the one set: a clip pushed and popped around drawing that needs none costs nothing.
/// </summary>
internal sealed class RaylibPainter : IPainter2D, IDisposable
{
    private readonly FontFaces _regular;
    private readonly FontFaces _bold;
    private readonly DeviceCopies _copies;
    private readonly Stack<Rect> _clips = new();
    /// <summary>The scissor box rlgl draws with; none: the scissor test is off.</summary>
    private Rect? _scissor;
    private float _height;

    public RaylibPainter(DeviceCopies copies, string regularFont, string boldFont)
    {
        _copies = copies;
        _regular = new FontFaces(regularFont);
        _bold = new FontFaces(boldFont);
    }

    /// <summary>Starts the flat pass over the whole framebuffer.</summary>
    public void Begin(int width, int height)
    {
        _height = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends the pass; clips left open by a drawable are closed.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        _clips.Clear();
        if (_scissor is not null)
        {
            _scissor = null;
            Rlgl.DisableScissorTest();
        }
        Rlgl.EnableBackfaceCulling();
    }

    public void FillRect(Rect rect, Color color)
    {
        ApplyClip();
        Raylib.DrawRectangleRec(Flip(rect), ToRaylib(color));
    }

    public void StrokeRect(Rect rect, float thickness, Color color)
    {
        ApplyClip();
        Raylib.DrawRectangleLinesEx(Flip(rect), thickness, ToRaylib(color));
    }

    public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint)
    {
        ApplyClip();
        var id = texture switch
        {
            Texture2D { isDisposed: false } t => PrepareOutsideBatch(t),
            RenderTexture { isDisposed: false } r => GpuRenderTarget.Prepare(r, _copies).target.Texture.Id,
            _ => 0u,
        };
        if (id == 0) return;
        var c = tint.ToColor32();
        float left = dest.xMin, right = dest.xMax, top = _height - dest.yMax, bottom = _height - dest.yMin;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.Normal3f(0, 0, 1);
        // Texture rows go up from v = 0, like the screen here; rlgl's y goes down.
        Rlgl.TexCoord2f(uv.xMin, uv.yMax); Rlgl.Vertex2f(left, top);
        Rlgl.TexCoord2f(uv.xMin, uv.yMin); Rlgl.Vertex2f(left, bottom);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin); Rlgl.Vertex2f(right, bottom);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax); Rlgl.Vertex2f(right, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 baselineLeft, float size, Color color, bool bold = false)
    {
        if (text.Length == 0 || size <= 0) return;
        ApplyClip();
        var faces = bold ? _bold : _regular;
        var top = _height - baselineLeft.Y - faces.Ascent(size);
        faces.Draw(text, new Vector2(baselineLeft.X, top), size, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        size <= 0 ? Vector2.Zero : new Vector2((bold ? _bold : _regular).Measure(text, size), size);

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        ApplyClip();
        Raylib.DrawCircleV(new Vector2(center.X, _height - center.Y), radius, ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ApplyClip();
        Raylib.DrawLineEx(new Vector2(from.X, _height - from.Y), new Vector2(to.X, _height - to.Y), thickness, ToRaylib(color));
    }

    public void PushClip(Rect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void PopClip() => _clips.TryPop(out _);

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>Uploads a changed texture between batches, never in the middle of one.</summary>
    private uint PrepareOutsideBatch(Texture2D texture)
    {
        var copy = DeviceCopies.Of<GpuTexture>(texture, _copies);
        if (copy is null || copy.uploadedVersion != texture.version) Rlgl.DrawRenderBatchActive();
        return GpuTexture.Prepare(texture, _copies);
    }

    /// <summary>Sets the innermost clip as the scissor box before a drawing, when it is not the box already set.</summary>
    private void ApplyClip()
    {
        Rect? clip = _clips.Count > 0 ? _clips.Peek() : null;
        if (clip == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        _scissor = clip;
        if (clip is not { } box)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        // The scissor box, like these coordinates, starts at the bottom-left.
        Rlgl.Scissor((int)MathF.Floor(box.x), (int)MathF.Floor(box.y),
            System.Math.Max(0, (int)MathF.Ceiling(box.width)), System.Math.Max(0, (int)MathF.Ceiling(box.height)));
    }

    private Rectangle Flip(Rect r) => new(r.x, _height - r.yMax, r.width, r.height);

    private static Raylib_cs.Color ToRaylib(Color color)
    {
        var c = color.ToColor32();
        return new Raylib_cs.Color(c.r, c.g, c.b, c.a);
    }
}
