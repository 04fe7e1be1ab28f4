/*
 * Checks the lifetime of the device copies that a backend attaches to engine resources. A copy is
 * registered with one owner and hung on its resource, and it can be freed by disposing the
 * resource, by the owner's FreeAll, or by FreeOrphans after the resource was collected. FakeCopy
 * logs each Free, so the tests can count that none happens twice.
 */
using System.Runtime.CompilerServices;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class DeviceCopiesTests
{
    private sealed class FakeCopy(DeviceCopies owner, BackendResource resource, List<string> freed) : DeviceCopy(owner, resource)
    {
        protected override void Free() => freed.Add("freed");
    }

    private static FakeCopy Attach(DeviceCopies owner, BackendResource resource, List<string> freed)
    {
        var copy = new FakeCopy(owner, resource, freed);
        // Of finds a copy through the resource, so registering it with the owner is not enough.
        resource.deviceCopy = copy;
        return copy;
    }

    [Fact]
    public void Disposing_a_resource_frees_its_copy_once()
    {
        var owner = new DeviceCopies();
        var freed = new List<string>();
        var mesh = new Mesh();
        var copy = Attach(owner, mesh, freed);
        Assert.Same(copy, DeviceCopies.Of<FakeCopy>(mesh, owner));

        mesh.Dispose();
        mesh.Dispose();
        Assert.Single(freed);
        Assert.Equal(0, owner.count);
        Assert.Null(DeviceCopies.Of<FakeCopy>(mesh, owner));
    }

    [Fact]
    public void Shutdown_frees_every_copy_and_another_backend_does_not_reuse_them()
    {
        var owner = new DeviceCopies();
        var freed = new List<string>();
        var texture = new Texture2D(2, 2);
        Attach(owner, texture, freed);
        Attach(owner, new RenderTexture(4, 4), freed);

        owner.FreeAll();
        Assert.Equal(2, freed.Count);
        // The copy belongs to the first owner, so a different one gets null and would have to make
        // its own.
        Assert.Null(DeviceCopies.Of<FakeCopy>(texture, new DeviceCopies()));
        texture.Dispose();
        Assert.Equal(2, freed.Count);
    }

    [Fact]
    public void Copies_of_collected_resources_are_freed_with_unused_assets()
    {
        var owner = new DeviceCopies();
        var freed = new List<string>();
        var kept = new Mesh();
        Attach(owner, kept, freed);
        AttachToGarbage(owner, freed);
        // The second mesh can be collected only if neither the owner nor the copy holds a strong
        // reference to it.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        owner.FreeOrphans();
        Assert.Single(freed);
        Assert.Equal(1, owner.count);
        // Without this the runtime could treat the mesh as dead after its last use and collect it
        // too, and two copies would be freed.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Must not be inlined: the test's own stack frame could then keep the new mesh reachable, and
    /// its copy would not become an orphan.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AttachToGarbage(DeviceCopies owner, List<string> freed) => Attach(owner, new Mesh(), freed);
}
