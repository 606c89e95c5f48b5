/*
 * Compile reads the JSON once into a tree of NodePlan objects: ParseNode recurses through
 * children, ParseComponent handles each component, and Value turns each field into a ValuePlan.
 * Whatever needs the whole file, such as references, bindings and the component a named template
 * must carry, is queued in lists on the instance and checked after the tree is complete, since a
 * name may be used before its entity appears. Problem and Bad add to one shared list, and Compile
 * throws if that list is not empty at the end. The lists are not cleared, so an instance serves
 * for one Compile call. DeferredBindingPlan and LazyTemplatePlan stand in the tree for values
 * settled after parsing: one receives its method in CheckReferences, the other fetches its
 * template when built.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rapsheet.Engine.Templates;

/// <summary>
/// Turns one JSON content file into a <see cref="Template"/>, checking everything it can before
/// anything is built: types, fields, values, references and bindings. Every problem is collected and
/// reported with the file and the entity path; a file with any problem builds nothing.
/// </summary>
internal sealed class TemplateCompiler
{
    /// <summary>
    /// The comparison is case-sensitive, so "Name" is reported as an unknown key. A new entity key
    /// must be listed here as well as read in ParseNode, or files that use it are refused.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "later", "comment" };

    private readonly TemplateLibrary library;
    private readonly string path;
    private readonly List<string> problems = new();
    /// <summary>
    /// Holds only entities written in this file, not those inside a nested template. The value is a
    /// list because two entities may share a name as long as nothing refers to it; Unique decides
    /// that later.
    /// </summary>
    private readonly Dictionary<string, List<NodePlan>> nodesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// References and bindings wait here until every name is known; CheckReferences works through
    /// both lists.
    /// </summary>
    private readonly List<PendingRef> refs = new();
    private readonly List<PendingBinding> bindings = new();
    /// <summary>
    /// Filled by ParseComponent with the path already stripped of its '@', and checked by
    /// CheckTemplateKinds.
    /// </summary>
    private readonly List<(string Path, Type Type, string Where)> templateKinds = new();
    /// <summary>
    /// Entities with nothing but a name. They are held back until CheckReferences has marked the
    /// ones that are referred to, which need no warning.
    /// </summary>
    private readonly List<(NodePlan Node, string Where)> bareNodes = new();
    // The templates the file builds in place or names in a field, in the order they appear.
    private readonly List<string> uses = new();
    private readonly bool written;
    // The file that holds the first fault found: a nested template's, when it is that one that is broken.
    private string? faultPath;

    /// <param name="written">False for a tree a level builder made: its empty groups are no one's slip.</param>
    public TemplateCompiler(TemplateLibrary library, string path, bool written = true)
    {
        this.library = library;
        this.path = path;
        this.written = written;
    }

    public Template Compile(string json)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted in content files, beyond strict JSON.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new TemplateException(path, new[] { $"{path}: line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}" });
        }

        var roots = new List<NodePlan>();
        // The elements can be read only until the document is disposed, so parsing must copy every
        // value into plans. The checks after this block work on plans alone.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new TemplateException(path, new[] { $"{path}: the file must hold one JSON object" });
            // The presence of "entities" is what makes the file a scene; any other object is read
            // as a single root entity.
            if (root.TryGetProperty("entities", out var entities))
            {
                // A scene file: { "scene": "Game", "entities": [ ... ] }
                foreach (var p in root.EnumerateObject())
                    if (p.Name is not ("scene" or "entities" or "comment")) Problem("", $"unknown key '{p.Name}'");
                if (entities.ValueKind != JsonValueKind.Array) Problem("", "'entities' must be a list");
                else
                    foreach (var e in entities.EnumerateArray())
                    {
                        // A scene has many roots: its paths start with the root's name.
                        var n = ParseNode(e, null, isRoot: false);
                        if (n != null) roots.Add(n);
                    }
            }
            else
            {
                var n = ParseNode(root, null, isRoot: true);
                if (n != null) roots.Add(n);
            }
        }

        // Must run before the warnings below, because it sets the IsReferenced flag they test.
        CheckReferences();
        // Only a warning: a bare entity may be a marker that code looks up by name.
        foreach (var (node, where) in bareNodes)
            if (!node.IsReferenced) Log.Warning($"{path}: {where}: the entity has nothing in it: no template, components, children or place");
        // Comes after the tree is read because it may compile other templates, and their problems
        // then follow this file's own.
        CheckTemplateKinds();
        // Without a nested fault the file itself is named as the faulty one.
        if (problems.Count > 0) throw new TemplateException(path, problems.ToArray(), faultPath ?? path);
        return new Template(path, roots, uses.Distinct(StringComparer.Ordinal).ToArray());
    }

    // ---- nodes ---------------------------------------------------------------------------------
    // The parsing methods are compiled optimised from their first call: the first level of a run reads
    // a few thousand entities before the runtime would get round to optimising them.

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private NodePlan? ParseNode(JsonElement el, string? parentPath, bool isRoot)
    {
        // This is the one case that gives null. After any other fault the node is kept and parsing
        // goes on, so that one run reports as many problems as it can.
        if (el.ValueKind != JsonValueKind.Object)
        {
            Problem(parentPath ?? "", "an entity must be a JSON object");
            return null;
        }
        var node = new NodePlan();
        if (el.TryGetProperty("name", out var nameEl))
        {
            // An empty or non-text name leaves HasName false, so a template on the same entity can
            // still supply the name.
            if (nameEl.ValueKind == JsonValueKind.String && nameEl.GetString() is { Length: > 0 } nm) { node.Name = nm; node.HasName = true; }
            else Problem(parentPath ?? "", "'name' must be a non-empty text");
        }

        if (el.TryGetProperty("template", out var tplEl))
        {
            if (tplEl.ValueKind != JsonValueKind.String) Problem(parentPath ?? "", "'template' must be a resource path");
            else
            {
                var tplPath = tplEl.GetString()!.TrimStart('@');
                uses.Add(tplPath);
                // A provisional name from the last part of the path, "Figures/Hero" giving "Hero",
                // so that problems have a place to point at if the load below throws. Without a
                // slash LastIndexOf gives -1 and the whole path is taken.
                if (!node.HasName) node.Name = tplPath[(tplPath.LastIndexOf('/') + 1)..];
                try
                {
                    // Fetched now and not on first use, because the companion and reference checks
                    // look into the nested template's components and children.
                    node.Nested = library.Get(tplPath);
                    if (!node.HasName) node.Name = node.Nested.RootName;
                }
                catch (TemplateException) when (!library.Resources.Exists(tplPath))
                {
                    // The exception filter separates a missing template from a broken one. A
                    // missing one is this file's own problem and is reported at the entity that
                    // names it.
                    Problem(Join(parentPath, node.Name), $"no template '{tplPath}'");
                }
                catch (TemplateException ex)
                {
                    // The fault is the nested file's: its own problems come first, then where it is used.
                    faultPath ??= ex.FaultPath;
                    // Added directly and not through Problem, which would put this file's path in
                    // front of a message that already carries its own. With deeper nesting each
                    // level appends one more "in the template" note.
                    foreach (var problem in ex.Problems)
                        problems.Add($"{problem} (in the template '{tplPath}' that {path} uses at {Join(parentPath, node.Name)})");
                }
            }
        }

        // For a root "Hero" holding "Figure" holding "Geometry" the paths are "Hero", "Figure" and
        // "Figure/Geometry". In a scene the root's name stays in front, as in
        // "Hero/Figure/Geometry".
        var here = isRoot ? node.Name : Join(parentPath, node.Name);
        node.PathText = here;
        // Children of the root are named from the root down, without the root's own name.
        var childBase = isRoot ? null : here;

        // Runs after the name is settled, so that the problem can say which entity has the stray
        // key.
        foreach (var p in el.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) Problem(here, $"unknown key '{p.Name}'");

        if (el.TryGetProperty("tag", out var tagEl))
        {
            if (tagEl.ValueKind == JsonValueKind.String) node.Tag = tagEl.GetString();
            else Problem(here, "'tag' must be a text");
        }
        if (el.TryGetProperty("layer", out var layerEl))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; a
            // fraction such as 1.5 makes it return false and is reported too.
            if (layerEl.ValueKind == JsonValueKind.Number && layerEl.TryGetInt32(out var layer) && layer is >= 0 and <= 31) node.Layer = layer;
            else Problem(here, "'layer' must be an integer from 0 to 31");
        }
        if (el.TryGetProperty("active", out var activeEl))
        {
            if (activeEl.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = activeEl.GetBoolean();
            else Problem(here, "'active' must be true or false");
        }
        if (el.TryGetProperty("position", out var posEl))
        {
            // HasPosition tells a position that was written, even [0, 0, 0], from one that was
            // left out. The rotation and scale flags work alike.
            if (TryVector(posEl, 3, out var v)) { node.Position = new Vector3(v[0], v[1], v[2]); node.HasPosition = true; }
            else Problem(here, "'position' must be [x, y, z]");
        }
        if (el.TryGetProperty("rotation", out var rotEl))
        {
            if (TryVector(rotEl, 3, out var v)) { node.Rotation = MathX.Euler(v[0], v[1], v[2]); node.HasRotation = true; }
            else Problem(here, "'rotation' must be Euler angles [x, y, z] in degrees");
        }
        if (el.TryGetProperty("scale", out var scaleEl))
        {
            // A single number scales all three axes alike: 2 becomes (2, 2, 2). Only if that fails
            // is the value tried as a list.
            if (TryFinite(scaleEl, out var k)) { node.Scale = new Vector3(k); node.HasScale = true; }
            else if (TryVector(scaleEl, 3, out var v)) { node.Scale = new Vector3(v[0], v[1], v[2]); node.HasScale = true; }
            else Problem(here, "'scale' must be a number or [x, y, z]");
        }

        // Must stay below the reading of "active", since CheckLater tests node.Active.
        if (el.TryGetProperty("later", out var laterEl))
        {
            if (laterEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Problem(here, "'later' must be true or false");
            else if (laterEl.GetBoolean()) CheckLater(el, node, here, isRoot);
        }

        // Registered even when parts of the entity were faulty, so that references to it do not
        // add a misleading "no entity named" problem.
        if (!nodesByName.TryGetValue(node.Name, out var same)) nodesByName[node.Name] = same = new List<NodePlan>();
        same.Add(node);

        if (el.TryGetProperty("components", out var compsEl))
        {
            if (compsEl.ValueKind != JsonValueKind.Array) Problem(here, "'components' must be a list");
            else foreach (var c in compsEl.EnumerateArray()) ParseComponent(c, node, here);
        }
        // Needs both the nested template and the entity's own components, so it runs after both
        // are in the node.
        CheckCompanions(node, here);
        // A name and nothing else is what is left of an entity that lost its template or its components.
        var bare = true;
        foreach (var p in el.EnumerateObject())
            if (p.Name is not ("name" or "comment")) bare = false;
        // {"name": "Spawn"} counts as bare, while adding a position or any other key except
        // "comment" does not. The root is left out, and so are trees that a level builder made.
        if (bare && !isRoot && written) bareNodes.Add((node, here));
        if (el.TryGetProperty("children", out var childrenEl))
        {
            if (childrenEl.ValueKind != JsonValueKind.Array) Problem(here, "'children' must be a list");
            else
                foreach (var c in childrenEl.EnumerateArray())
                {
                    // The root passes null here, so its children's paths begin with their own
                    // names. A child that is no object has already been reported and is skipped.
                    var child = ParseNode(c, childBase, isRoot: false);
                    if (child != null) node.Children.Add(child);
                }
        }
        return node;
    }

    /// <summary>
    /// A child built later is a template placed switched off, with nothing of its own: its content is
    /// made when it is first switched on, so it must start off and nothing may reach inside it.
    /// </summary>
    private void CheckLater(JsonElement el, NodePlan node, string here, bool isRoot)
    {
        // The tests form one chain, so only the first broken rule is reported, and Later is set
        // only when all of them hold. An "active" key left out fails as well: the entity must say
        // false outright.
        if (isRoot) Problem(here, "'later' is for a child: the root is always built");
        else if (!el.TryGetProperty("template", out _)) Problem(here, "'later' needs a \"template\" to build later");
        else if (el.TryGetProperty("components", out _) || el.TryGetProperty("children", out _))
            Problem(here, "an entity built later has only its template: no components or children of its own");
        else if (node.Active != false) Problem(here, "an entity built later must start switched off (\"active\": false)");
        else node.Later = true;
    }

    /// <summary>
    /// Adds one component plan to the node, with a value plan for each field that could be read.
    /// Fields keep the order of the file.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void ParseComponent(JsonElement el, NodePlan node, string here)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Problem(here, "a component must be an object with a \"type\"");
            return;
        }
        var typeName = typeEl.GetString()!;
        // Resolve gives null for a name it cannot settle and says why in the second result, which
        // is reported as it stands.
        var type = library.Types.Resolve(typeName, out var why);
        if (type == null)
        {
            Problem(here, why!);
            return;
        }
        var where = $"{here}/{type.Name}";
        var plan = new ComponentPlan(type);
        // Gathers each field name as written, also when its value turns out wrong, so that a
        // required field with a bad value is not reported a second time as missing.
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name is "type" or "comment") continue;
            given.Add(p.Name);
            var member = MemberSetter.Find(type, p.Name);
            if (member == null)
            {
                Problem(where, $"no field '{p.Name}'");
                continue;
            }
            // A null result means that the problem is already recorded. A null in the JSON comes
            // back as a ConstPlan holding null, so it passes this test and does set the field.
            var value = Value(p.Value, member.Type, $"{where}.{p.Name}");
            if (value != null) plan.Fields.Add((member, value));
            if (value != null && member.TemplateOf is { } of && p.Value.GetString() is { } reference)
                templateKinds.Add((reference[1..], of.Type, $"{where}.{p.Name}"));
        }
        foreach (var required in RequiredMembers(type))
            if (!given.Contains(required)) Problem(where, $"the field '{required}' must be set");
        // Added even if some of its fields failed, so that the companion and reference checks
        // still see the component type and report no follow-on problems.
        node.Components.Add(plan);
    }

    /// <summary>
    /// Templates named by fields that say what they must carry are compiled now and looked at, unless
    /// they are being compiled already (a bullet whose impact names the bullet again): those are checked
    /// by the outer compile that started them.
    /// </summary>
    private void CheckTemplateKinds()
    {
        foreach (var (target, type, where) in templateKinds)
        {
            if (library.IsCompiling(target)) continue;
            // TryGet hands back the error instead of throwing, so one broken template does not
            // stop the check of the remaining ones.
            if (!library.TryGet(target, out var t, out var error))
            {
                faultPath ??= error!.FaultPath;
                foreach (var problem in error!.Problems) problems.Add($"{problem} (in the template '{target}' that {path} names at {where})");
                continue;
            }
            // A component of a derived type, or one that implements the interface asked for,
            // satisfies the field too.
            if (!t!.RootComponentTypes.Any(type.IsAssignableFrom))
            {
                // The message is written against this file's field, but the fault path names the
                // template that lacks the component, unless an earlier fault was already noted.
                faultPath ??= target;
                Problem(where, $"the template '{target}' has no {type.Name} on its root");
            }
        }
    }

    // What a component type asks of content, looked up once per type for every world of the process.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> Required = new();
    /// <summary>
    /// Keyed by component type and shared by all compilers. Two threads may both compute an entry
    /// for a new type; they get the same content, and one result is kept.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> Companions = new();

    /// <summary>
    /// Only public instance fields and properties are looked at. Names are compared with the JSON
    /// keys exactly, so the spelling and case in content must match the member.
    /// </summary>
    private static string[] RequiredMembers(Type type) => Required.GetOrAdd(type, static t =>
    {
        var names = new List<string>();
        foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.Instance))
            if (m.MemberType is MemberTypes.Field or MemberTypes.Property && m.IsDefined(typeof(RequiredFieldAttribute), inherit: true))
                names.Add(m.Name);
        return names.ToArray();
    });

    /// <summary>
    /// A type may carry several of these attributes, and those inherited from base classes count as
    /// well.
    /// </summary>
    private static Type[] CompanionsOf(Type type) => Companions.GetOrAdd(type, static t =>
    {
        var needs = new List<Type>();
        foreach (RequiresComponentAttribute need in t.GetCustomAttributes(typeof(RequiresComponentAttribute), inherit: true)) needs.Add(need.Type);
        return needs.ToArray();
    });

    /// <summary>Every component that needs another on its entity finds it there (its own or the nested template's).</summary>
    private void CheckCompanions(NodePlan node, string here)
    {
        // Only components written in this file are asked what they need, but the answer may come
        // from the nested template. A derived type meets a need for its base type.
        foreach (var c in node.Components)
            foreach (var need in CompanionsOf(c.Type))
                if (!node.AllComponentTypes().Any(need.IsAssignableFrom))
                    Problem(here, $"{c.Type.Name} needs a {need.Name} on the same entity");
    }

    // ---- values --------------------------------------------------------------------------------

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private ValuePlan? Value(JsonElement el, Type type, string where)
    {
        // Null from this method means the value was refused and the problem recorded, while
        // ConstPlan(null) is a valid null. A nullable type takes null here and is otherwise
        // handled as its underlying type, so int? follows the rules of int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (el.ValueKind == JsonValueKind.Null) return new ConstPlan(null);
            type = underlying;
        }

        // Reference types accept null whatever they are, including lists, templates and references
        // to entities. Plain value types such as int or Vector3 do not.
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType) return new ConstPlan(null);
            return Bad(where, "cannot be null");
        }

        if (type == typeof(string))
            return el.ValueKind == JsonValueKind.String ? new ConstPlan(el.GetString()) : Bad(where, "must be a text");
        if (type == typeof(bool))
            return el.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstPlan(el.GetBoolean()) : Bad(where, "must be true or false");
        // A fraction such as 1.5, or a number beyond 32 bits such as 3000000000, is refused and
        // not rounded or cut. The long case below takes the latter.
        if (type == typeof(int))
            return el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var i) ? new ConstPlan(i) : Bad(where, "must be an integer");
        if (type == typeof(long))
            return el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out var l) ? new ConstPlan(l) : Bad(where, "must be an integer");
        if (type == typeof(float))
            return TryFinite(el, out var f) ? new ConstPlan(f) : Bad(where, "must be a number");
        if (type == typeof(double))
            return el.ValueKind == JsonValueKind.Number && double.IsFinite(el.GetDouble()) ? new ConstPlan(el.GetDouble()) : Bad(where, "must be a number");
        if (type.IsEnum) return EnumValue(el, type, where);
        if (type == typeof(Vector2))
            return TryVector(el, 2, out var v2) ? new ConstPlan(new Vector2(v2[0], v2[1])) : Bad(where, "must be [x, y]");
        if (type == typeof(Vector3))
            return TryVector(el, 3, out var v3) ? new ConstPlan(new Vector3(v3[0], v3[1], v3[2])) : Bad(where, "must be [x, y, z]");
        if (type == typeof(Vector4))
            return TryVector(el, 4, out var v4) ? new ConstPlan(new Vector4(v4[0], v4[1], v4[2], v4[3])) : Bad(where, "must be [x, y, z, w]");
        // The length of the list picks the meaning: three numbers are Euler angles in degrees,
        // four are the quaternion's x, y, z, w. The four are normalised, so [0, 0, 0, 2] becomes
        // (0, 0, 0, 1).
        if (type == typeof(Quaternion))
        {
            if (TryVector(el, 3, out var e)) return new ConstPlan(MathX.Euler(e[0], e[1], e[2]));
            if (TryVector(el, 4, out var q)) return new ConstPlan(Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])));
            return Bad(where, "must be Euler angles [x, y, z]");
        }
        if (type == typeof(Color))
        {
            // A text that does not parse as a colour falls through both list forms, which refuse
            // it, and ends in the common message.
            if (el.ValueKind == JsonValueKind.String && Color.TryParseHtml(el.GetString(), out var c)) return new ConstPlan(c);
            if (TryVector(el, 3, out var c3)) return new ConstPlan(new Color(c3[0], c3[1], c3[2]));
            if (TryVector(el, 4, out var c4)) return new ConstPlan(new Color(c4[0], c4[1], c4[2], c4[3]));
            return Bad(where, "must be an HTML colour such as \"#87dbeb\" or [r, g, b(, a)]");
        }
        if (type == typeof(Template)) return ResourceRef(el, where, isTemplate: true);
        if (type == typeof(TextResource)) return ResourceRef(el, where, isTemplate: false);
        if (type == typeof(Binding)) return BindingValue(el, where);
        if (type == typeof(Entity)) return Reference(el, RefKind.Entity, typeof(Entity), where);
        if (type == typeof(Transform)) return Reference(el, RefKind.Transform, typeof(Transform), where);
        // An interface field can hold any component that implements it, so it is read as a "$"
        // reference. Collection interfaces such as IList<int> are excluded; they match none of the
        // cases below either, because only arrays and List<T> are built, and end as "cannot be set
        // from content".
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !IsCollection(type)))
            return Reference(el, RefKind.Component, type, where);

        if (type.IsArray)
            return ListValue(el, type, type.GetElementType()!, where);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListValue(el, type, type.GetGenericArguments()[0], where);

        // The last resort for plain data types: a JSON object whose keys are the type's members.
        // It stands after the engine types so that they keep their own notation.
        if (el.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
            return ObjectValue(el, type, where);

        return Bad(where, $"cannot be set from content (type {type.Name})");
    }

    private static bool IsCollection(Type t) => typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    private ValuePlan? EnumValue(JsonElement el, Type type, string where)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined is needed to refuse
        // a text such as "99" when no member has that value.
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            return new ConstPlan(named);
        // Numbers must match a member unless the enum is marked as flags. There a combination such
        // as 3 for the members 1 and 2 is let through, though it has no name of its own.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var n)
            && (Enum.IsDefined(type, Enum.ToObject(type, n)) || type.IsDefined(typeof(FlagsAttribute), false)))
            return new ConstPlan(Enum.ToObject(type, n));
        return Bad(where, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Goes on past a faulty item so that each one is reported with its index, as in
    /// "Hero/Path.points[2]". If any failed, the whole list is null and no further problem is
    /// added.
    /// </summary>
    private ValuePlan? ListValue(JsonElement el, Type collectionType, Type elementType, string where)
    {
        if (el.ValueKind != JsonValueKind.Array) return Bad(where, "must be a list");
        var items = new List<ValuePlan>();
        var i = 0;
        var ok = true;
        foreach (var item in el.EnumerateArray())
        {
            var v = Value(item, elementType, $"{where}[{i++}]");
            if (v == null) ok = false;
            else items.Add(v);
        }
        return ok ? new ListPlan(collectionType, elementType, items.ToArray()) : null;
    }

    private ValuePlan? ObjectValue(JsonElement el, Type type, string where)
    {
        // GetConstructor finds nothing for a struct without a written constructor, although a
        // struct can be made without one, so value types are exempt.
        if (type.GetConstructor(Type.EmptyTypes) == null && !type.IsValueType) return Bad(where, $"{type.Name} cannot be made from content");
        var fields = new List<(MemberSetter, ValuePlan)>();
        var ok = true;
        // Follows the same pattern as ParseComponent, but members marked as required are not
        // checked here. One bad field makes the whole object null after the rest have been looked
        // at.
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == "comment") continue;
            var m = MemberSetter.Find(type, p.Name);
            if (m == null)
            {
                Problem(where, $"no field '{p.Name}' in {type.Name}");
                ok = false;
                continue;
            }
            var v = Value(p.Value, m.Type, $"{where}.{p.Name}");
            if (v == null) ok = false;
            else fields.Add((m, v));
        }
        return ok ? new ObjectPlan(type, fields) : null;
    }

    private ValuePlan? ResourceRef(JsonElement el, string where, bool isTemplate)
    {
        if (el.ValueKind != JsonValueKind.String || el.GetString() is not { } s || !s.StartsWith('@'))
            return Bad(where, "must be a resource path such as \"@Figures/Hero\"");
        var resPath = s[1..];
        if (isTemplate)
        {
            // Checked now, built lazily: a template may refer to one that refers back (a bullet and its impact).
            if (!library.Resources.Exists(resPath)) return Bad(where, $"no template '{resPath}'");
            // Recorded as used although it is not compiled here, so the finished template lists it
            // beside those built in place. Text resources are not listed.
            uses.Add(resPath);
            return new LazyTemplatePlan(library, resPath, where);
        }
        // Text is loaded during the compile, so a missing resource is reported with the file's
        // other problems and not when the entity is built.
        var text = library.Resources.TryLoadText(resPath);
        return text == null ? Bad(where, $"no resource '{resPath}'") : new ConstPlan(text);
    }

    private ValuePlan? Reference(JsonElement el, RefKind kind, Type type, string where)
    {
        // The length test refuses a lone "$", which names nothing.
        if (el.ValueKind != JsonValueKind.String || el.GetString() is not { } s || !s.StartsWith('$') || s.Length < 2)
            return Bad(where, "must be a reference such as \"$Hero\"");
        var body = s[1..];
        // Only the first slash splits: "$Hero/Figure/Geometry" gives the name "Hero" and the child
        // path "Figure/Geometry". Without a slash the child path is null.
        var slash = body.IndexOf('/');
        var name = slash < 0 ? body : body[..slash];
        var childPath = slash < 0 ? null : body[(slash + 1)..];
        // The plan is returned before anyone knows that the target exists. If CheckReferences
        // later finds fault with it, the problem keeps the whole template from being made.
        refs.Add(new PendingRef(name, childPath, kind, type, where));
        return new RefPlan(name, childPath, kind, type, where);
    }

    private ValuePlan? BindingValue(JsonElement el, string where)
    {
        // The order of the tests matters: TryGetProperty throws on anything that is not an object,
        // so the kind is checked first.
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("target", out var t) || t.ValueKind != JsonValueKind.String
            || !el.TryGetProperty("call", out var c) || c.ValueKind != JsonValueKind.String)
            return Bad(where, "a binding is { \"target\": \"$Name\", \"call\": \"Operation\" } with an optional \"arg\"");
        foreach (var p in el.EnumerateObject())
            if (p.Name is not ("target" or "call" or "arg" or "comment")) Problem(where, $"unknown key '{p.Name}' in a binding");
        var target = t.GetString()!;
        if (!target.StartsWith('$')) return Bad(where, "a binding's target must be a reference such as \"$GameOverPanel\"");
        object? arg = null;
        if (el.TryGetProperty("arg", out var a))
        {
            // The argument becomes a boxed bool or int, and its type later selects the method. An
            // explicit null is refused; for a call without an argument the key is left out.
            if (a.ValueKind is JsonValueKind.True or JsonValueKind.False) arg = a.GetBoolean();
            else if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var n)) arg = n;
            else return Bad(where, "a binding's argument must be an integer or true / false");
        }
        // Everything after the '$' is taken as the entity's name, with no child path split off.
        // The plan returned below is the same object that CheckReferences completes through the
        // queue.
        var pb = new PendingBinding(target[1..], c.GetString()!, arg, where);
        bindings.Add(pb);
        return pb.Plan;
    }

    // ---- checks after the whole file is read -------------------------------------------------

    private void CheckReferences()
    {
        foreach (var r in refs)
        {
            // Unique has already reported a missing or ambiguous name when it gives null, so the
            // loop just moves on.
            var node = Unique(r.Name, r.Where);
            if (node == null) continue;
            node.IsReferenced = true;
            var target = node;
            // Its content is not made until it is first switched on, so there is no component or
            // child yet for a reference to hold.
            if (node.Later && (r.ChildPath != null || r.Kind == RefKind.Component))
            {
                Problem(r.Where, $"'{r.Name}' is built later: only the entity or its transform can be referred to");
                continue;
            }
            if (r.ChildPath != null)
            {
                target = Descend(node, r.ChildPath);
                if (target == null)
                {
                    Problem(r.Where, $"'{r.Name}' has no child '{r.ChildPath}'");
                    continue;
                }
            }
            // Entity and Transform references need no such check. For a component, those the
            // nested template brings count too, and the field may ask for a base type or an
            // interface.
            if (r.Kind == RefKind.Component && !target.AllComponentTypes().Any(r.Type.IsAssignableFrom))
                Problem(r.Where, $"'{(r.ChildPath == null ? r.Name : r.Name + "/" + r.ChildPath)}' has no {r.Type.Name}");
        }
        foreach (var b in bindings)
        {
            var node = Unique(b.Name, b.Where);
            if (node == null) continue;
            node.IsReferenced = true;
            if (node.Later)
            {
                Problem(b.Where, $"'{b.Name}' is built later: a binding cannot call it");
                continue;
            }
            // Null when the binding has no argument, in which case the search is for an operation
            // that takes none.
            var argType = b.Argument?.GetType();
            MethodInfo? found = null;
            // Stays -1 when no component has the operation and it is found on Entity itself;
            // otherwise it tells the plan which component to call.
            var index = -1;
            // The first host with a fitting method wins, so the order from MethodHosts decides
            // between two components with the same operation. Entity's own operations come last
            // and cannot hide a component's.
            foreach (var host in node.MethodHosts())
            {
                found = Binding.FindMethod(host.Type, b.Call, argType);
                if (found != null) { index = host.ComponentIndex; break; }
            }
            found ??= Binding.FindMethod(typeof(Entity), b.Call, argType);
            if (found == null)
            {
                var sig = argType == null ? "()" : $"({(argType == typeof(int) ? "int" : "bool")})";
                Problem(b.Where, $"'{b.Name}' has no operation {b.Call}{sig}");
                continue;
            }
            // Completes the plan already sitting in the tree. A binding that does not get this far
            // has left a problem behind, so no template is made from it.
            b.Plan.Resolve(found, index);
        }
    }

    /// <summary>The node a child path such as "Figure/Geometry" leads to, as <see cref="Transform.Find"/> will find it.</summary>
    private static NodePlan? Descend(NodePlan node, string path)
    {
        // At each level the first child with the name is taken, even if a later sibling has the
        // same one. A child built later ends the search wherever it stands in the path, even at
        // the end, and is reported as missing.
        foreach (var part in path.Split('/'))
        {
            NodePlan? next = null;
            foreach (var child in ChildrenOf(node))
                if (child.Name == part) { next = child; break; }
            if (next == null || next.Later) return null;
            node = next;
        }
        return node;
    }

    // The children an entity of the node will have, in order: a nested template's first, then its own.
    private static IEnumerable<NodePlan> ChildrenOf(NodePlan node)
    {
        // Only the first root of the nested template counts. Its children come first, so in
        // Descend they win over a child of the same name written in this file.
        if (node.Nested is { Roots.Count: > 0 } nested)
            foreach (var c in nested.Roots[0].Children) yield return c;
        foreach (var c in node.Children) yield return c;
    }

    /// <summary>
    /// Reports the problem itself and gives null if the name is unknown or shared. Duplicate names
    /// are thus an error only once something refers to them.
    /// </summary>
    private NodePlan? Unique(string name, string where)
    {
        if (!nodesByName.TryGetValue(name, out var list))
        {
            Problem(where, $"no entity named '{name}' in this file");
            return null;
        }
        if (list.Count > 1)
        {
            Problem(where, $"'{name}' names {list.Count} entities; a referenced name must be unique in its file");
            return null;
        }
        return list[0];
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static bool TryVector(JsonElement el, int n, out float[] v)
    {
        // The array is meaningful only when the result is true: it is empty after a wrong length
        // and partly filled after a bad number. The strict length lets callers try three numbers
        // and then four.
        v = Array.Empty<float>();
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != n) return false;
        v = new float[n];
        var i = 0;
        foreach (var x in el.EnumerateArray())
        {
            if (!TryFinite(x, out var f)) return false;
            v[i++] = f;
        }
        return true;
    }

    /// <summary>A JSON number that fits a float (1e999 would read as infinity and poison every sum it enters).</summary>
    private static bool TryFinite(JsonElement el, out float f)
    {
        f = 0;
        // GetSingle throws on anything but a number, so the kind must be tested first.
        if (el.ValueKind != JsonValueKind.Number) return false;
        f = el.GetSingle();
        return float.IsFinite(f);
    }

    /// <summary>
    /// Returns null so that a value parser can record the problem and give up in one statement, in
    /// line with Value's rule that null means already reported.
    /// </summary>
    private ValuePlan? Bad(string where, string what)
    {
        problems.Add($"{path}: {where}: {what}");
        return null;
    }

    /// <summary>
    /// An empty place, used for faults of the file as a whole or of an unnamed root, is left out so
    /// that the message has no blank part between colons.
    /// </summary>
    private void Problem(string where, string what) =>
        problems.Add(where.Length == 0 ? $"{path}: {what}" : $"{path}: {where}: {what}");

    private static string Join(string? a, string b) => string.IsNullOrEmpty(a) ? b : $"{a}/{b}";

    private static string FirstSentence(string message)
    {
        // Cuts off the position details that start at this marker, since Compile writes the line
        // and column itself. A message without the marker is kept whole.
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private sealed record PendingRef(string Name, string? ChildPath, RefKind Kind, Type Type, string Where);

    private sealed class PendingBinding
    {
        public PendingBinding(string name, string call, object? argument, string where)
        {
            Name = name;
            Call = call;
            Argument = argument;
            Where = where;
            // Made at once so that the tree can hold it while the method is still unknown.
            Plan = new DeferredBindingPlan(name, argument);
        }

        public string Name { get; }
        public string Call { get; }
        public object? Argument { get; }
        public string Where { get; }
        public DeferredBindingPlan Plan { get; }
    }
}

/// <summary>A binding whose method is found once the whole file is read.</summary>
internal sealed class DeferredBindingPlan : ValuePlan
{
    private readonly string name;
    private readonly object? argument;
    /// <summary>
    /// Null until Resolve is called, which happens in CheckReferences before the template is handed
    /// out.
    /// </summary>
    private BindingPlan? inner;

    public DeferredBindingPlan(string name, object? argument)
    {
        this.name = name;
        this.argument = argument;
    }

    /// <summary>
    /// The index is passed on as found: -1 means the method belongs to the entity and not to a
    /// component.
    /// </summary>
    public void Resolve(MethodInfo method, int componentIndex) => inner = new BindingPlan(name, method, componentIndex, argument);

    public override object? Build(BuildContext ctx) => inner?.Build(ctx);
}

/// <summary>A template field: compiled on first use, so templates may refer to each other in a ring.</summary>
internal sealed class LazyTemplatePlan : ValuePlan
{
    private readonly TemplateLibrary library;
    private readonly string resourcePath;
    /// <summary>
    /// The place of the field inside its file, kept only for the log message in Build.
    /// </summary>
    private readonly string where;

    public LazyTemplatePlan(TemplateLibrary library, string resourcePath, string where)
    {
        this.library = library;
        this.resourcePath = resourcePath;
        this.where = where;
    }

    public override object? Build(BuildContext ctx)
    {
        // The compile checked only that the resource exists, so a fault inside it may first show
        // here. It is then logged with all its problems and the value is null, which lets the rest
        // of the build go on.
        if (library.TryGet(resourcePath, out var t, out var error)) return t;
        Log.Error($"{where}: {string.Join("; ", error!.Problems)}");
        return null;
    }
}
