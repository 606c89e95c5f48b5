namespace Rapsheet.Desktop;

/// <summary>GLSL 330 sources of the game's shaders.</summary>
internal static class Shaders
{
    /// <summary>One warm sun and an ambient floor, so no face is black; a touch of height fog for depth.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Soft wrap light: the shadow side keeps some shape instead of going flat.
            float wrap = max(dot(n, -lightDir) * 0.5 + 0.5, 0.0) * 0.25;
            float sky = 0.08 * (n.y * 0.5 + 0.5);
            vec3 light = vec3(ambient + sky) + lightColor * (diffuse * (1.0 - ambient) + wrap);
            vec3 c = mix(colDiffuse.rgb, colDiffuse.rgb * light, lit);
            finalColor = vec4(c, colDiffuse.a);
        }
        """;
}
