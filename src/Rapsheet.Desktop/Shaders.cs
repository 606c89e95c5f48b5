namespace Rapsheet.Desktop;

/// <summary>
/// GLSL 330 sources of the game's shaders. The scene's shaders share one instance layout: the
/// shape's position and normal, then per instance a model matrix, a colour and four parameters.
/// Software drivers pay for every fragment, so the per-pixel work is kept to a colour write and the
/// light is worked out per vertex (the shapes are low-poly, where that looks the same). They also pay
/// for every value a triangle hands on to its pixels: what is the same all over an instance (a
/// shadow's darkness, a particle's colour) is passed flat, uninterpolated.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Shapes a batch of copies draws in one call (see <see cref="InstanceBatch"/>): as many as the
    /// driver's room for a vertex shader's uniforms holds (six vectors each), at most 256; 0 when
    /// that is too little to be worth it, and batches are drawn instanced. Set once the window is open.
    /// </summary>
    public static int CopiesPerDraw { get; private set; }

    /// <summary>Sizes the copies from the driver's room for vertex shader uniforms (vectors of four), with some kept for the rest.</summary>
    public static void SetRoom(int vertexUniformVectors)
    {
        var copies = Math.Min(256, (vertexUniformVectors - 64) / 6);
        CopiesPerDraw = copies >= 16 ? copies : 0;
    }

    /// <summary>
    /// The same inputs for a batch of copies: the shape's vertices carry their copy's number, and the
    /// copy's model matrix, colour and parameters come from a uniform array, six vectors a copy.
    /// </summary>
    public static string CopyInputs => $$"""
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in float inCopy;
        uniform vec4 copies[{{Math.Max(1, CopiesPerDraw) * 6}}];
        uniform mat4 viewProj;
        #define COPY (int(inCopy) * 6)
        #define inModel mat4(copies[COPY], copies[COPY + 1], copies[COPY + 2], copies[COPY + 3])
        #define inColor copies[COPY + 4]
        #define inParams copies[COPY + 5]

        """;

    /// <summary>A scene vertex shader (which starts with the instanced inputs) for a batch of copies.</summary>
    public static string ForCopies(string vertex) =>
        vertex.StartsWith(InstanceInputs, StringComparison.Ordinal) ? CopyInputs + vertex[InstanceInputs.Length..] : throw new ArgumentException("not a scene vertex shader", nameof(vertex));

    private const string InstanceInputs = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in mat4 inModel;
        layout(location = 6) in vec4 inColor;
        layout(location = 7) in vec4 inParams;
        uniform mat4 viewProj;

        """;

    /// <summary>
    /// Lit or glowing solids (params.x 1 for lit). One warm sun with soft wrap-around light, a sky /
    /// ground tint on the ambient so no face is black, and distance fog into the background colour.
    /// Normals are corrected for non-uniform scale by dividing by the squared axis scales.
    /// </summary>
    public const string SolidVertex = InstanceInputs + SolidBody;

    /// <summary>
    /// The same for shapes with flat faces (boxes) out of the fog's reach: a face's corners share its
    /// normal, so its colour is the same at every corner and needs no interpolating.
    /// </summary>
    public const string FlatSolidVertex = InstanceInputs + "flat " + SolidBody;

    private const string SolidBody = """
        out vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        void main()
        {
            vec4 world = inModel * vec4(inPosition, 1.0);
            vec3 c = inColor.rgb;
            if (inParams.x > 0.5)
            {
                mat3 m = mat3(inModel);
                vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                vec3 n = normalize(m * (inNormal / max(s2, vec3(1e-8))));
                float wrap = clamp(dot(n, -lightDir) * 0.6 + 0.4, 0.0, 1.0);
                vec3 hemi = mix(vec3(0.86, 0.82, 0.78), vec3(1.04, 1.04, 1.1), n.y * 0.5 + 0.5);
                c *= ambient * hemi + lightColor * (1.0 - ambient) * wrap;
            }
            float fog = clamp((distance(world.xyz, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fragColor = vec4(mix(c, fogColor, fog * fog), inColor.a);
            gl_Position = viewProj * world;
        }
        """;

    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public const string FlatColorFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// A shadow caster flattened onto its ground (params.w) along the sun: every point slides down the
    /// light's direction until it meets the ground (params.w, already lifted over the floor's
    /// markings). params.x is the shadow's darkness.
    /// </summary>
    public const string CasterVertex = InstanceInputs + """
        uniform vec3 lightDir;
        flat out float darkness;
        void main()
        {
            vec4 world = inModel * vec4(inPosition, 1.0);
            float ground = inParams.w;
            world.xz += lightDir.xz / -lightDir.y * max(world.y - ground, 0.0);
            world.y = ground;
            darkness = inParams.x;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>Shadows darken what lies under them: black at their darkness, blended over the picture.</summary>
    public const string ShadowFragment = """
        #version 330
        flat in float darkness;
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, darkness); }
        """;

    /// <summary>A soft disc on the ground (blob shadows), darkest in the middle.</summary>
    public const string DiscVertex = InstanceInputs + """
        out vec2 local;
        flat out float darkness;
        void main()
        {
            local = inPosition.xz * 2.0;
            darkness = inColor.a;
            gl_Position = viewProj * (inModel * vec4(inPosition, 1.0));
        }
        """;

    public const string DiscFragment = """
        #version 330
        in vec2 local;
        flat in float darkness;
        out vec4 finalColor;
        void main()
        {
            float a = 1.0 - smoothstep(0.15, 1.0, length(local));
            finalColor = vec4(0.0, 0.0, 0.0, darkness * a);
        }
        """;

    /// <summary>Soft round particles; params.z brightens the core of glowing ones.</summary>
    public const string SpriteVertex = InstanceInputs + """
        out vec2 local;
        flat out vec4 fragColor;
        flat out float core;
        void main()
        {
            local = inPosition.xy * 2.0;
            fragColor = inColor;
            core = inParams.z;
            gl_Position = viewProj * (inModel * vec4(inPosition, 1.0));
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec2 local;
        flat in vec4 fragColor;
        flat in float core;
        out vec4 finalColor;
        void main()
        {
            float r = length(local);
            float a = clamp(1.0 - r, 0.0, 1.0);
            a = a * a * (3.0 - 2.0 * a);
            float hot = smoothstep(0.55, 0.0, r) * core;
            finalColor = vec4(mix(fragColor.rgb, vec3(1.0), hot * 0.6), fragColor.a * a);
        }
        """;

    /// <summary>
    /// The widgets' quads (<see cref="UiBatch"/>): positions in the window's pixels, y down, turned
    /// into clip space by <c>toClip</c> (2 / width, 2 / height); a texel of the bound texture tinted
    /// by the vertex colour, and nothing more per pixel.
    /// </summary>
    public const string WidgetVertex = """
        #version 330
        layout(location = 0) in vec2 inPosition;
        layout(location = 1) in vec2 inTexCoord;
        layout(location = 2) in vec4 inColor;
        uniform vec2 toClip;
        out vec2 texCoord;
        out vec4 tint;
        void main()
        {
            texCoord = inTexCoord;
            tint = inColor;
            gl_Position = vec4(inPosition.x * toClip.x - 1.0, 1.0 - inPosition.y * toClip.y, 0.0, 1.0);
        }
        """;

    public const string WidgetFragment = """
        #version 330
        in vec2 texCoord;
        in vec4 tint;
        uniform sampler2D picture;
        out vec4 finalColor;
        void main() { finalColor = texture(picture, texCoord) * tint; }
        """;

    /// <summary>The widgets' large plain rectangles: the same positions, the colour passed flat, no texture.</summary>
    public const string WidgetFlatVertex = """
        #version 330
        layout(location = 0) in vec2 inPosition;
        layout(location = 2) in vec4 inColor;
        uniform vec2 toClip;
        flat out vec4 tint;
        void main()
        {
            tint = inColor;
            gl_Position = vec4(inPosition.x * toClip.x - 1.0, 1.0 - inPosition.y * toClip.y, 0.0, 1.0);
        }
        """;

    public const string WidgetFlatFragment = """
        #version 330
        flat in vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = tint; }
        """;
}
