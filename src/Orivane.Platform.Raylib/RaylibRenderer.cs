/*
 * Turns the scene's mesh renderers into rlgl draws, one camera at a time. RenderCameras gathers
 * the cameras and passes them to Render, which the backend can also call for a single camera.
 * Render works in a fixed order: flush rlgl's batch, read the camera's constants, collect and sort
 * the draw list, bind and clear the target, draw, and restore the state the 2D painter relies on.
 * The draw list is one shared field, so renders cannot nest, and _rendering guards against that.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;

/// <summary>
/// Draws cameras: collects the renderers a camera sees, uploads what they need (meshes, programs, textures,
/// the target), then binds the target, clears and draws them by render queue with their materials' states.
/// </summary>
internal sealed unsafe class RaylibRenderer
{
    /// <summary>
    /// Face numbers as Rlgl.SetCullFace takes them, in OpenGL's sense of front and back; SetCulling
    /// translates the engine's sense into them.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly DeviceCopies _copies;
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Filled and sorted by Collect, emptied at the end of Render; the list is kept so its storage
    /// is reused.
    /// </summary>
    private readonly List<DrawItem> _items = [];
    private readonly Comparison<DrawItem> _drawOrder = CompareDrawOrder;
    /// <summary>
    /// Set only while Render runs.
    /// </summary>
    private Camera? _rendering;

    private struct DrawItem
    {
        public GpuMesh mesh;
        public Material material;
        public GpuShader shader;
        public Matrix4x4 model;
        public int queue;
        public int sortingOrder;
        /// <summary>
        /// Depth in front of the camera, taken at the centre of the mesh's bounds; larger is
        /// farther away.
        /// </summary>
        public float distance;
        /// <summary>
        /// Position in collection order, unique within one camera's list.
        /// </summary>
        public int sequence;
    }

    /// <summary>What every draw of one camera shares.</summary>
    private struct CameraConstants
    {
        /// <summary>
        /// The matrices are in row-vector form; SetMatrix transposes them on the way to the shader.
        /// </summary>
        public Matrix4x4 view;
        public Matrix4x4 projection;
        public Matrix4x4 viewProjection;
        public Vector3 position;
        public Vector2 targetSize;
        public float time;
        public Vector3 lightDirection;
        /// <summary>
        /// Colour times intensity, with w 1 when there is a main light and 0 when there is none.
        /// </summary>
        public Vector4 lightColor;
    }

    public RaylibRenderer(DeviceCopies copies) => _copies = copies;

    public void RenderCameras(int screenWidth, int screenHeight)
    {
        Camera.CollectByDepth(_cameras);
        // Without a camera nothing clears the screen, and the back buffer would show a frame from before.
        if (_cameras.Count == 0) Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Cameras draw in the order of the list, so a later one paints over an earlier one where
        // they overlap.
        foreach (var camera in _cameras) Render(camera, screenWidth, screenHeight);
        _cameras.Clear();
    }

    public void Render(Camera camera, int screenWidth, int screenHeight)
    {
        // A nested call would refill _items while the outer call is still enumerating it, so it is
        // refused with a warning.
        if (_rendering is not null)
        {
            Log.Warning($"Camera \"{camera.name}\" asked to render while \"{_rendering.name}\" renders; skipped.");
            return;
        }
        _rendering = camera;
        var start = Stopwatch.GetTimestamp();
        long triangles = 0;
        try
        {
            // Shapes still waiting in rlgl's batch belong to the previous target and state;
            // without this flush they would be drawn into this camera's.
            Rlgl.DrawRenderBatchActive();
            // A null target means the screen, which is also where a camera with a disposed target
            // texture draws.
            var target = camera.targetTexture is { isDisposed: false } texture ? GpuRenderTarget.Prepare(texture, _copies) : null;
            var constants = Constants(camera);
            // Comes before the framebuffer is bound, so that uploads and the preparing of other
            // render targets stay out of this camera's pass.
            Collect(camera, constants.view, target);

            if (target is not null) Rlgl.EnableFramebuffer(target.target.Id);
            var r = camera.pixelRect;
            // Fractions are cut off and the size is kept at 1 or more: a width of 640.9 becomes
            // 640, and 0.4 becomes 1. The shaders' ScreenSize keeps the uncut size.
            var (x, y, w, h) = ((int)r.x, (int)r.y, System.Math.Max(1, (int)r.width), System.Math.Max(1, (int)r.height));
            Rlgl.Viewport(x, y, w, h);
            Clear(camera, x, y, w, h);
            SetDefaultAttributes();
            foreach (var item in _items)
            {
                Draw(item, constants, target);
                triangles += item.mesh.triangleCount;
            }
            if (target is not null)
            {
                // The target is unbound before it is told which rectangle was drawn.
                Rlgl.DisableFramebuffer();
                target.Rendered(camera.targetTexture!, x, y, w, h);
            }
        }
        finally
        {
            // Runs after a failure too. The count has to be read before the list is cleared, and
            // _rendering must return to null or later renders would be refused.
            FrameProfile.AddCamera(camera.name, start, _items.Count, triangles);
            _items.Clear();
            _rendering = null;
            RestoreState(screenWidth, screenHeight);
        }
    }

    private static CameraConstants Constants(Camera camera)
    {
        var light = Light.main;
        // Not clamped: colour (1, 0.5, 0) at intensity 2 gives (2, 1, 0, 1). Without a main light
        // the colour is zero and the direction below falls back to straight down.
        var lightColor = light is null ? Vector4.Zero : new Vector4(
            light.color.r * light.intensity, light.color.g * light.intensity, light.color.b * light.intensity, 1f);
        var r = camera.pixelRect;
        return new CameraConstants
        {
            view = camera.worldToCameraMatrix,
            projection = camera.projectionMatrix,
            viewProjection = camera.worldToClipMatrix,
            position = camera.cameraToWorldMatrix.Translation,
            targetSize = new Vector2(r.width, r.height),
            time = GameTime.time,
            lightDirection = light?.direction ?? -Vector3.UnitY,
            lightColor = lightColor,
        };
    }

    /// <summary>Fills the draw list and makes every device copy it needs, before anything is drawn.</summary>
    private void Collect(Camera camera, Matrix4x4 view, GpuRenderTarget? target)
    {
        var mask = camera.cullingMask;
        var sequence = 0;
        foreach (var renderer in MeshRenderer.all)
        {
            // The layer is a bit number in the mask: layer 3 is drawn when the bit worth 8 is set.
            if ((mask & (1 << renderer.layer)) == 0 || renderer.mesh is not { isDisposed: false } mesh) continue;
            // Prepared by the first material that can be drawn, so a mesh with no usable material
            // is not uploaded.
            GpuMesh? gpuMesh = null;
            var model = renderer.transform.localToWorldMatrix;
            // Renderers that have culledOutOfView off skip the bounds test and are collected
            // wherever they are.
            if (renderer.culledOutOfView && !camera.MaySee(mesh.bounds, model)) continue;
            // The camera looks along negative z in view space, hence the sign: a centre at z -12
            // has distance 12.
            var distance = -Vector3.Transform(Vector3.Transform(mesh.bounds.center, model), view).Z;
            // Each usable material adds its own draw of the same mesh, in the order of the list.
            foreach (var material in renderer.materials)
            {
                if (material is not { isDisposed: false } || material.shader is not { isDisposed: false } shader) continue;
                var gpuShader = GpuShader.Prepare(shader, _copies);
                if (gpuShader.program == 0) continue;
                gpuMesh ??= GpuMesh.Prepare(mesh, _copies);
                // The other materials share this mesh, so trying them would only repeat the failed
                // upload.
                if (gpuMesh is null) break;
                PrepareTextures(material, shader, target);
                _items.Add(new DrawItem
                {
                    mesh = gpuMesh,
                    material = material,
                    shader = gpuShader,
                    model = model,
                    queue = material.renderQueue,
                    sortingOrder = renderer.sortingOrder,
                    distance = distance,
                    sequence = sequence++,
                });
            }
        }
        _items.Sort(_drawOrder);
    }

    /// <summary>
    /// Goes by the samplers the shader declares, so other textures set on the material are not
    /// uploaded for it. A missing or disposed texture is passed over here, and TextureId later
    /// binds the default one in its place.
    /// </summary>
    private void PrepareTextures(Material material, Shader shader, GpuRenderTarget? target)
    {
        foreach (var uniform in shader.uniforms)
        {
            if (uniform.type != UniformType.Sampler2D) continue;
            switch (material.GetTexture(uniform.name))
            {
                case Texture2D { isDisposed: false } texture:
                    GpuTexture.Prepare(texture, _copies);
                    break;
                // The camera's own target is left out; it is already prepared, and TextureId will
                // not sample it.
                case RenderTexture { isDisposed: false } renderTexture when DeviceCopies.Of<GpuRenderTarget>(renderTexture, _copies) != target:
                    GpuRenderTarget.Prepare(renderTexture, _copies);
                    break;
            }
        }
    }

    /// <summary>
    /// Queue decides first, then sorting order, then distance for transparent queues only, then
    /// collection order. Distance therefore cannot move an item past another with a different
    /// sorting order.
    /// </summary>
    private static int CompareDrawOrder(DrawItem a, DrawItem b)
    {
        var byQueue = a.queue.CompareTo(b.queue);
        if (byQueue != 0) return byQueue;
        var byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        if (byOrder != 0) return byOrder;
        if (a.queue >= Material.FirstTransparentQueue)
        {
            // Blending needs what lies behind to be drawn already, so the farther item goes first:
            // with a at 5 and b at 12 the result is positive and b is drawn before a.
            var byDistance = b.distance.CompareTo(a.distance);
            if (byDistance != 0) return byDistance;
        }
        // List.Sort is not stable; this tie-break keeps equal items in the same order from frame
        // to frame as long as they are collected in the same order.
        return a.sequence.CompareTo(b.sequence);
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        // Keeps both colour and depth, so this camera is drawn on top of, and depth-tested
        // against, what is already there.
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        // An OpenGL clear ignores the viewport but obeys the scissor box, which confines it to the
        // camera's rectangle. It also obeys the depth mask, which must be on for depth to be
        // cleared.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.backgroundColor.ToColor32();
            Rlgl.ClearColor(c.r, c.g, c.b, c.a);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        }
        else
        {
            Gl.Clear(Gl.DepthBufferBit);
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>Values read by shaders for streams a mesh does not have (rlgl wants the component count).</summary>
    private static void SetDefaultAttributes()
    {
        var white = Vector4.One;
        var up = new Vector4(0, 1, 0, 0);
        var zero = Vector4.Zero;
        // The first argument is the attribute slot, so these numbers have to agree with the slots
        // that meshes and shaders use.
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(2, &up, (int)ShaderAttributeDataType.Vec3, 3);
        Rlgl.SetVertexAttributeDefault(1, &zero, (int)ShaderAttributeDataType.Vec2, 2);
        Rlgl.SetVertexAttributeDefault(5, &zero, (int)ShaderAttributeDataType.Vec2, 2);
    }

    /// <summary>
    /// Sets blending, depth and culling afresh, since the item before may have left other values.
    /// Returns with the texture units it used unbound and unit 0 active.
    /// </summary>
    private void Draw(in DrawItem item, in CameraConstants constants, GpuRenderTarget? target)
    {
        var material = item.material;
        if (material.blendMode == BlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(material.blendMode switch
            {
                BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                BlendMode.PremultipliedAlpha => Raylib_cs.BlendMode.AlphaPremultiply,
                _ => Raylib_cs.BlendMode.Alpha,
            });
        }
        if (material.depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (material.depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        // Two reversals cancel out: a model with a negative determinant under Camera.invertCulling
        // counts as not mirrored.
        SetCulling(material.cullMode, mirrored: item.model.GetDeterminant() < 0 != Camera.invertCulling);

        Rlgl.EnableShader(item.shader.program);
        var units = SetUniforms(item, constants, target);
        // rlgl tests less or equal and never changes it; a strict test is set for its draw alone.
        if (material.strictDepthTest) Gl.DepthFunc(Gl.Less);
        item.mesh.Draw();
        if (material.strictDepthTest) Gl.DepthFunc(Gl.LessEqual);
        // Unbound so that no texture stays attached to a unit the next draw does not set.
        for (var unit = 0; unit < units; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Front faces are those wound clockwise on screen, which OpenGL calls back faces; a mirrored model or
    /// camera reverses the winding.
    /// </summary>
    private static void SetCulling(CullMode mode, bool mirrored)
    {
        if (mode == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        // Reads as (mode == Back) != mirrored. Back on a plain model gives true and culls OpenGL's
        // front faces; on a mirrored one it gives false and culls its back faces. Front gives the
        // opposite in both cases.
        var cullGlFront = mode == CullMode.Back != mirrored;
        Rlgl.SetCullFace(cullGlFront ? CullFront : CullBack);
    }

    /// <summary>Sets every uniform the program uses; returns how many texture units were bound.</summary>
    private int SetUniforms(in DrawItem item, in CameraConstants constants, GpuRenderTarget? target)
    {
        var shader = item.material.shader;
        var gpu = item.shader;
        var unit = 0;
        // Locations, engine values and the shader's uniforms are parallel lists: index i means the
        // same uniform in all three. A negative location is one the program does not use.
        for (var i = 0; i < gpu.locations.Length; i++)
        {
            var location = gpu.locations[i];
            if (location < 0) continue;
            var uniform = shader.uniforms[i];
            switch (gpu.engineValues[i])
            {
                case EngineUniform.ModelMatrix: SetMatrix(location, item.model); break;
                case EngineUniform.ViewMatrix: SetMatrix(location, constants.view); break;
                case EngineUniform.ProjectionMatrix: SetMatrix(location, constants.projection); break;
                case EngineUniform.ViewProj: SetMatrix(location, constants.viewProjection); break;
                // Row vectors multiply from the left, so the model matrix comes first.
                case EngineUniform.Mvp: SetMatrix(location, item.model * constants.viewProjection); break;
                case EngineUniform.CameraPosition: SetVector(location, uniform.type, new Vector4(constants.position, 1f)); break;
                case EngineUniform.Time: SetVector(location, uniform.type, new Vector4(constants.time, 0, 0, 0)); break;
                case EngineUniform.ScreenSize: SetVector(location, uniform.type, new Vector4(constants.targetSize, 0, 0)); break;
                case EngineUniform.LightDir: SetVector(location, uniform.type, new Vector4(constants.lightDirection, 0f)); break;
                case EngineUniform.LightColor: SetVector(location, uniform.type, constants.lightColor); break;
                default:
                    // The result is not checked, because SetMaterialValue has a fallback for a
                    // property the material does not set.
                    item.material.TryGetValue(uniform.name, out var value);
                    SetMaterialValue(location, uniform, value, ref unit, target);
                    break;
            }
        }
        return unit;
    }

    /// <summary>A property's value by the type the shader declares; an unset property reads zero (white for samplers).</summary>
    private void SetMaterialValue(int location, ShaderUniform uniform, MaterialValue value, ref int unit, GpuRenderTarget? target)
    {
        switch (uniform.type)
        {
            case UniformType.Sampler2D:
                var id = TextureId(value.texture, target);
                // A sampler uniform holds the number of a texture unit, not a texture id. Units
                // are handed out in turn, even for the default texture: two samplers get 0 and 1,
                // and SetUniforms returns 2.
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(id);
                var slot = unit;
                Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
                unit++;
                break;
            case UniformType.Mat4:
                // A value of another kind, or none, gives the identity and not a zero matrix,
                // which would collapse whatever it transforms.
                SetMatrix(location, value.kind == UniformType.Mat4 ? value.matrix : Matrix4x4.Identity);
                break;
            case UniformType.Float when value.floats is { Length: > 0 } floats:
                // Uploads no more than either side holds: 10 floats for an array of 4 send 4. With
                // 2 floats the last two elements keep what the program held before.
                fixed (float* p = floats)
                    Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Float, System.Math.Min(floats.Length, uniform.length));
                break;
            case UniformType.Vec4 when value.vectors is { Length: > 0 } vectors:
                fixed (Vector4* p = vectors)
                    Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, System.Math.Min(vectors.Length, uniform.length));
                break;
            default:
                // Also reached by Float and Vec4 uniforms whose value carries no array.
                SetVector(location, uniform.type, value.vector);
                break;
        }
    }

    /// <summary>
    /// Anything that cannot be sampled, including null and disposed textures, becomes rlgl's
    /// default white texture, which leaves a colour multiplied by it unchanged.
    /// </summary>
    private uint TextureId(Texture? texture, GpuRenderTarget? target)
    {
        switch (texture)
        {
            case Texture2D { isDisposed: false } texture2D:
                return GpuTexture.Prepare(texture2D, _copies);
            case RenderTexture { isDisposed: false } renderTexture:
                var copy = GpuRenderTarget.Prepare(renderTexture, _copies);
                // A target cannot be sampled while it is drawn into.
                return copy == target ? Rlgl.GetTextureIdDefault() : copy.target.Texture.Id;
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    /// <summary>
    /// The components of a Vector4 lie in order from X, so its address serves for one to four
    /// floats and the surplus is ignored. Int is the exception: it needs a real integer, cut
    /// towards zero, so 2.9 becomes 2. Samplers and matrices are not handled here and set nothing.
    /// </summary>
    private static void SetVector(int location, UniformType type, Vector4 value)
    {
        switch (type)
        {
            case UniformType.Int:
                var i = (int)value.X;
                Rlgl.SetUniform(location, &i, (int)ShaderUniformDataType.Int, 1);
                break;
            case UniformType.Float:
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
                break;
            case UniformType.Vec2:
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
                break;
            case UniformType.Vec3:
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
                break;
            case UniformType.Vec4:
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
                break;
        }
    }

    /// <summary>GLSL reads matrices as matrix * column vector, the transpose of the row-vector form used here.</summary>
    private static void SetMatrix(int location, Matrix4x4 rowVectorForm) =>
        Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorForm));

    /// <summary>Back to what rlgl's own 2D drawing expects.</summary>
    private static void RestoreState(int screenWidth, int screenHeight)
    {
        Rlgl.DisableShader();
        // Repeated here because an exception during drawing skips the unbinding in Render.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        // RaylibPainter.Begin sets no blend mode of its own, so its drawing depends on this one.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.ActiveTextureSlot(0);
    }
}
