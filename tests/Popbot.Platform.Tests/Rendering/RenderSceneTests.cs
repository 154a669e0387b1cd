/*
 * Checks which renderers and which camera a world offers for drawing, and the rules a mesh
 * renderer keeps for its materials. Each test builds its own world, attaches components to new
 * game objects, changes their state and reads the result straight back; only a destroyed object is
 * given a frame first. The material tests also count bytes allocated on the current thread, since
 * changing a material must cost nothing once the renderer owns its list.
 */
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class RenderSceneTests
{
    [Fact]
    public void OnlyEnabledRenderersOfActiveObjectsAreListed()
    {
        using var world = TestWorlds.Create();
        var parent = new GameObject(world, "parent");
        var a = new GameObject(world, "a", parent.Transform).AddComponent<MeshRenderer>();
        var b = new GameObject(world, "b").AddComponent<MeshRenderer>();
        var s = new GameObject(world, "s", parent.Transform).AddComponent<SpriteRenderer>();
        var scene = world.Rendering;
        Assert.Equal(new[] { a, b }, scene.MeshRenderers.ToArray());
        Assert.Equal(new[] { s }, scene.SpriteRenderers.ToArray());

        // Both a and s hang under parent, so they drop out although their own Enabled flags stay
        // true; b has no parent and remains.
        parent.SetActive(false);
        Assert.Equal(new[] { b }, scene.MeshRenderers.ToArray());
        Assert.Empty(scene.SpriteRenderers.ToArray());

        // With a still hidden through its parent, disabling b empties the list.
        b.Enabled = false;
        Assert.Empty(scene.MeshRenderers.ToArray());
        parent.SetActive(true);
        b.Enabled = true;
        Assert.Equal(2, scene.MeshRenderers.Length);

        // The list is read after a frame has run, so the removal is pinned by then and not at the
        // moment of Destroy.
        world.Destroy(a.GameObject);
        world.RunFrame(1 / 60.0);
        Assert.Equal(new[] { b }, scene.MeshRenderers.ToArray());
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledOne()
    {
        using var world = TestWorlds.Create();
        var first = new GameObject(world, "cam1").AddComponent<RenderCamera>();
        var second = new GameObject(world, "cam2").AddComponent<RenderCamera>();
        Assert.Same(first, world.Rendering.MainCamera);
        first.Enabled = false;
        Assert.Same(second, world.Rendering.MainCamera);
    }

    [Fact]
    public void MaterialsFallBackToTheFirstForExtraSubMeshes()
    {
        using var world = TestWorlds.Create();
        var r = new GameObject(world, "r").AddComponent<MeshRenderer>();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        r.Materials = [red, blue];
        // Two materials cover indexes 0 and 1; index 5 is past the end and gives entry 0 instead
        // of throwing.
        Assert.Same(blue, r.MaterialFor(1));
        Assert.Same(red, r.MaterialFor(5));
        r.Materials = [];
        Assert.NotNull(r.Material);
        r.Material = blue;
        Assert.Same(blue, Assert.Single(r.Materials));
    }

    [Fact]
    public void SettingOneMaterialLeavesASharedListAloneAndThenChangesItsOwnCopyInPlace()
    {
        using var world = TestWorlds.Create();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var green = new Material(Color.Green);
        Material[] shared = [red, blue];
        var a = new GameObject(world, "a").AddComponent<MeshRenderer>();
        var b = new GameObject(world, "b").AddComponent<MeshRenderer>();
        a.Materials = shared;
        b.Materials = shared;

        a.SetMaterial(0, green);

        Assert.Equal(new[] { red, blue }, shared);
        Assert.Same(shared, b.Materials);
        Assert.Equal(new[] { green, blue }, a.Materials);
        var own = a.Materials;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The SetMaterial call above already made the private copy, so these 100 writes must reuse
        // it. The last pass has i = 99, which is odd, hence green in slot 0.
        for (int i = 0; i < 100; i++)
            a.SetMaterial(0, i % 2 == 0 ? red : green);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(own, a.Materials);
        Assert.Same(green, a.Materials[0]);
        // A list given again is again someone else's.
        a.Materials = shared;
        a.SetMaterial(1, green);
        Assert.Equal(new[] { red, blue }, shared);
        // Two slots allow indexes 0 and 1; index 2 throws and does not lengthen the list.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetMaterial(2, red));

        // Owning the list ahead: the first change then neither touches the shared list nor allocates.
        b.OwnMaterials();
        Assert.NotSame(shared, b.Materials);
        Assert.Equal(shared, b.Materials);
        before = GC.GetAllocatedBytesForCurrentThread();
        b.SetMaterial(0, green);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { red, blue }, shared);
    }
}
