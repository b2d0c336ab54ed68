using System.Numerics;
using Bulwark.Platform.Rendering;
using Raylib_cs;
using GameColor = Bulwark.Platform.Rendering.Color;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The light a frame is shaded with: the sun's direction and colour, the ambient colour and the fog, taken from the
/// scene's directional light and render settings, with the defaults the scene's renderers use where the scene has none.
/// </summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 FogColor, Vector2 FogRange)
{
    public static SceneLight Of(RenderWorld world, Camera camera)
    {
        var sun = world.Sun;
        var settings = world.Settings;
        var direction = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var light = sun != null ? sun.Color : new GameColor(1f, 0.97f, 0.92f);
        float intensity = sun?.Intensity ?? 0.8f;
        var ambient = settings?.AmbientColor ?? new GameColor(0.56f, 0.6f, 0.68f);
        var fog = settings?.FogColor ?? camera.ClearColor;
        var range = settings is { Fog: true } || settings == null
            ? new Vector2(settings?.FogStart ?? 25f, settings?.FogEnd ?? 90f)
            : new Vector2(1e8f, 2e8f);
        return new SceneLight(direction, new Vector3(light.R, light.G, light.B) * intensity, new Vector3(ambient.R, ambient.G, ambient.B),
            new Vector3(fog.R, fog.G, fog.B), range);
    }
}

/// <summary>Where a lit shader takes the sun, the ambient colour, the fog and the eye; shared by the scene's and the particles' shaders.</summary>
internal readonly struct LightUniforms
{
    readonly int lightDir, lightColor, ambient, fogColor, fogRange, viewPos;

    LightUniforms(Shader shader)
    {
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
    }

    /// <summary>The locations of the light's uniforms in <paramref name="shader"/>.</summary>
    public static LightUniforms Find(Shader shader) => new(shader);

    /// <summary>Sets the frame's light and the eye's position on <paramref name="shader"/>.</summary>
    public void Apply(Shader shader, in SceneLight light, Vector3 eye)
    {
        Raylib.SetShaderValue(shader, lightDir, light.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambient, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, light.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRange, light.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
    }
}
