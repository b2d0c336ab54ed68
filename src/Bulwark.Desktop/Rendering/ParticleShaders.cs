namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The GLSL of the particles. Each particle is one instance whose colour rides in its matrix: a particle's transform
/// is rigid with a scale, so the row Raylib's form keeps at (0, 0, 0, 1) is free, and it holds the particle's red,
/// green, blue and alpha (the blob shadows keep their opacity in the same place). The vertex shader takes the colour
/// out and puts (0, 0, 0, 1) back.
/// </summary>
internal static class ParticleShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragLocal = world.xyz - m[3].xyz;
            mat3 r = mat3(m);
            vec3 s = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = r * (vertexNormal / max(s, vec3(1e-8)));
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Lit like the scene's solids (the sun and the ambient colour, fogged with distance), with two differences that
    /// keep effects bright: a thin piece (<c>style</c> 3, confetti) catches the sun on either face, and even a piece
    /// turned away from the sun keeps part of its light, so that colours stay clear instead of going dark. Style 1 is
    /// flat colour.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Shaders.Shading + """
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (style != 1)
            {
                vec3 n = normalize(fragNormal);
                float toSun = dot(n, -lightDir);
                float facing = style == 3 ? abs(toSun) : max(toSun, 0.0);
                float hemi = 0.85 + 0.15 * (style == 3 ? abs(n.y) : n.y);
                color = base.rgb * (ambient * hemi + lightColor * (0.35 + 0.65 * facing));
            }
            finalColor = vec4(mix(color, fogColor, fogAt(fragPosition)), base.a);
        }
        """;
}
