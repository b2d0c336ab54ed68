namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The GLSL of the scene. Every mesh is drawn instanced (one instance for a lone object), so one vertex shader serves
/// all: it takes the instance matrix from the <c>instanceTransform</c> attribute. Rigs arrive posed in the world
/// (see <see cref="PosedRigs"/>) and have shaders of their own.
/// </summary>
internal static class Shaders
{
    /// <summary>What is said when the scene's shaders do not compile.</summary>
    public const string NotCompiled = "the scene shaders did not compile on this graphics driver";

    /// <summary>
    /// What every scene vertex shader ends with, once it has the vertex in the world: the water's swell, the outputs
    /// the fragment shader lights, and the position on the screen. <c>origin</c> is the world position the hazard
    /// stripes are measured from; <c>m</c> is the linear part of the vertex's local-to-world transform.
    /// </summary>
    const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform int style;
        uniform float time;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void emit(vec4 world, vec3 origin, mat3 m, vec4 color)
        {
            // Water swells only upwards from where it was placed: a wave that dipped it would let the ground under a
            // shallow pond show through in bands that run across it.
            if (style == 2)
                world.y += 0.035 * (1.0 + sin(world.x * 0.8 + time * 1.5) * cos(world.z * 0.6 + time * 1.1));
            fragPosition = world.xyz;
            fragLocal = world.xyz - origin;
            // The inverse transpose of a rotation times a scale: divide each axis by its squared length.
            vec3 s = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s, vec3(1e-8)));
            fragColor = color;
            gl_Position = mvp * world;
        }

        """;

    public const string SceneVertex = VertexCommon + """
        in mat4 instanceTransform;
        void main()
        {
            emit(instanceTransform * vec4(vertexPosition, 1.0), instanceTransform[3].xyz, mat3(instanceTransform), vertexColor);
        }
        """;

    /// <summary>
    /// A whole character with the full scene look (stripes, water), posed on the CPU (see <see cref="PosedRigs"/>):
    /// its vertices and normals arrive in the world, and each vertex brings its part's origin in the world in its
    /// tangent, for the stripes.
    /// </summary>
    public const string RigVertex = VertexCommon + """
        in vec4 vertexTangent;
        void main()
        {
            emit(vec4(vertexPosition, 1.0), vertexTangent.xyz, mat3(1.0), vertexColor);
        }
        """;

    /// <summary>
    /// What the rig shaders that take no stripes and no water share: the scene's <see cref="Shading"/>, and a vertex
    /// posed on the CPU, its position and normal (not made unit length) in the world and its colour the rig's.
    /// </summary>
    const string RigPlainCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;

        """ + Shading;

    /// <summary>
    /// The scene's light and fog, for the shaders that shade like the scene (and the effects, which take its fog):
    /// <c>lit</c> a colour by a normal (of unit length; unlit style as it is) and the fog at a world position.
    /// </summary>
    internal const string Shading = """
        uniform int style;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        float fogAt(vec3 world)
        {
            return clamp((distance(viewPos, world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        vec3 lit(vec3 color, vec3 n)
        {
            return style == 1 ? color : color * (ambient * (0.85 + 0.15 * n.y) + lightColor * max(dot(n, -lightDir), 0.0));
        }

        """;

    /// <summary>
    /// A whole character small on the screen (see <see cref="Platform.Rendering.RigLayout.Distant"/>), posed on the CPU like <see cref="RigVertex"/>,
    /// but lit and fogged once per vertex, as the scene's fragments would be, so only its colour is carried to the
    /// fragments. Across a character of a few dozen pixels the light and the fog barely change, and the renderer saves
    /// the work of carrying and interpolating the position and the normal.
    /// </summary>
    public const string RigDistantVertex = RigPlainCommon + """
        out vec4 fragColor;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(mix(lit(base.rgb, normalize(vertexNormal)), fogColor, fogAt(vertexPosition)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A near character whose look has no stripes and is not water: lit per pixel like the scene, but fogged per
    /// vertex (across one character the distance to the eye changes too little to show), so each triangle carries
    /// only its colour, its normal and the fog rather than the scene's position, stripe origin, normal and colour.
    /// The renderer's cost of setting up a triangle follows what it carries. See <see cref="PlainFragment"/>.
    /// </summary>
    public const string RigPlainVertex = RigPlainCommon + """
        out vec4 fragColor;
        out vec4 fragShade;
        void main()
        {
            fragColor = colDiffuse * vertexColor;
            fragShade = vec4(vertexNormal, fogAt(vertexPosition));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The pixels of <see cref="RigPlainVertex"/>: the normal in <c>xyz</c> and the fog in <c>w</c> of <c>fragShade</c>.</summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        in vec4 fragShade;
        out vec4 finalColor;
        """ + Shading + """
        void main()
        {
            finalColor = vec4(mix(lit(fragColor.rgb, normalize(fragShade.xyz)), fogColor, fragShade.w), fragColor.a);
        }
        """;

    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string SceneFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 stripeColor;
        uniform float stripeWidth;
        uniform float time;
        out vec4 finalColor;
        """ + Shading + """
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (stripeWidth > 0.0)
            {
                // Diagonal stripes that move with the object; the edges are smoothed over a pixel.
                float t = (fragLocal.x + fragLocal.y + fragLocal.z) / stripeWidth;
                float edge = abs(fract(t) - 0.5) * 2.0;
                float aa = max(fwidth(t) * 2.0, 0.02);
                base.rgb = mix(base.rgb, stripeColor.rgb, smoothstep(0.5 - aa, 0.5 + aa, edge));
            }
            vec3 color = lit(base.rgb, normalize(fragNormal));
            float alpha = base.a;
            if (style == 2)
            {
                float w1 = sin(fragPosition.x * 0.9 + time * 1.6) * sin(fragPosition.z * 0.7 - time * 1.2);
                float w2 = sin((fragPosition.x + fragPosition.z) * 2.1 - time * 2.4);
                float ripple = 0.5 + 0.5 * (0.6 * w1 + 0.4 * w2);
                color = mix(color, vec3(1.0), smoothstep(0.72, 1.0, ripple) * 0.4);
                vec3 toEye = normalize(viewPos - fragPosition);
                alpha = mix(alpha, 1.0, pow(1.0 - max(toEye.y, 0.0), 3.0) * 0.6);
            }
            finalColor = vec4(mix(color, fogColor, fogAt(fragPosition)), alpha);
        }
        """;

    /// <summary>Blob shadows: a soft dark disc on a square already in the world; its opacity rides in the second texture coordinate.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out float fragAlpha;
        void main()
        {
            fragAlpha = vertexTexCoord2.x;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in float fragAlpha;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
            // No discard outside the disc: blended at zero opacity a pixel keeps its colour all the same, and a shader
            // that never discards lets the renderer skip the pixels the crowd already hides before shading them.
            float a = (1.0 - smoothstep(0.45, 1.0, r)) * fragAlpha;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;
}
