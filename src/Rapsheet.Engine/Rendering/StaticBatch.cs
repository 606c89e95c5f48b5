namespace Rapsheet.Engine.Rendering;

/// <summary>
/// Declares that nothing under this entity ever moves, so its primitives can be drawn merged: on the
/// first frame every enabled, opaque, non-billboard <see cref="MeshRenderer"/> below it is joined
/// into one <see cref="MergedMesh"/> per colour (children of this entity, named "Merged") and
/// switched off. Colliders, shadows and everything else stay as they are. A renderer whose
/// transform cannot be written as a turn and a size (a skewed one) is left to draw on its own.
/// </summary>
public sealed class StaticBatch : Component
{
    public override void Start()
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        var groups = new Dictionary<(Color, bool), List<float>>();
        var order = new List<(Color, bool)>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Billboard || r.Color.A < 0.999f) continue;
            var local = r.Transform.WorldMatrix * toLocal;
            if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var position)) continue;
            var again = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            if (!Close(again, local)) continue;
            var key = (r.Color, r.Lit);
            if (!groups.TryGetValue(key, out var parts))
            {
                groups[key] = parts = new List<float>();
                order.Add(key);
            }
            var euler = MathX.ToEuler(rotation);
            parts.Add(position.X); parts.Add(position.Y); parts.Add(position.Z);
            parts.Add(scale.X); parts.Add(scale.Y); parts.Add(scale.Z);
            parts.Add(euler.X); parts.Add(euler.Y); parts.Add(euler.Z);
            parts.Add((int)r.Shape);
            r.Enabled = false;
        }
        foreach (var key in order)
        {
            var e = Entity.Scene.CreateEntity("Merged", Transform);
            var mesh = e.AddComponent<MergedMesh>();
            mesh.Color = key.Item1;
            mesh.Lit = key.Item2;
            mesh.Parts = groups[key].ToArray();
        }
    }

    private static bool Close(in Matrix4x4 a, in Matrix4x4 b)
    {
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                if (MathF.Abs(a[i, j] - b[i, j]) > 1e-3f) return false;
        return true;
    }
}
