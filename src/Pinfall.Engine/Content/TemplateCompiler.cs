/*
 * Turns one template's JSON into a flat list of planned objects and ordered batches of field
 * assignments, which TemplatePlan.Build replays later. Compile walks the tree depth first through
 * CompileNode: each node appends one object or splices in a nested plan, then applies its
 * properties, components and children. The methods hand each other indices into the shared objects
 * list. References wait in their own list until the walk ends, because they may name objects that
 * come later. The lists are never cleared, so an instance serves for one file only. A failed check
 * throws the exception that Fail builds.
 */
using System.Text.Json;

namespace Pinfall.Engine.Content;

/// <summary>
/// Checks one template file and turns it into a <see cref="TemplatePlan"/>: nodes become planned objects,
/// nested templates are spliced in as copies of their plans, overrides change those copies, and
/// references are matched to objects once the whole file has been read.
/// </summary>
internal sealed partial class TemplateCompiler
{
    private const string TemplateKey = "template";
    /// <summary>
    /// In an object of overrides this key holds a list of things to append, where other keys name a
    /// component type or a child path.
    /// </summary>
    private const string AddKey = "add";
    private const string DefaultChildName = "GameObject";
    /// <summary>
    /// CheckNodeKeys lets these through, and ApplyProperties skips a key it has no case for. A key
    /// added here therefore also needs code that reads it, or files could use it with no effect and
    /// no error.
    /// </summary>
    private static readonly string[] NodeKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    private readonly ContentLibrary library;
    private readonly string path;
    private readonly string file;
    private readonly TemplateLoadChain.Frame frame;
    /// <summary>
    /// Append only, with every parent before its children. Parents, assignments and references all
    /// hold indices into this list, so removing or reordering entries would make them point at the
    /// wrong objects.
    /// </summary>
    private readonly List<PlannedObject> objects = new();
    private readonly List<AssignmentBatch> batches = new();
    /// <summary>
    /// Values set by this file alone, with object indices that count from the start of the objects
    /// list. Values from nested templates stay in their own batches.
    /// </summary>
    private readonly List<PlannedAssignment> assignments = new();
    private readonly List<PendingReference> references = new();

    /// <param name="path">Content path of the file, without extension.</param>
    /// <param name="file">The name errors start with: the content path with extension.</param>
    public TemplateCompiler(ContentLibrary library, string path, string file, TemplateLoadChain.Frame frame)
    {
        this.library = library;
        this.path = path;
        this.file = file;
        this.frame = frame;
    }

    public TemplatePlan Compile(JsonElement root)
    {
        // The root is compiled first and so gets index 0, which is where Resolve starts its paths
        // and what Build returns.
        CompileNode(root, parent: -1, "$", Path.GetFileName(path));
        foreach (PendingReference reference in references) Resolve(reference);
        // This file's own values run last, after those of the templates it nests, so its overrides win.
        batches.Add(new AssignmentBatch(0, assignments.ToArray()));
        // The batch added just before has offset 0 because its indices already refer to this
        // file's full list, spliced objects included.
        return new TemplatePlan(objects.ToArray(), batches.ToArray());
    }

    // ---- nodes ----

    private int CompileNode(JsonElement node, int parent, string at, string defaultName)
    {
        // This has to come before TryGetProperty, which throws an InvalidOperationException on
        // anything but an object and would quietly pick one of two repeated keys.
        List<JsonProperty> keys = Properties(node, at, "a node object");
        bool fromTemplate = node.TryGetProperty(TemplateKey, out JsonElement templateName);
        CheckNodeKeys(keys, at, allowTemplate: fromTemplate);

        int index;
        if (fromTemplate)
        {
            string nestedPath = templateName.ValueKind == JsonValueKind.String
                ? templateName.GetString()!
                : throw Fail(TemplateText.Key(at, TemplateKey), $"expected the content path of a template, got {TemplateText.Describe(templateName)}");
            // A nested child keeps the name of its template's root unless the node has a "name"
            // key; the default name is used only for the root of the file.
            index = Splice(LoadNested(nestedPath, at), parent);
            // The root of a file is named after the file, even when it is made from another template.
            if (parent < 0) objects[index].Name = defaultName;
        }
        else
        {
            // The index is taken before the object is added and before its children are compiled,
            // which keeps parents ahead of children.
            index = objects.Count;
            objects.Add(new PlannedObject { Name = defaultName, Parent = parent });
        }
        // Runs after the default name is set, so that a "name" key replaces it.
        ApplyProperties(index, keys, at);
        ApplyComponents(index, node, at, overrides: fromTemplate);
        ApplyChildren(index, node, at, overrides: fromTemplate);
        return index;
    }

    /// <summary>Changes an object that came from a nested template.</summary>
    private void ApplyOverride(int index, JsonElement node, string at)
    {
        List<JsonProperty> keys = Properties(node, at, "an override node object");
        // Checked apart from the other keys to give the real reason; CheckNodeKeys would call
        // "template" an unknown key.
        foreach (JsonProperty key in keys)
        {
            if (key.Name == TemplateKey)
                throw Fail(TemplateText.Key(at, key.Name), "an override cannot change which template an object comes from");
        }
        CheckNodeKeys(keys, at, allowTemplate: false);
        ApplyProperties(index, keys, at);
        ApplyComponents(index, node, at, overrides: true);
        ApplyChildren(index, node, at, overrides: true);
    }

    private void CheckNodeKeys(List<JsonProperty> keys, string at, bool allowTemplate)
    {
        foreach (JsonProperty key in keys)
        {
            if (Array.IndexOf(NodeKeys, key.Name) >= 0 || (allowTemplate && key.Name == TemplateKey)) continue;
            throw Fail(TemplateText.Key(at, key.Name),
                $"unknown key '{key.Name}' in a node (a node has: template, {string.Join(", ", NodeKeys)})");
        }
    }

    private void ApplyProperties(int index, List<JsonProperty> keys, string at)
    {
        // The planned object is changed in place and only for keys that are present, so an
        // override leaves the other values as the nested template set them.
        PlannedObject o = objects[index];
        foreach (JsonProperty key in keys)
        {
            string place = TemplateText.Key(at, key.Name);
            string subject = $"node key '{key.Name}'";
            switch (key.Name)
            {
                case "name":
                    o.Name = Text(key.Value, place, subject);
                    // FindPath splits on '/', so an object with such a name could never be reached
                    // by an override or a reference.
                    if (o.Name.Contains('/')) throw Fail(place, $"the name {TemplateText.Quote(o.Name)} has a '/', which separates names in paths");
                    break;
                case "tag":
                    string tag = Text(key.Value, place, subject);
                    o.Tag = tag.Length == 0 ? GameObject.Untagged : tag;
                    break;
                case "layer":
                    o.Layer = ReadLayer(key.Value, place);
                    break;
                case "active":
                    o.Active = Constant<bool>(key.Value, place, subject);
                    break;
                case "position":
                    o.Position = ReadVector2(key.Value, place, subject);
                    break;
                case "rotation":
                    o.Rotation = Constant<float>(key.Value, place, subject);
                    break;
                case "scale":
                    // A single number scales both axes: 2 becomes (2, 2).
                    o.Scale = key.Value.ValueKind == JsonValueKind.Number
                        ? new System.Numerics.Vector2(Constant<float>(key.Value, place, subject))
                        : ReadVector2(key.Value, place, subject);
                    break;
            }
        }
    }

    private int ReadLayer(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            // A negative result means that no layer has this name; the error then lists the layers
            // that do have one.
            int layer = library.Layers.NameToLayer(name);
            if (layer >= 0) return layer;
            IEnumerable<string> named = Enumerable.Range(0, 32).Select(library.Layers.LayerToName).Where(n => n.Length > 0);
            throw Fail(at, $"no layer named '{name}' (named layers: {string.Join(", ", named)})");
        }
        // Tested before Constant so that the message can offer both accepted forms, a number or a
        // name.
        if (value.ValueKind != JsonValueKind.Number)
            throw Fail(at, $"expected a layer number 0..31 or a layer name for node key 'layer', got {TemplateText.Describe(value)}");
        int number = Constant<int>(value, at, "node key 'layer'");
        return number is >= 0 and <= 31 ? number : throw Fail(at, $"layer {number} is outside 0..31");
    }

    // ---- components ----

    private void ApplyComponents(int index, JsonElement node, string at, bool overrides)
    {
        if (!node.TryGetProperty("components", out JsonElement components)) return;
        string place = TemplateText.Key(at, "components");
        // An array appends for both kinds of node. On a node made from a template, the new
        // components follow those it already has.
        if (components.ValueKind == JsonValueKind.Array)
        {
            AddComponents(index, components, place);
            return;
        }
        if (components.ValueKind != JsonValueKind.Object || !overrides)
        {
            throw Fail(place, overrides
                ? $"expected an array of components to add or an object of overrides keyed by component type, got {TemplateText.Describe(components)}"
                : $"expected an array of components, got {TemplateText.Describe(components)} (overrides keyed by type are for nodes made from a template)");
        }
        // Entries apply in file order, so an override can reach a component that an earlier "add"
        // entry put on the object.
        foreach (JsonProperty entry in Properties(components, place, "an object of component overrides"))
        {
            string entryPlace = TemplateText.Key(place, entry.Name);
            if (entry.Name == AddKey) AddComponents(index, ExpectArray(entry.Value, entryPlace, "an array of components to add"), entryPlace);
            else OverrideComponent(index, entry.Name, entry.Value, entryPlace);
        }
    }

    private void AddComponents(int index, JsonElement list, string at)
    {
        int i = 0;
        foreach (JsonElement item in list.EnumerateArray()) AddComponent(index, item, TemplateText.Index(at, i++));
    }

    private void AddComponent(int index, JsonElement component, string at)
    {
        List<JsonProperty> keys = Properties(component, at, "a component object");
        if (!component.TryGetProperty("type", out JsonElement typeName))
            throw Fail(at, "a component needs a \"type\": the name of its class");
        if (typeName.ValueKind != JsonValueKind.String)
            throw Fail(TemplateText.Key(at, "type"), $"expected a component class name, got {TemplateText.Describe(typeName)}");
        Type type = FindComponentType(typeName.GetString()!, at);
        PlannedObject o = objects[index];
        o.Components.Add(type);
        // The count after adding is the slot, because slot 0 is the transform: the first listed
        // component gets slot 1, the second slot 2. Build uses this number to index the object's
        // Components.
        int slot = o.Components.Count;
        foreach (JsonProperty key in keys)
            if (key.Name != "type") SetField(index, slot, type, key, TemplateText.Key(at, key.Name));
    }

    private void OverrideComponent(int index, string typeName, JsonElement fields, string at)
    {
        Type type = FindComponentType(typeName, at);
        PlannedObject o = objects[index];
        int slot = FindSlot(o, type);
        // Below 1 covers both results that cannot be overridden here: -1 for no match and 0 for
        // the transform.
        if (slot < 1) throw Fail(at, $"'{o.Name}' has no {type.Name} component to override");
        // The key may name a base class of the component found. Fields are looked up on the
        // component's own class, so those declared in the derived class can be set too.
        Type actual = o.Components[slot - 1];
        foreach (JsonProperty key in Properties(fields, at, "an object of field values"))
            SetField(index, slot, actual, key, TemplateText.Key(at, key.Name));
    }

    private void SetField(int index, int slot, Type componentType, JsonProperty field, string at)
    {
        SettableMember member = FindMember(componentType, field.Name, at);
        ValuePlan value = ReadValue(field.Value, member.Type, at, $"field '{field.Name}'");
        // Nothing is set yet. Build sets values in list order, so when a field is assigned twice
        // the later value stays.
        assignments.Add(new PlannedAssignment(index, slot, member, value));
    }

    private SettableMember FindMember(Type type, string name, string at)
    {
        IReadOnlyDictionary<string, SettableMember> members = SettableMember.Of(type);
        if (members.TryGetValue(name, out SettableMember? member))
        {
            member.Prepare();
            return member;
        }
        // Lists at most 16 field names, to keep the message short for large components.
        string known = members.Count == 0 ? "it has no settable fields" : "its fields: " + string.Join(", ", members.Keys.Take(16)) + (members.Count > 16 ? ", ..." : "");
        throw Fail(at, $"'{type.Name}' has no field '{name}' ({known})");
    }

    private Type FindComponentType(string name, string at)
        => library.ComponentTypes.Find(name, out string problem) ?? throw Fail(at, problem);

    /// <summary>The slot of the first component of <paramref name="type"/> (0 is the transform), or -1.</summary>
    private static int FindSlot(PlannedObject o, Type type)
    {
        // A base type matches as well, so a type that Transform derives from gives slot 0 before
        // the listed components are looked at.
        if (type.IsAssignableFrom(typeof(Transform))) return 0;
        for (int k = 0; k < o.Components.Count; k++)
            if (type.IsAssignableFrom(o.Components[k])) return k + 1;
        return -1;
    }

    // ---- children and nesting ----

    private void ApplyChildren(int index, JsonElement node, string at, bool overrides)
    {
        if (!node.TryGetProperty("children", out JsonElement children)) return;
        string place = TemplateText.Key(at, "children");
        if (children.ValueKind == JsonValueKind.Array)
        {
            AppendChildren(index, children, place);
            return;
        }
        if (children.ValueKind != JsonValueKind.Object || !overrides)
        {
            throw Fail(place, overrides
                ? $"expected an array of children to add or an object of overrides keyed by child path, got {TemplateText.Describe(children)}"
                : $"expected an array of children, got {TemplateText.Describe(children)} (overrides keyed by path are for nodes made from a template)");
        }
        // Entries apply in file order and match names as they are at that moment. After an entry
        // renames a child, later entries must use its new name.
        foreach (JsonProperty entry in Properties(children, place, "an object of child overrides"))
        {
            string entryPlace = TemplateText.Key(place, entry.Name);
            if (entry.Name == AddKey)
            {
                AppendChildren(index, ExpectArray(entry.Value, entryPlace, "an array of children to add"), entryPlace);
                continue;
            }
            int target = FindPath(index, entry.Name);
            if (target < 0) throw Fail(entryPlace, $"'{objects[index].Name}' has no child '{entry.Name}' to override");
            ApplyOverride(target, entry.Value, entryPlace);
        }
    }

    private void AppendChildren(int index, JsonElement list, string at)
    {
        int i = 0;
        // Each child's whole subtree is appended before the next child starts, so siblings keep
        // their file order but need not have adjacent indices.
        foreach (JsonElement child in list.EnumerateArray()) CompileNode(child, index, TemplateText.Index(at, i++), DefaultChildName);
    }

    private TemplatePlan LoadNested(string nestedPath, string at)
    {
        string place = TemplateText.Key(at, TemplateKey);
        CheckContentPath(nestedPath, place);
        // Must come before TryLoad: if loading leads back to a template still being loaded,
        // TemplateLoadChain.Enter reads this place from the frame for its loop error.
        frame.Await(at, nesting: true);
        Template nested = library.TryLoad<Template>(nestedPath)
            ?? throw Fail(place, $"nested template '{nestedPath}' not found (no {nestedPath}.json in the content folder)");
        return nested.Plan ?? throw Fail(place, $"'{nestedPath}' is a template made by code, which a file cannot nest");
    }

    /// <summary>Copies a nested plan's objects under <paramref name="parent"/>; returns the index of its root.</summary>
    private int Splice(TemplatePlan plan, int parent)
    {
        // Every index in the nested plan moves up by this amount. With 5 objects already here, the
        // nested root becomes 5 and takes the given parent, while a child whose parent was 0
        // becomes 6 with parent 5.
        int offset = objects.Count;
        foreach (PlannedObject o in plan.Objects) objects.Add(o.CopyUnder(o.Parent < 0 ? parent : o.Parent + offset));
        // Only the batch's offset changes: 2 becomes 7 when 5 objects came before. The assignments
        // keep their numbers and are shared with the nested plan, so they must not be edited here.
        foreach (AssignmentBatch batch in plan.Batches) batches.Add(batch with { Offset = batch.Offset + offset });
        return offset;
    }

    /// <summary>The object at a path of names below <paramref name="from"/> (first match at each step), or -1.</summary>
    private int FindPath(int from, string namePath)
    {
        int current = from;
        foreach (string part in namePath.Split('/'))
        {
            // Empty and "." parts stay on the current object, so "Arm//Hand" equals "Arm/Hand" and
            // "." alone gives the starting object.
            if (part is "" or ".") continue;
            int next = -1;
            // Children always come after their parent, in the order they are created.
            for (int j = current + 1; j < objects.Count && next < 0; j++)
                if (objects[j].Parent == current && objects[j].Name == part) next = j;
            // There is no going back to try another match: if two children are named "Arm" and
            // only the second has a "Hand", "Arm/Hand" is not found.
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }

    private void Resolve(PendingReference reference)
    {
        // Paths start below the file's root, whichever object holds the reference, and use the
        // names left after all overrides.
        int target = FindPath(0, reference.Path);
        if (target < 0) throw Fail(reference.At, $"reference '{reference.Path}' names no object in this template");
        int slot = reference.Wanted == typeof(GameObject) ? ReferenceValue.WholeObject : FindSlot(objects[target], reference.Wanted);
        // The second test keeps WholeObject from being taken for a failed search, whatever its
        // value.
        if (slot == -1 && reference.Wanted != typeof(GameObject))
            throw Fail(reference.At, $"reference '{reference.Path}' names '{objects[target].Name}', which has no {reference.Wanted.Name} component");
        // An index into this file's own list. When this plan is nested elsewhere, Splice leaves it
        // alone and Build passes the batch offset to Create.
        reference.Value.Target = target;
        reference.Value.Slot = slot;
    }

    // ---- shared checks ----

    /// <summary>The keys of an object, checked for repeats (a repeated key would hide the first silently).</summary>
    private List<JsonProperty> Properties(JsonElement value, string at, string expected)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Fail(at, $"expected {expected}, got {TemplateText.Describe(value)}");
        var list = new List<JsonProperty>();
        // Ordinal comparison makes "name" and "Name" different keys, not a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in value.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail(TemplateText.Key(at, p.Name), $"key '{p.Name}' appears twice");
            list.Add(p);
        }
        return list;
    }

    private JsonElement ExpectArray(JsonElement value, string at, string expected)
        => value.ValueKind == JsonValueKind.Array ? value : throw Fail(at, $"expected {expected}, got {TemplateText.Describe(value)}");

    private void CheckContentPath(string contentPath, string at)
    {
        // Slashes are trimmed first, so "/" counts as empty too.
        if (contentPath.Trim('/', '\\').Length == 0) throw Fail(at, "expected a content path, got an empty string");
        // Only a whole ".." segment is refused: "a/../b" fails, while "a..b" passes.
        if (contentPath.Replace('\\', '/').Split('/').Contains(".."))
            throw Fail(at, $"content path '{contentPath}' leaves the content folder");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions. A message reads like "units/hero.json: $.children[0].layer: layer 40
    /// is outside 0..31".
    /// </summary>
    private ContentException Fail(string at, string what) => new($"{file}: {at}: {what}");

    /// <summary>A reference seen while reading, matched to its object when the whole file is known.</summary>
    private sealed record PendingReference(ReferenceValue Value, string Path, Type Wanted, string At);
}
