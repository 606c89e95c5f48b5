using Raylib_cs;

namespace Rapsheet.Desktop.Rendering;

/// <summary>One of the scene's shader programs and the places of the uniforms they share (absent ones are -1 and skipped).</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private readonly Shader shader;
    private readonly int viewProj, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange;

    public SceneShader(string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        viewProj = Raylib.GetShaderLocation(shader, "viewProj");
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        cameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>Makes this program current and gives it the frame's camera and light.</summary>
    public void Use(in SceneUniforms u)
    {
        Rlgl.EnableShader(shader.Id);
        // The shader multiplies column vectors: the transpose of the row-vector matrix.
        if (viewProj >= 0) Rlgl.SetUniformMatrix(viewProj, Matrix4x4.Transpose(u.ViewProj));
        Set(lightDir, u.LightDir);
        Set(lightColor, u.LightColor);
        Set(cameraPos, u.CameraPos);
        Set(fogColor, u.FogColor);
        if (ambient >= 0)
        {
            var a = u.Ambient;
            Rlgl.SetUniform(ambient, &a, (int)ShaderUniformDataType.Float, 1);
        }
        if (fogRange >= 0)
        {
            var r = u.FogRange;
            Rlgl.SetUniform(fogRange, &r, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    private static void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>What every scene shader is given once a frame.</summary>
internal struct SceneUniforms
{
    public Matrix4x4 ViewProj;
    public Vector3 LightDir, LightColor, CameraPos, FogColor;
    public float Ambient;
    public Vector2 FogRange;
}
