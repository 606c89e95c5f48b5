namespace Rapsheet.Desktop;

/// <summary>GLSL 330 sources of the game's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Every primitive of the scene, drawn instanced: a model matrix, a colour and a few flags per
    /// instance. Normals are corrected for non-uniform scale by dividing by the squared axis scales.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in mat4 inModel;
        layout(location = 6) in vec4 inColor;
        layout(location = 7) in vec4 inParams;
        uniform mat4 viewProj;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec3 fragLocal;
        out vec4 fragColor;
        out vec4 fragParams;
        void main()
        {
            vec4 world = inModel * vec4(inPosition, 1.0);
            mat3 m = mat3(inModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (inNormal / max(s2, vec3(1e-8)));
            fragWorld = world.xyz;
            fragLocal = inPosition;
            fragColor = inColor;
            fragParams = inParams;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// One warm sun with soft wrap-around light, a sky / ground tint on the ambient so no face is black,
    /// and distance fog into the background colour. Mode 1 draws a soft disc (blob shadows), mode 2 a
    /// soft round sprite (particles); params.x is 1 for lit, 0 for glowing.
    /// </summary>
    public const string InstancedFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec3 fragLocal;
        in vec4 fragColor;
        in vec4 fragParams;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            int mode = int(fragParams.y + 0.5);
            if (mode == 1)
            {
                float r = length(fragLocal.xz) * 2.0;
                float a = 1.0 - smoothstep(0.15, 1.0, r);
                finalColor = vec4(0.04, 0.05, 0.09, fragColor.a * a);
                return;
            }
            if (mode == 2)
            {
                float r = length(fragLocal.xy) * 2.0;
                float a = clamp(1.0 - r, 0.0, 1.0);
                a = a * a * (3.0 - 2.0 * a);
                float core = smoothstep(0.55, 0.0, r) * fragParams.z;
                finalColor = vec4(mix(fragColor.rgb, vec3(1.0), core * 0.6), fragColor.a * a);
                return;
            }
            vec3 c = fragColor.rgb;
            if (fragParams.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = dot(n, -lightDir);
                float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
                vec3 hemi = mix(vec3(0.86, 0.82, 0.78), vec3(1.04, 1.04, 1.1), n.y * 0.5 + 0.5);
                vec3 light = ambient * hemi + lightColor * (1.0 - ambient) * wrap;
                c = c * light;
            }
            float d = distance(fragWorld, cameraPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            c = mix(c, fogColor, fog * fog);
            finalColor = vec4(c, fragColor.a);
        }
        """;
}
