/*
 * Mirrors a mesh's arrays in GPU buffers and draws from them. A caller gets the copy from Prepare
 * and then calls Draw on it. Prepare hands back an up-to-date copy at once; otherwise it validates
 * the mesh and picks Build, which makes the buffers anew, or Update, which overwrites ranges in
 * them. Both finish by recording the stream versions that the next Prepare compares. The buffer,
 * length and version arrays share one index, the MeshStream value, and a length of 0 means the
 * stream has no buffer.
 */
using System.Numerics;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;

/// <summary>
/// A vertex array with one buffer per mesh stream and a 32-bit index buffer. Streams whose arrays keep their
/// length are updated in place; a change of length or of which streams exist rebuilds the whole array. The index
/// buffer holds the mesh's whole index array and draws its <see cref="Mesh.indexCount"/> first entries. Only
/// the vertices and indices the mesh marks as written since the last upload are sent again.
/// </summary>
internal sealed unsafe class GpuMesh : DeviceCopy
{
    // Attribute locations rlgl binds for its default attribute names.
    private const uint PositionLocation = 0;
    private const uint UvLocation = 1;
    private const uint NormalLocation = 2;
    private const uint ColorLocation = 3;
    /// <summary>
    /// Location 4 is skipped because rlgl gives it to tangents, for which there is no stream here.
    /// </summary>
    private const uint Uv2Location = 5;

    /// <summary>
    /// Five vertex streams and the indices. Loops cast 0 to 5 to MeshStream, so a new stream also
    /// needs a case in LengthOf, Build and Update.
    /// </summary>
    private const int StreamCount = 6;

    private readonly uint[] _buffers = new uint[StreamCount];
    private readonly int[] _lengths = new int[StreamCount];
    private readonly int[] _versions = new int[StreamCount];
    private uint _vao;
    /// <summary>
    /// The mesh's indexCount at the last upload; it can be smaller than the index array's length.
    /// </summary>
    private int _drawnIndices;
    // The stream versions of a mesh found invalid, so that it is reported once, not every frame.
    private int _rejectedVersion = -1;

    private GpuMesh(DeviceCopies owner, Mesh mesh) : base(owner, mesh) { }

    /// <summary>
    /// Tests the array's length, not the drawn count: a mesh with an index array but indexCount 0
    /// draws nothing instead of falling back to unindexed drawing.
    /// </summary>
    private bool indexed => _lengths[(int)MeshStream.Indices] > 0;

    public int vertexCount => _lengths[(int)MeshStream.Positions];

    public uint primitive { get; private set; }

    /// <summary>
    /// 36 drawn indices give 12 triangles; a line mesh gives 0.
    /// </summary>
    public int triangleCount => primitive != Gl.Triangles ? 0 : (indexed ? _drawnIndices : vertexCount) / 3;

    /// <summary>The mesh on the GPU, uploaded as needed; null when it has nothing to draw or is invalid.</summary>
    public static GpuMesh? Prepare(Mesh mesh, DeviceCopies copies)
    {
        if (mesh.vertexCount == 0) return null;
        var copy = DeviceCopies.Of<GpuMesh>(mesh, copies);
        // A rejected mesh has no vertex array, so it never passes here and is validated again on
        // each call.
        if (copy is not null && copy.IsCurrent(mesh)) return copy;

        var problem = mesh.Validate();
        if (problem is not null)
        {
            // With no copy yet the left side is null, which differs from any sum, so the first
            // rejection is logged.
            if (copy?._rejectedVersion != VersionSum(mesh)) Log.Error($"Mesh \"{mesh}\" not drawn: {problem}.");
            // This copy has no buffers; it exists to remember the rejected versions.
            copy ??= Replace(mesh, copies);
            copy._rejectedVersion = VersionSum(mesh);
            // Zeroes the vertex array id, which sends the mesh through Build once it is valid
            // again.
            copy.FreeBuffers();
            return null;
        }
        copy ??= Replace(mesh, copies);
        copy._rejectedVersion = -1;
        if (copy._vao == 0 || !copy.SameLayout(mesh)) copy.Build(mesh);
        else copy.Update(mesh);
        return copy;
    }

    public void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        // The last argument of DrawElements is a byte offset into the index buffer bound to the
        // vertex array, not a pointer.
        if (!indexed) Gl.DrawArrays(primitive, 0, vertexCount);
        else if (_drawnIndices > 0) Gl.DrawElements(primitive, _drawnIndices, Gl.UnsignedInt, 0);
        Rlgl.DisableVertexArray();
    }

    protected override void Free() => FreeBuffers();

    private static GpuMesh Replace(Mesh mesh, DeviceCopies copies)
    {
        var copy = new GpuMesh(copies, mesh);
        // Released before the assignment, so that the former copy goes and not the new one.
        mesh.ReleaseDeviceCopy();
        mesh.deviceCopy = copy;
        return copy;
    }

    /// <summary>
    /// Order matters in the sum: versions 1, 0 in the last two streams add 31, while 0, 1 add 1.
    /// </summary>
    private static int VersionSum(Mesh mesh)
    {
        var sum = 0;
        for (var s = 0; s < StreamCount; s++) sum = sum * 31 + mesh.StreamVersion((MeshStream)s);
        return sum;
    }

    private bool IsCurrent(Mesh mesh)
    {
        if (_vao == 0) return false;
        for (var s = 0; s < StreamCount; s++)
            if (_versions[s] != mesh.StreamVersion((MeshStream)s)) return false;
        // Topology has no stream version, so it is compared by itself.
        return PrimitiveOf(mesh) == primitive;
    }

    private bool SameLayout(Mesh mesh)
    {
        for (var s = 0; s < StreamCount; s++)
            if (_lengths[s] != LengthOf(mesh, (MeshStream)s)) return false;
        return true;
    }

    private static int LengthOf(Mesh mesh, MeshStream stream) => stream switch
    {
        MeshStream.Positions => mesh.vertices.Length,
        MeshStream.Normals => mesh.normals.Length,
        MeshStream.Uv => mesh.uv.Length,
        MeshStream.Uv2 => mesh.uv2.Length,
        MeshStream.Colors => mesh.colors.Length,
        _ => mesh.indices.Length,
    };

    private static uint PrimitiveOf(Mesh mesh) => mesh.topology == MeshTopology.Lines ? Gl.Lines : Gl.Triangles;

    private void Build(Mesh mesh)
    {
        FreeBuffers();
        var dynamic = mesh.isDynamic;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = mesh.vertices) Attribute(MeshStream.Positions, PositionLocation, p, mesh.vertices.Length, 3, Rlgl.FLOAT, sizeof(Vector3), dynamic);
        fixed (Vector3* p = mesh.normals) Attribute(MeshStream.Normals, NormalLocation, p, mesh.normals.Length, 3, Rlgl.FLOAT, sizeof(Vector3), dynamic);
        fixed (Vector2* p = mesh.uv) Attribute(MeshStream.Uv, UvLocation, p, mesh.uv.Length, 2, Rlgl.FLOAT, sizeof(Vector2), dynamic);
        fixed (Vector2* p = mesh.uv2) Attribute(MeshStream.Uv2, Uv2Location, p, mesh.uv2.Length, 2, Rlgl.FLOAT, sizeof(Vector2), dynamic);
        fixed (Color32* p = mesh.colors) Attribute(MeshStream.Colors, ColorLocation, p, mesh.colors.Length, 4, Rlgl.UNSIGNED_BYTE, sizeof(Color32), dynamic);
        var indices = mesh.indices;
        // The vertex array records the index buffer bound while it is enabled, so this load must
        // come before DisableVertexArray.
        if (indices.Length > 0)
            fixed (int* p = indices)
                _buffers[(int)MeshStream.Indices] = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(int), dynamic);
        _lengths[(int)MeshStream.Indices] = indices.Length;
        _drawnIndices = mesh.indexCount;
        Rlgl.DisableVertexArray();
        primitive = PrimitiveOf(mesh);
        for (var s = 0; s < StreamCount; s++) _versions[s] = mesh.StreamVersion((MeshStream)s);
        mesh.Uploaded();
    }

    private void Attribute(MeshStream stream, uint location, void* data, int length, int components, int type, int stride, bool dynamic)
    {
        _lengths[(int)stream] = length;
        // An absent stream keeps its attribute disabled; the null pointer that fixed yields for an
        // empty array is never read.
        if (length == 0) return;
        _buffers[(int)stream] = Rlgl.LoadVertexBuffer(data, length * stride, dynamic);
        // Describes the buffer just loaded, which is still bound. Byte components are normalised,
        // so a colour value of 255 reaches the shader as 1.0; stride 0 means tightly packed.
        Rlgl.SetVertexAttribute(location, components, type, type == Rlgl.UNSIGNED_BYTE, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>
    /// Needs existing buffers of unchanged lengths, which Prepare checks first.
    /// </summary>
    private void Update(Mesh mesh)
    {
        // Binding an index buffer alters the enabled vertex array, so this mesh's own must be the
        // enabled one.
        Rlgl.EnableVertexArray(_vao);
        var (from, to) = mesh.changedVertices;
        // One range serves all vertex streams; the mark may reach past the last vertex, so it is
        // cut there.
        to = System.Math.Min(to, mesh.vertexCount);
        if (from < to)
        {
            if (Changed(mesh, MeshStream.Positions)) fixed (Vector3* p = mesh.vertices) Upload(MeshStream.Positions, p, sizeof(Vector3), from, to);
            if (Changed(mesh, MeshStream.Normals)) fixed (Vector3* p = mesh.normals) Upload(MeshStream.Normals, p, sizeof(Vector3), from, to);
            if (Changed(mesh, MeshStream.Uv)) fixed (Vector2* p = mesh.uv) Upload(MeshStream.Uv, p, sizeof(Vector2), from, to);
            if (Changed(mesh, MeshStream.Uv2)) fixed (Vector2* p = mesh.uv2) Upload(MeshStream.Uv2, p, sizeof(Vector2), from, to);
            if (Changed(mesh, MeshStream.Colors)) fixed (Color32* p = mesh.colors) Upload(MeshStream.Colors, p, sizeof(Color32), from, to);
        }
        // Indices written as a whole are uploaded up to the drawn count; a marked range goes up as it is.
        var (first, end) = mesh.changedIndices;
        // With 300 indices and indexCount 120, a whole-array mark ends at 120, while a mark of 30
        // to 200 still ends at 200.
        end = System.Math.Min(end, first == 0 && end == int.MaxValue ? mesh.indexCount : mesh.indices.Length);
        if (Changed(mesh, MeshStream.Indices) && first < end)
            fixed (int* p = mesh.indices)
                Rlgl.UpdateVertexBufferElements(_buffers[(int)MeshStream.Indices], p + first, (end - first) * sizeof(int), first * sizeof(int));
        _drawnIndices = mesh.indexCount;
        Rlgl.DisableVertexArray();
        primitive = PrimitiveOf(mesh);
        for (var s = 0; s < StreamCount; s++) _versions[s] = mesh.StreamVersion((MeshStream)s);
        mesh.Uploaded();
    }

    private bool Changed(Mesh mesh, MeshStream stream) => _versions[(int)stream] != mesh.StreamVersion(stream);

    /// <summary>Elements [from, to) of a stream whose elements are <paramref name="stride"/> bytes.</summary>
    private void Upload(MeshStream stream, void* data, int stride, int from, int to)
    {
        // Elements 10 to 14 of a 12-byte stream send 48 bytes at offset 120. A changed but empty
        // stream has no buffer to write.
        if (_lengths[(int)stream] > 0) Rlgl.UpdateVertexBuffer(_buffers[(int)stream], (byte*)data + from * stride, (to - from) * stride, from * stride);
    }

    /// <summary>
    /// Ids are zeroed as they are freed, so a repeated call does nothing. The versions stay stale,
    /// which is harmless because IsCurrent tests the vertex array first.
    /// </summary>
    private void FreeBuffers()
    {
        for (var s = 0; s < StreamCount; s++)
        {
            if (_buffers[s] != 0) Rlgl.UnloadVertexBuffer(_buffers[s]);
            _buffers[s] = 0;
            _lengths[s] = 0;
        }
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
