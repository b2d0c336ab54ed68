using Bulwark.Desktop.Rendering;
using Bulwark.Platform.Rendering;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// Which shaders draw a character: the plain rig shaders carry neither stripes nor the water's waves, so a striped or
/// watery character must keep the full scene shader however near or far it stands.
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
}
