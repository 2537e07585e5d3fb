/*
 * Builds engine objects or a data asset from one JSON file in two passes over shared state.
 * ReadAsset and ReadScene each hand a callback to Guard, which parses the file, runs the callback
 * while the JSON is open and turns a failure into a log line and null. BuildObject descends
 * through children, registers ids in a dictionary that the FieldBinder also holds, and queues
 * component fields in pendingFields. FillFields then binds the queue, so a field may refer to an
 * object further down the document. Neither the ids nor the queue is ever cleared, so an instance
 * is good for one read.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Reads one scene, template or data-asset document. Objects and components are built first, so every
/// id is known, then fields are filled; any error stops the load, which is logged with the file and the
/// JSON path, and nothing of the document is kept.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// BuildObject takes "template" and "overrides" before its loop and the other keys in its
    /// switch, so a new key needs an entry here and handling there; without the entry OnlyKeys
    /// rejects it.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "transform", "components", "children", "template", "overrides"];

    private readonly ResourceStore store;
    /// <summary>
    /// Used in log messages only; the path that is opened is the file field.
    /// </summary>
    private readonly string shownFile;
    private readonly string file;
    /// <summary>
    /// Objects and components share this one set of ids. The comparison is ordinal, so "Door" and
    /// "door" are two different ids.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The JsonElements point into the JsonDocument that Guard disposes, so the queue must be
    /// worked through before the callback given to Guard returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> pendingFields = [];
    private readonly FieldBinder binder;

    public DocumentReader(ResourceStore store, string shownFile, string file)
    {
        this.store = store;
        this.shownFile = shownFile;
        this.file = file;
        // The binder receives the dictionary while it is empty and sees later ids because both
        // hold the same instance; replacing the dictionary instead of adding to it would break
        // every reference.
        binder = new FieldBinder(store, ids);
    }

    /// <summary>A template or data asset; null (logged) when the document is not valid.</summary>
    public Asset? ReadAsset(string resourcePath) => Guard<Asset>(root =>
    {
        // A document with both "template" and "asset" enters this branch and then fails in
        // OnlyKeys, which allows "template" alone here.
        if (root.TryGetProperty("template", out JsonElement template))
        {
            OnlyKeys(root, "$", "template");
            // The resource path is passed as selfPath, which gives an unnamed root its default
            // name.
            SceneObject obj = BuildObject(template, "$.template", null, resourcePath);
            var asset = new Template(obj) { Path = resourcePath };
            // The store gets the asset once its object tree stands but before any field is bound,
            // because a field bound in FillFields may name this same template.
            store.MarkInProgress(resourcePath, asset);
            FillFields();
            obj.SyncActiveWithoutCalls();
            return asset;
        }

        if (root.TryGetProperty("asset", out JsonElement typeName))
        {
            OnlyKeys(root, "$", "asset", "fields");
            return ReadDataAsset(root, typeName, resourcePath);
        }

        throw new DocumentException("$", "expected a template document {\"template\": {...}} or a data asset {\"asset\": \"TypeName\", \"fields\": {...}}");
    });

    /// <summary>The inert root objects of a scene document; null (logged) when it is not valid.</summary>
    public IReadOnlyList<SceneObject>? ReadScene() => Guard<IReadOnlyList<SceneObject>>(root =>
    {
        // The scene's name is only checked for its kind and then ignored here; "objects" is
        // required, though it may be an empty array.
        OnlyKeys(root, "$", "scene", "objects");
        if (root.TryGetProperty("scene", out JsonElement name) && name.ValueKind != JsonValueKind.String)
        {
            throw new DocumentException("$.scene", "expected the scene's name as a string");
        }

        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new DocumentException("$.objects", "expected an array of objects");
        }

        var roots = new List<SceneObject>();
        int i = 0;
        foreach (JsonElement obj in objects.EnumerateArray())
        {
            // The counter advances inside the path, so the second object reports its errors under
            // $.objects[1].
            roots.Add(BuildObject(obj, $"$.objects[{i++}]", null, null));
        }

        // Waits until every root is built: a field of the first object may hold the id of
        // something inside the last one.
        FillFields();
        foreach (SceneObject obj in roots)
        {
            obj.SyncActiveWithoutCalls();
        }

        return roots;
    });

    /// <summary>
    /// Throws at the first key outside the list, compared by exact case, so a misspelt key is an
    /// error rather than silently ignored. The element must already be known to be an object, since
    /// EnumerateObject throws on any other kind.
    /// </summary>
    internal static void OnlyKeys(JsonElement element, string path, params string[] allowed)
    {
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw new DocumentException($"{path}.{p.Name}", $"unknown key (expected one of: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Runs the callback inside the lifetime of the JsonDocument, so what it returns must not keep
    /// a JsonElement. The class constraint lets null stand for failure. Exceptions of kinds not
    /// caught below go on to the caller.
    /// </summary>
    private T? Guard<T>(Func<JsonElement, T> read) where T : class
    {
        try
        {
            using JsonDocument doc = JsonFile.Parse(file);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new DocumentException("$", "expected an object at the top of the document");
            }

            return read(doc.RootElement);
        }
        catch (DocumentException e)
        {
            store.Log.Write(LogLevel.Error, $"{shownFile}: {e.JsonPath}: {e.Message}");
        }
        catch (JsonException e)
        {
            store.Log.Write(LogLevel.Error, $"{shownFile}: invalid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.Log.Write(LogLevel.Error, $"{shownFile}: cannot be read: {e.Message}");
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a constructor throws in this exception; the inner one names
            // the real cause, so it is the one logged.
            store.Log.Write(LogLevel.Error, $"{shownFile}: a constructor threw while the document was built: {e.InnerException ?? e}");
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or MemberAccessException or NotSupportedException)
        {
            // MemberAccessException includes MissingMethodException, so a data asset type without
            // a parameterless constructor ends up here.
            store.Log.Write(LogLevel.Error, $"{shownFile}: could not be built: {e.Message}");
        }

        return null;
    }

    /// <summary>
    /// Binds its fields at once instead of queuing them, since there are no objects to wait for.
    /// The id dictionary stays empty for such a document, so a {"ref": ...} in its fields fails as
    /// an unknown id.
    /// </summary>
    private DataAsset ReadDataAsset(JsonElement root, JsonElement typeName, string resourcePath)
    {
        if (typeName.ValueKind != JsonValueKind.String)
        {
            throw new DocumentException("$.asset", "expected the data asset's type name as a string");
        }

        Type type = store.Types.Find(typeName.GetString()!, typeof(DataAsset), out string error)
            ?? throw new DocumentException("$.asset", error);
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        // Path is set in an object initializer for a Template, but an instance made by Activator
        // has no initializer, so the setter is called through reflection.
        typeof(Asset).GetProperty(nameof(Asset.Path))!.SetValue(asset, resourcePath);
        // Without "fields" the asset keeps the values its constructor gave it.
        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            binder.Fill(asset, fields, "$.fields");
        }

        return asset;
    }

    /// <summary>
    /// Creates one object, hangs it under its parent, then applies its keys in document order and
    /// recurses for children. Component fields are not touched here, only queued. selfPath is set
    /// for the root of a template document and null for all other objects.
    /// </summary>
    private SceneObject BuildObject(JsonElement element, string path, Transform? parent, string? selfPath)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException(path, "expected an object");
        }

        OnlyKeys(element, path, ObjectKeys);
        SceneObject obj;
        if (element.TryGetProperty("template", out JsonElement template))
        {
            // The copy is made before the rest of the keys are read, so name, tag, transform and
            // children given beside "template" are applied on top of it.
            obj = PlaceTemplate(template, path + ".template", out string templatePath);
            if (element.TryGetProperty("components", out _))
            {
                throw new DocumentException(path + ".components", "a placed template brings its own components; tune them with \"overrides\"");
            }

            if (element.TryGetProperty("overrides", out JsonElement overrides))
            {
                // Handled here and not in the switch below because the override errors need
                // templatePath. The switch has no case for "template" or "overrides" and passes
                // over them.
                ReadOverrides(overrides, path + ".overrides", obj, templatePath);
            }
        }
        else
        {
            if (element.TryGetProperty("overrides", out _))
            {
                throw new DocumentException(path + ".overrides", "only a placed template takes overrides; an object of its own sets its components' fields directly");
            }

            // For example, the path "enemies/slime" names the root "slime". A "name" key replaces
            // this later.
            obj = new SceneObject(selfPath is null ? "SceneObject" : System.IO.Path.GetFileName(selfPath));
        }

        if (parent is not null)
        {
            // The parent is in place before "transform" is read, so the local position, angle and
            // scale are written to an object that already has its parent.
            obj.Transform.SetParent(parent, false);
        }

        foreach (JsonProperty p in element.EnumerateObject())
        {
            string at = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "id":
                    // The id may stand after "components" or "children" in the document, because
                    // references are looked up only in FillFields.
                    Register(p.Value, at, obj);
                    break;
                case "name":
                    obj.Name = Text(p.Value, at);
                    break;
                case "tag":
                    obj.Tag = Text(p.Value, at);
                    break;
                case "layer":
                    obj.Layer = Layer(p.Value, at);
                    break;
                case "active":
                    obj.SetActive(FieldBinder.ReadFlag(p.Value, at));
                    break;
                case "transform":
                    ReadTransform(p.Value, at, obj.Transform);
                    break;
                case "components":
                    BuildComponents(p.Value, at, obj);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new DocumentException(at, "expected an array of objects");
                    }

                    int i = 0;
                    foreach (JsonElement child in p.Value.EnumerateArray())
                    {
                        // The returned object is not needed, since the parent link made inside the
                        // call keeps the child in the tree. An error in a first root's second
                        // child starts with $.objects[0].children[1].
                        BuildObject(child, $"{at}[{i++}]", obj.Transform, null);
                    }

                    break;
            }
        }

        return obj;
    }

    private SceneObject PlaceTemplate(JsonElement value, string path, out string templatePath)
    {
        templatePath = ResourcePath.Normalize(Text(value, path))
            ?? throw new DocumentException(path, "expected a template path inside the resources folder");
        // Must come before Load: asking for a template that is still being built would mean
        // placing an unfinished tree inside itself.
        if (store.IsInProgress(templatePath))
        {
            throw new DocumentException(path, $"reference cycle: the template \"{templatePath}\" is being built and cannot be placed inside itself");
        }

        // A template that fails to load fails this document too, so a scene is not built with a
        // gap where the template should be.
        Template template = store.Load<Template>(templatePath)
            ?? throw new DocumentException(path, $"expected an existing template, but \"{templatePath}\" was not found or did not load");
        // The loaded template is shared, so the document gets a copy of its tree to rename, move
        // and override.
        return ComponentCopier.CloneTree(template.Root);
    }

    /// <summary>
    /// Field overrides of the placed copy's root components, one entry per component type. They are bound
    /// with the rest of the document's fields, so their references reach every object of this document.
    /// </summary>
    private void ReadOverrides(JsonElement array, string path, SceneObject placed, string templatePath)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new DocumentException(path, "expected an array of overrides [{\"type\": ..., \"fields\": {...}}]");
        }

        int i = 0;
        foreach (JsonElement element in array.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new DocumentException(at, "expected an override {\"type\": ..., \"fields\": {...}}");
            }

            OnlyKeys(element, at, "type", "fields");
            // The component is looked up now, so a wrong type name is reported during building;
            // only its fields wait in the queue.
            Component component = OverriddenComponent(element, at + ".type", placed, templatePath);
            if (!element.TryGetProperty("fields", out JsonElement fields))
            {
                throw new DocumentException(at + ".fields", "expected the fields to override");
            }

            // Entries are bound in queue order. If two overrides name the same component and set
            // the same field, the later value stays.
            pendingFields.Add((component, fields, at + ".fields"));
        }
    }

    /// <summary>
    /// Finds the single component on the placed root that an override means. Components on the
    /// template's children are not searched.
    /// </summary>
    private Component OverriddenComponent(JsonElement element, string path, SceneObject placed, string templatePath)
    {
        if (!element.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw new DocumentException(path, "expected the overridden component's type name as a string");
        }

        string name = typeName.GetString()!;
        Type type = store.Types.Find(name, typeof(Component), out string error)
            ?? throw new DocumentException(path, error);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new DocumentException(path, "a placed template's transform is set with \"transform\"");
        }

        var found = new List<Component>();
        foreach (Component component in placed.Components)
        {
            // A component of a derived type matches as well, so naming a base type works as long
            // as just one component on the root fits it.
            if (type.IsInstanceOfType(component))
            {
                found.Add(component);
            }
        }

        // Only a count of one is accepted. With two matches the override fails instead of taking
        // the first, because the entry has no way to say which is meant.
        return found.Count switch
        {
            1 => found[0],
            0 => throw new DocumentException(path, $"the root of the template \"{templatePath}\" has no {name}"),
            _ => throw new DocumentException(path, $"the root of the template \"{templatePath}\" has {found.Count} {name} components; an override cannot tell them apart"),
        };
    }

    /// <summary>
    /// Adds the listed components in array order. Each is created, attached, registered and enabled
    /// or disabled at once, while its fields go to the queue.
    /// </summary>
    private void BuildComponents(JsonElement array, string path, SceneObject obj)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new DocumentException(path, "expected an array of components");
        }

        int i = 0;
        foreach (JsonElement element in array.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new DocumentException(at, "expected a component {\"type\": ..., \"fields\": {...}}");
            }

            OnlyKeys(element, at, "type", "id", "enabled", "fields");
            if (!element.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw new DocumentException(at + ".type", "expected the component's type name as a string");
            }

            Type type = store.Types.Find(typeName.GetString()!, typeof(Component), out string error)
                ?? throw new DocumentException(at + ".type", error);
            // Types derived from Transform are refused too, since the object already has its
            // transform.
            if (type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type))
            {
                throw new DocumentException(at + ".type", "every object has its transform; set it with \"transform\"");
            }

            Component component;
            try
            {
                // A missing parameterless constructor is reported at this component's JSON path. A
                // constructor that throws is a different exception, which is left to Guard.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw new DocumentException(at + ".type", $"{type.Name} has no constructor without parameters");
            }

            obj.AddComponent(component);
            if (element.TryGetProperty("id", out JsonElement id))
            {
                Register(id, at + ".id", component);
            }

            if (element.TryGetProperty("enabled", out JsonElement enabled))
            {
                bool on = FieldBinder.ReadFlag(enabled, at + ".enabled");
                if (component is Behaviour behaviour)
                {
                    behaviour.Enabled = on;
                }
                else if (!on)
                {
                    // "enabled": true is accepted on any component, as it changes nothing there;
                    // false needs a Behaviour, which is what has the switch.
                    throw new DocumentException(at + ".enabled", $"{type.Name} cannot be disabled");
                }
            }

            if (element.TryGetProperty("fields", out JsonElement fields))
            {
                pendingFields.Add((component, fields, at + ".fields"));
            }
        }
    }

    /// <summary>
    /// Must run after the whole tree is built, when the ids are complete. Nothing may add to
    /// pendingFields during the loop, as changing a list while it is enumerated throws.
    /// </summary>
    private void FillFields()
    {
        foreach ((Component component, JsonElement fields, string path) in pendingFields)
        {
            binder.Fill(component, fields, path);
        }

    }

    /// <summary>
    /// An id must be unique across the objects and components of the document. Ids written inside a
    /// placed template's own document are not registered here; only the placed root can get one,
    /// through its own "id" key.
    /// </summary>
    private void Register(JsonElement value, string path, EngineObject target)
    {
        string id = Text(value, path);
        if (!ids.TryAdd(id, target))
        {
            throw new DocumentException(path, $"the id \"{id}\" is used twice in this document");
        }
    }

    /// <summary>
    /// Sets only the parts that are present, so a placed template with just a "position" has its
    /// rotation and scale left alone.
    /// </summary>
    private static void ReadTransform(JsonElement element, string path, Transform transform)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException(path, "expected {\"position\": [x, y], \"rotation\": degrees, \"scale\": [x, y]}");
        }

        OnlyKeys(element, path, "position", "rotation", "scale");
        foreach (JsonProperty p in element.EnumerateObject())
        {
            string at = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "position":
                    // A two-number position lies at z 0: [3, 4] becomes (3, 4, 0).
                    transform.LocalPosition = FieldBinder.ReadVector3(p.Value, at, 0f);
                    break;
                case "rotation":
                    transform.LocalAngle = FieldBinder.ReadNumber(p.Value, at);
                    break;
                case "scale":
                    // One number scales all three axes, so 2 becomes (2, 2, 2). A pair keeps z at
                    // 1, so [2, 3] becomes (2, 3, 1) and does not flatten the object.
                    transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(p.Value.GetSingle())
                        : FieldBinder.ReadVector3(p.Value, at, 1f);
                    break;
            }
        }
    }

    /// <summary>
    /// Takes an index or a name. A number outside 0..31, such as 32, falls through to -1 and gets
    /// the same error as an unknown name.
    /// </summary>
    private static int Layer(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int index) && index is >= 0 and < 32)
        {
            return index;
        }

        int layer = value.ValueKind == JsonValueKind.String ? Layers.NameToLayer(value.GetString()!) : -1;
        return layer >= 0 ? layer : throw new DocumentException(path, "expected a layer name (\"player\", \"enemy\", \"wall\", \"UI\", ...) or an index 0..31");
    }

    /// <summary>
    /// Accepts JSON strings only; null and numbers are errors, while an empty string passes.
    /// FieldBinder uses it too.
    /// </summary>
    internal static string Text(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new DocumentException(path, $"expected a string, found {FieldBinder.Describe(value)}");
}
