using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>
/// One entity of a built level in the JSON form the template loader reads: a builder makes the
/// tree with these and never writes JSON text by hand. Numbers are rounded to millimetres, so the
/// tree reads as plainly as hand-written content.
/// </summary>
public sealed class Node
{
    public Node(string name) => Json = new JsonObject { ["name"] = name };

    /// <summary>An instance of another template, named <paramref name="name"/>.</summary>
    public static Node Of(string template, string name)
    {
        var n = new Node(name);
        n.Json["template"] = template;
        return n;
    }

    public JsonObject Json { get; }

    public Node At(Vector3 position)
    {
        Json["position"] = Vec(position);
        return this;
    }

    public Node Turned(float yaw)
    {
        Json["rotation"] = new JsonArray(0, Round(yaw), 0);
        return this;
    }

    public Node Scaled(Vector3 scale)
    {
        Json["scale"] = Vec(scale);
        return this;
    }

    /// <summary>Tagged and layered as a wall: it blocks the way and every line of sight.</summary>
    public Node Solid()
    {
        Json["tag"] = "Building";
        Json["layer"] = Const.LAYER_WALLS;
        return this;
    }

    /// <summary>Adds a component of <paramref name="type"/> with fields set by name.</summary>
    public Node With(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (field, value) in fields) c[field] = value;
        if (Json["components"] is not JsonArray list) Json["components"] = list = new JsonArray();
        list.Add(c);
        return this;
    }

    /// <summary>Sets one more field on the component added last.</summary>
    public Node AndSet(string field, JsonNode? value)
    {
        var list = (JsonArray)Json["components"]!;
        list[^1]![field] = value;
        return this;
    }

    public Node Add(Node child)
    {
        if (Json["children"] is not JsonArray list) Json["children"] = list = new JsonArray();
        list.Add(child.Json);
        return this;
    }

    public static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    public static float Round(float x) => MathF.Round(x, 3);

    /// <summary>A reference to an entity of the same file ("$Cop1").</summary>
    public static JsonNode Ref(string name) => JsonValue.Create("$" + name);
}
