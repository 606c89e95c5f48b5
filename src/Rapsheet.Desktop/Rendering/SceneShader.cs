using Raylib_cs;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// One of the scene's shader programs, in two forms: for batches of copies and for instanced
/// batches. <see cref="Use"/> makes the program current; each batch then binds the form it needs
/// (<see cref="Bind"/>), and a form is given the frame's uniforms the first time it is bound after
/// that. Each form keeps the places of the uniforms they share (absent ones are -1 and skipped).
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private readonly Program copied, instanced;
    private SceneUniforms uniforms;
    private static SceneShader? current;
    private static Program? bound;

    /// <summary>Where the bound copy form keeps its copies' values, for <see cref="InstanceBatch.Draw"/>.</summary>
    public static int CopiesLocation { get; private set; } = -1;

    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightDir, LightColor, Ambient, CameraPos, FogColor, FogRange, Copies;
        /// <summary>Whether this form has the uniforms of the latest <see cref="Use"/>.</summary>
        public bool Given;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            ViewProj = Raylib.GetShaderLocation(Shader, "viewProj");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            CameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Copies = Raylib.GetShaderLocation(Shader, "copies");
        }
    }

    public SceneShader(string vertex, string fragment)
    {
        instanced = new Program(vertex, fragment);
        copied = Shaders.CopiesPerDraw > 0 ? new Program(Shaders.ForCopies(vertex), fragment) : instanced;
    }

    /// <summary>Makes this program current with the frame's camera and light; the batches drawn next bind its forms.</summary>
    public void Use(in SceneUniforms u)
    {
        uniforms = u;
        copied.Given = instanced.Given = false;
        current = this;
        bound = null;
    }

    /// <summary>Binds the current program's form for batches of copies or for instanced ones.</summary>
    public static void Bind(bool copies)
    {
        if (current == null) return;
        var p = copies ? current.copied : current.instanced;
        if (p == bound) return;
        bound = p;
        Rlgl.EnableShader(p.Shader.Id);
        CopiesLocation = p.Copies;
        if (p.Given) return;
        p.Given = true;
        Give(p, current.uniforms);
    }

    /// <summary>Forgets the current program, once the scene's passes are drawn (the library's own drawing binds its own).</summary>
    public static void Release()
    {
        current = null;
        bound = null;
    }

    private static void Give(Program p, in SceneUniforms u)
    {
        // The shader multiplies column vectors: the transpose of the row-vector matrix.
        if (p.ViewProj >= 0) Rlgl.SetUniformMatrix(p.ViewProj, Matrix4x4.Transpose(u.ViewProj));
        Set(p.LightDir, u.LightDir);
        Set(p.LightColor, u.LightColor);
        Set(p.CameraPos, u.CameraPos);
        Set(p.FogColor, u.FogColor);
        if (p.Ambient >= 0)
        {
            var a = u.Ambient;
            Rlgl.SetUniform(p.Ambient, &a, (int)ShaderUniformDataType.Float, 1);
        }
        if (p.FogRange >= 0)
        {
            var r = u.FogRange;
            Rlgl.SetUniform(p.FogRange, &r, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    private static void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(instanced.Shader);
        if (copied != instanced) Raylib.UnloadShader(copied.Shader);
    }
}

/// <summary>What every scene shader is given once a frame.</summary>
internal struct SceneUniforms
{
    public Matrix4x4 ViewProj;
    public Vector3 LightDir, LightColor, CameraPos, FogColor;
    public float Ambient;
    public Vector2 FogRange;
}
