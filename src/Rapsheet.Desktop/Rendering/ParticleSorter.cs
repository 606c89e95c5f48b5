using System.Runtime.InteropServices;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// Smoke-like sprites collected with their depth and handed on far to near, in reused buffers that
/// grow outside the collected heap (a burst of smoke larger than any before makes no garbage).
/// </summary>
internal sealed unsafe class ParticleSorter : IDisposable
{
    private readonly struct Sprite
    {
        public readonly Matrix4x4 Model;
        public readonly EngineColor Color;

        public Sprite(in Matrix4x4 model, EngineColor color)
        {
            Model = model;
            Color = color;
        }
    }

    private float* keys;
    private int* order;
    private Sprite* sprites;
    private int capacity;
    private int count;

    public ParticleSorter() => Grow(256);

    public void Clear() => count = 0;

    public void Add(float depth, in Matrix4x4 model, EngineColor color)
    {
        if (count == capacity) Grow(capacity * 2);
        // Negated so that an ascending sort puts the farthest first.
        keys[count] = -depth;
        order[count] = count;
        sprites[count] = new Sprite(model, color);
        count++;
    }

    public void WriteFarToNear(InstanceBatch into)
    {
        new Span<float>(keys, count).Sort(new Span<int>(order, count));
        for (var i = 0; i < count; i++)
        {
            ref readonly var s = ref sprites[order[i]];
            into.Add(s.Model, s.Color, Vector4.Zero);
        }
    }

    private void Grow(int size)
    {
        keys = (float*)NativeMemory.Realloc(keys, (nuint)(size * sizeof(float)));
        order = (int*)NativeMemory.Realloc(order, (nuint)(size * sizeof(int)));
        sprites = (Sprite*)NativeMemory.Realloc(sprites, (nuint)(size * sizeof(Sprite)));
        capacity = size;
    }

    public void Dispose()
    {
        NativeMemory.Free(keys);
        NativeMemory.Free(order);
        NativeMemory.Free(sprites);
        keys = null;
        order = null;
        sprites = null;
        capacity = count = 0;
    }
}
