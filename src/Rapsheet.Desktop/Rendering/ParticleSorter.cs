using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop.Rendering;

/// <summary>Smoke-like sprites collected with their depth and handed on far to near, in reused arrays.</summary>
internal sealed class ParticleSorter
{
    private float[] keys = new float[256];
    private int[] order = new int[256];
    private Matrix4x4[] models = new Matrix4x4[256];
    private EngineColor[] colors = new EngineColor[256];
    private int count;

    public void Clear() => count = 0;

    public void Add(float depth, in Matrix4x4 model, EngineColor color)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref order, count * 2);
            Array.Resize(ref models, count * 2);
            Array.Resize(ref colors, count * 2);
        }
        // Negated so that an ascending sort puts the farthest first.
        keys[count] = -depth;
        order[count] = count;
        models[count] = model;
        colors[count] = color;
        count++;
    }

    public void WriteFarToNear(InstanceBatch into)
    {
        Array.Sort(keys, order, 0, count);
        for (var i = 0; i < count; i++)
        {
            var k = order[i];
            into.Add(models[k], colors[k], Vector4.Zero);
        }
    }
}
