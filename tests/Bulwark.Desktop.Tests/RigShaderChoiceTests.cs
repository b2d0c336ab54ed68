using Bulwark.Desktop.Rendering;
using Bulwark.Game;
using Bulwark.Game.Examples;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// Which shaders and layouts draw a character: the plain rig shaders carry neither stripes nor the water's waves, so a
/// striped or watery character must keep the full scene shader and layout however near or far it stands; a plain one
/// takes the distant layout below 72 pixels and the smallest below 36.
/// </summary>
public sealed class RigShaderChoiceTests
{
    [Theory]
    [InlineData(MaterialStyle.Lit, false, 1f, true)]
    [InlineData(MaterialStyle.Unlit, false, 1f, true)]
    [InlineData(MaterialStyle.Lit, false, 0.5f, true)]
    [InlineData(MaterialStyle.Lit, true, 1f, false)]
    [InlineData(MaterialStyle.Water, false, 0.6f, false)]
    public void OnlyLooksWithoutStripesOrWater_AreDrawnPlain(MaterialStyle style, bool striped, float alpha, bool plain)
    {
        var material = new Material(new Color(0.8f, 0.2f, 0.2f, alpha), style);
        if (striped) material.StripeColor = new Color(1f, 0.8f, 0f);
        Assert.Equal(plain, SceneRenderer.IsPlainLook(material));
    }

    [Theory]
    [InlineData(200f, false, 0)]
    [InlineData(72f, false, 0)]
    [InlineData(71f, false, 1)]
    [InlineData(36f, false, 1)]
    [InlineData(35f, false, 2)]
    [InlineData(3f, false, 2)]
    [InlineData(3f, true, 0)]
    public void SmallerCharacters_TakeFartherLayouts_UnlessStriped(float pixels, bool striped, int level)
    {
        using var engine = GameScenes.CreateEngine(new EngineOptions());
        using var host = new HeadlessHost(engine).Start(Showcase.SceneName);
        host.Step();
        var material = new Material(new Color(0.9f, 0.3f, 0.2f));
        if (striped) material.StripeColor = new Color(1f, 0.8f, 0f);
        var layout = CharacterRig.Build(engine, engine.Objects.Create("Enemy"), RigMeshes.Low(), material).Layout!;
        var expected = level switch { 0 => layout, 1 => layout.Distant!, _ => layout.Distant!.Distant! };
        Assert.Same(expected, SceneRenderer.LayoutFor(layout, material, pixels));
    }
}
