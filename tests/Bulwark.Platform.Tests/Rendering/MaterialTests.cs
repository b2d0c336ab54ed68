/*
 * Checks who sees a change to a material, and which renderers the render world lists. Renderers
 * hold a shared material by reference, while reading Material gives a renderer a copy of its own
 * and puts it in place of the shared one. The tests therefore read SharedMaterial wherever they
 * only want to look, since reading Material changes the renderer.
 */
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void SharedMaterial_ChangesEveryRendererThatUsesIt_WhileAnOwnMaterialIsCopiedOnce()
    {
        using var world = new TestWorld();
        var shared = new Material(Color.Red, name: "Enemy");
        MeshRenderer a = null!, b = null!;
        world.Scene("S", e =>
        {
            a = e.Objects.Create("A").AddComponent<MeshRenderer>();
            b = e.Objects.Create("B").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });
        world.Start();

        // Changed after both renderers were given it, so the new colour can only show through a
        // kept reference.
        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);

        // This read makes the copy. From here on SharedMaterial of this renderer returns the copy
        // too, and a second read returns the same object instead of copying again.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        own.Color = Color.Green;
        // Shared stays blue while the copy turns green, so the two no longer affect each other.
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Equal(Color.Blue, b.SharedMaterial.Color);

        // A new shared material replaces the own one; asking again copies the new one.
        var gray = new Material(new Color(0.5f, 0.5f, 0.5f), name: "Gray");
        a.SharedMaterial = gray;
        Assert.False(a.HasOwnMaterial);
        var second = a.Material;
        Assert.NotSame(gray, second);
        // The earlier copy must not come back: the second one is made from gray and has its
        // colour.
        Assert.NotSame(own, second);
        Assert.Equal(gray.Color, second.Color);
    }

    [Fact]
    public void CopiesOfATemplate_ShareItsMaterial_UntilOneAsksForItsOwn()
    {
        using var world = new TestWorld();
        var shared = new Material(Color.Red);
        SceneObject first = null!, second = null!;
        world.Scene("S", e =>
        {
            var template = e.Objects.CreateTemplate("Enemy");
            var r = template.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            _ = r.Material; // the template has its own material; copies share it
            first = e.Objects.Instantiate(template);
            second = e.Objects.Instantiate(template);
        });
        world.Start();

        var r1 = first.GetComponent<MeshRenderer>()!;
        var r2 = second.GetComponent<MeshRenderer>()!;
        Assert.Same(r1.SharedMaterial, r2.SharedMaterial);
        // The template's ownership is not passed on: its own material counts as a shared one for
        // the copies.
        Assert.False(r1.HasOwnMaterial);
        // Reading Material here splits the first copy off, so yellow reaches it alone and the
        // second keeps the red taken over from the template.
        r1.Material.Color = Color.Yellow;
        Assert.Equal(Color.Red, r2.SharedMaterial!.Color);
    }

    [Fact]
    public void Renderers_AreListedWhileActiveAndEnabled()
    {
        using var world = new TestWorld();
        MeshRenderer r = null!;
        world.Scene("S", e => r = e.Objects.Create("A").AddComponent<MeshRenderer>());
        world.Start();
        // Fetched once and used to the end, so the checks also need this collection to follow
        // later changes.
        var renderers = RenderWorld.Of(world.Engine).Renderers;
        Assert.Contains(r, renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, renderers);
        r.Enabled = true;
        // Enabled is true again at this point, so it is the inactive object alone that takes the
        // renderer off the list.
        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, renderers);
        // Switched on first, so that the renderer is listed again and the removal itself has to
        // take it off.
        r.SceneObject.SetActive(true);
        world.Engine.Objects.DestroyImmediate(r.SceneObject);
        Assert.Empty(renderers);
    }
}
