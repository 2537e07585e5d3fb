/*
 * Converts JSON values to the declared types of fields and writes them by reflection. Fill matches
 * each key with a stored field and calls Convert, which passes the value and this binder to a
 * ValueKinds row; lists and records come back through Convert and Fill, so nested values follow
 * the same rules. References are looked up in the ids dictionary, which the DocumentReader must
 * have completed first, and assets come from the store. The first bad value throws a
 * DocumentException with its JSON path, and fields written before it stay written, so the caller
 * has to discard the target.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Content;

/// <summary>Sets stored fields from document values, converting by the field's type and checking strictly.</summary>
internal sealed class FieldBinder(ResourceStore store, Dictionary<string, EngineObject> ids)
{
    // Whether the field being read may hold the template it belongs to.
    private bool ownTemplateAllowed;

    /// <summary>
    /// Words a found value for error messages. Numbers are shown as written in the document, so
    /// 1e50 appears as 1e50 and not as the infinity it becomes as a float.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {value.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    public static float ReadNumber(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number ? Finite(value.GetSingle(), value, path) : throw new DocumentException(path, $"expected a number, found {Describe(value)}");

    /// <summary>
    /// The caller chooses the z of a two-number value: position passes 0 and scale passes 1.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement value, string path, float defaultZ)
    {
        float[] v = ReadNumbers(value, path, 2, 3, "[x, y] or [x, y, z]");
        return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : defaultZ);
    }

    /// <summary>
    /// Writes only the fields named in the JSON and leaves the others as they are, which lets
    /// overrides change a single field. It serves components, data assets and nested records alike.
    /// </summary>
    public void Fill(object target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException(path, $"expected an object of fields, found {Describe(fields)}");
        }

        Type type = target.GetType();
        // StoredFields decides what a document may set. It is asked for the target's runtime type,
        // not for the type through which the caller holds it.
        FieldInfo[] stored = ComponentCopier.StoredFields(type);
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            // The name must match exactly, including case. An unknown key is an error that lists
            // the fields that exist.
            FieldInfo? field = Array.Find(stored, f => f.Name == p.Name);
            string at = $"{path}.{p.Name}";
            if (field is null)
            {
                string known = string.Join(", ", Array.ConvertAll(stored, f => f.Name));
                throw new DocumentException(at, $"{DocumentTypes.DocumentName(type)} has no stored field \"{p.Name}\" (expected one of: {known})");
            }

            // Convert can come back into Fill for a nested record, whose fields set the flag for
            // themselves. Saving the outer value and restoring it afterwards, on failure as well,
            // keeps the rule of one field from leaking into another.
            bool outer = ownTemplateAllowed;
            ownTemplateAllowed = field.IsDefined(typeof(OwnTemplateAllowedAttribute));
            try
            {
                // Conversion and the sign check both finish before SetValue runs, so a rejected
                // value leaves the field unchanged.
                field.SetValue(target, Checked(field, Convert(p.Value, field.FieldType, at), p.Value, at));
            }
            finally
            {
                ownTemplateAllowed = outer;
            }
        }
    }

    /// <summary>
    /// Applies to a field whose own value is a float: -0.5 is refused and 0 passes. Numbers inside
    /// a list or a vector are not looked at. The JSON element is passed along only for the message.
    /// </summary>
    private static object? Checked(FieldInfo field, object? value, JsonElement json, string path) =>
        value is float number && number < 0f && field.IsDefined(typeof(NotNegativeAttribute))
            ? throw new DocumentException(path, $"expected a number of 0 or more, found {Describe(json)}")
            : value;

    /// <summary>A document value for a field of <paramref name="type"/>, read by its row of <see cref="ValueKinds"/>.</summary>
    public object? Convert(JsonElement value, Type type, string path) => ValueKinds.For(type).Read(value, type, path, this);

    /// <summary>
    /// Strict on purpose of the format: the number 1 and the string "true" are both errors.
    /// </summary>
    internal static bool ReadFlag(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new DocumentException(path, $"expected true or false, found {Describe(value)}"),
    };

    /// <summary>
    /// Exactly two numbers are required; a third is an error rather than being dropped.
    /// </summary>
    internal static Vector2 ReadVector2(JsonElement value, string path)
    {
        float[] v = ReadNumbers(value, path, 2, 2, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    internal static Vector4 ReadVector4(JsonElement value, string path)
    {
        float[] v = ReadNumbers(value, path, 4, 4, "[x, y, z, w]");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The last two numbers are a width and a height, not a second corner.
    /// </summary>
    internal static Rect ReadRect(JsonElement value, string path)
    {
        float[] v = ReadNumbers(value, path, 4, 4, "[x, y, width, height]");
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Floating-point and decimal types are handled first, because the path below them takes whole
    /// numbers only.
    /// </summary>
    internal static object ReadPrimitive(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new DocumentException(path, $"expected a number, found {Describe(value)}");
        }

        if (type == typeof(float))
        {
            return Finite(value.GetSingle(), value, path);
        }

        if (type == typeof(double))
        {
            double number = value.GetDouble();
            // A double is checked against its own range, so 1e50 is accepted here although a float
            // field refuses it.
            return double.IsFinite(number) ? number : throw new DocumentException(path, $"expected a number within range, found {Describe(value)}");
        }

        if (type == typeof(decimal))
        {
            return value.GetDecimal();
        }

        // Integer types all go through long first. A value with a fraction, such as 2.5, fails
        // here instead of being rounded, and so does one beyond the range of long.
        if (!value.TryGetInt64(out long whole))
        {
            throw new DocumentException(path, $"expected a whole number for a {type.Name}, found {Describe(value)}");
        }

        try
        {
            // ChangeType checks the range of the target type: 300 for a byte field overflows and
            // becomes a document error instead of wrapping to 44.
            return System.Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new DocumentException(path, $"the number {whole} does not fit a {type.Name}");
        }
        catch (InvalidCastException)
        {
            throw new DocumentException(path, $"fields of type {type.Name} cannot be set from documents");
        }
    }

    /// <summary>
    /// Member names are matched by exact case, and the error lists the names the type has. A JSON
    /// number is not accepted.
    /// </summary>
    internal static object ReadEnum(JsonElement value, Type type, string path)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            // Enum.TryParse also reads numeric text such as "3" or "-1", even when no member has
            // that value, so text starting with a digit or a minus sign is turned away first.
            bool named = text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-';
            if (named && Enum.TryParse(type, text, ignoreCase: false, out object? parsed))
            {
                return parsed;
            }
        }

        throw new DocumentException(path, $"expected a {type.Name} member name (one of: {names}), found {Describe(value)}");
    }

    /// <summary>
    /// Takes either a whole number, used directly as the bits of the mask, or a list of layer
    /// names. The number 3 therefore means layers 0 and 1, not layer 3.
    /// </summary>
    internal static LayerMask ReadLayerMask(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int bits))
        {
            return new LayerMask(bits);
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new DocumentException(path, $"expected a list of layer names such as [\"enemy\", \"wall\"], found {Describe(value)}");
        }

        // Starts with no layers, so an empty list gives an empty mask.
        int mask = 0;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            // Within a list only names count; an index such as 5 becomes -1 here and is reported
            // at its own position.
            int layer = item.ValueKind == JsonValueKind.String ? Layers.NameToLayer(item.GetString()!) : -1;
            if (layer < 0)
            {
                throw new DocumentException(at, $"expected a layer name, found {Describe(item)}");
            }

            // Each name sets one bit: layers 3 and 5 give 8 | 32 = 40. Naming a layer twice
            // changes nothing.
            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>
    /// A string is read as hex and an array as three or four numbers. Without a fourth number the
    /// colour is opaque, so [1, 0.5, 0] gets alpha 1.
    /// </summary>
    internal static Color ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(value.GetString()!, out Color c)
                ? c
                : throw new DocumentException(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(value)}");
        }

        float[] v = ReadNumbers(value, path, 3, 4, "a colour [r, g, b, a] with parts 0..1 or \"#RRGGBB(AA)\"");
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>A number past float range reads as infinity, which no tuning value means.</summary>
    private static float Finite(float number, JsonElement value, string path) =>
        float.IsFinite(number) ? number : throw new DocumentException(path, $"expected a number within float range (±3.4e38), found {Describe(value)}");

    /// <summary>
    /// Reads an array whose length lies between min and max, both included. The expected text
    /// describes the wanted shape in the error.
    /// </summary>
    private static float[] ReadNumbers(JsonElement value, string path, int min, int max, string expected)
    {
        // GetArrayLength throws on anything but an array, so other kinds get -1, which is below
        // every minimum and lets one range test cover both mistakes.
        int n = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
        if (n < min || n > max)
        {
            throw new DocumentException(path, $"expected {expected}, found {Describe(value)}");
        }

        var result = new float[n];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            result[i] = ReadNumber(item, $"{path}[{i}]");
            i++;
        }

        return result;
    }

    /// <summary>
    /// Builds a List of the item type first and copies it to an array only if the field needs one,
    /// so both shapes share one conversion loop.
    /// </summary>
    internal object ReadList(JsonElement value, Type type, string path)
    {
        Type? item = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
        // A generic type passes only if a List of its first type argument can be assigned to it.
        // IList<int> and IEnumerable<int> pass; HashSet<int> fails, and so does Dictionary<string,
        // int>, which is tested against List<string>.
        if (item is null || (!type.IsArray && !type.IsAssignableFrom(typeof(List<>).MakeGenericType(item))))
        {
            throw new DocumentException(path, $"fields of type {type.Name} cannot be set from documents; use a list or an array");
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new DocumentException(path, $"expected an array, found {Describe(value)}");
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
        int i = 0;
        foreach (JsonElement element in value.EnumerateArray())
        {
            // Items go through Convert with the item type, so lists of records, assets or
            // references work, and an error in the third item is reported under [2].
            list.Add(Convert(element, item, $"{path}[{i++}]"));
        }

        if (!type.IsArray)
        {
            return list;
        }

        // The list now knows the count, so the array is created at its exact length.
        var array = Array.CreateInstance(item, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>
    /// Creates an instance of the declared type and fills it through Fill, so records can nest. The
    /// document cannot choose a derived type here.
    /// </summary>
    internal object ReadRecord(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException(path, $"expected an object of {DocumentTypes.DocumentName(type)} fields, found {Describe(value)}");
        }

        // Interfaces count as abstract, so they are refused here too. None of these types tells
        // which fields to fill.
        if (type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object))
        {
            throw new DocumentException(path, $"fields of type {type.Name} cannot be set from documents");
        }

        object record;
        try
        {
            // Held as object on purpose: a struct stays in one box that Fill changes through
            // reflection. Unboxing it to a variable before Fill would fill a copy and lose the
            // values.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new DocumentException(path, $"{DocumentTypes.DocumentName(type)} has no constructor without parameters");
        }

        // Fields missing from the JSON keep what the constructor set.
        Fill(record, value, path);
        return record;
    }

    /// <summary>
    /// Loads the asset that {"asset": "path"} names, as the requested type. Both cycle checks come
    /// before Load, so a reference back into something unfinished is reported at this path.
    /// </summary>
    internal Asset ReadAsset(JsonElement value, Type type, string path)
    {
        string assetPath = AssetPath(value, path, type.Name);
        string normalized = ResourcePath.Normalize(assetPath)
            ?? throw new DocumentException(path + ".asset", $"the path \"{assetPath}\" leaves the resources folder");
        // Tested first and without exception: a path the store says cannot be referenced fails
        // even for a field marked with OwnTemplateAllowedAttribute.
        if (!store.CanReference(normalized))
        {
            throw new DocumentException(path + ".asset", $"reference cycle: \"{assetPath}\" is still being built where this document is needed");
        }

        // An unfinished template may be held only by a field with that attribute. For a list, the
        // attribute on the list field counts for its items, as Fill sets the flag once per field.
        if (store.IsInProgress(normalized) && !ownTemplateAllowed)
        {
            throw new DocumentException(path + ".asset", $"the template \"{assetPath}\" would hold itself (or a template that holds it), so its copies would copy themselves without end");
        }

        return store.Load(type, assetPath)
            ?? throw new DocumentException(path + ".asset", $"expected a {type.Name} at \"{assetPath}\", but none was found or it did not load");
    }

    /// <summary>
    /// Checks the shape of an asset reference and returns its path just as written. The kind is
    /// tested first because TryGetProperty throws on a value that is not an object.
    /// </summary>
    private static string AssetPath(JsonElement value, string path, string typeName)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("asset", out JsonElement p) || p.ValueKind != JsonValueKind.String)
        {
            throw new DocumentException(path, $"expected an asset reference {{\"asset\": \"path\"}} to a {typeName}, found {Describe(value)}");
        }

        DocumentReader.OnlyKeys(value, path, "asset");
        return p.GetString()!;
    }

    /// <summary>
    /// Turns a reference into the object or component it names, either by an id of this document or
    /// by the path of a template.
    /// </summary>
    internal EngineObject ReadRef(JsonElement value, Type type, string path)
    {
        // "asset" is looked for first. If "ref" stands beside it, AssetPath rejects "ref" as an
        // unknown key, so a value with both is an error rather than a silent choice.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out _))
        {
            return TemplatePart(value, type, path);
        }

        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out JsonElement idElement) || idElement.ValueKind != JsonValueKind.String)
        {
            throw new DocumentException(path, $"expected a reference {{\"ref\": \"id\"}} or a template {{\"asset\": \"path\"}} for a {type.Name}, found {Describe(value)}");
        }

        DocumentReader.OnlyKeys(value, path, "ref");
        return Resolve(idElement.GetString()!, type, path + ".ref");
    }

    // An object or component field may name a template: it then holds the template's root (or the
    // root's component), shared like any asset, which is what placing copies of it needs.
    private EngineObject TemplatePart(JsonElement value, Type type, string path)
    {
        // Going through ReadAsset applies the path, cycle and own-template rules to object and
        // component fields as well.
        var template = (Template)ReadAsset(value, typeof(Template), path);
        // True when the field can hold the root object itself; otherwise the field's type is
        // looked up among the root's components.
        if (type.IsInstanceOfType(template.Root))
        {
            return template.Root;
        }

        return template.Root.GetComponent(type) as EngineObject
            ?? throw new DocumentException(path + ".asset", $"expected a {type.Name} on the root of the template \"{template.Path}\"");
    }

    /// <summary>
    /// Finds the registered target and adapts it to the type wanted. An object's id can stand for
    /// one of its components, but a component's id does not lead back to its object.
    /// </summary>
    private EngineObject Resolve(string id, Type type, string path)
    {
        if (!ids.TryGetValue(id, out EngineObject? target))
        {
            throw new DocumentException(path, $"no object or component has the id \"{id}\" in this document");
        }

        if (type.IsInstanceOfType(target))
        {
            return target;
        }

        // With the id "door" on an object and a field that wants a component type, the field gets
        // the component of that type on "door".
        if (target is SceneObject obj && obj.GetComponent(type) is { } component)
        {
            return component;
        }

        throw new DocumentException(path, $"expected a {type.Name}, but \"{id}\" is a {Kind(target)}{(target is SceneObject ? $" without a {type.Name}" : "")}");
    }

    private static string Kind(EngineObject target) => target is SceneObject ? "scene object" : target.GetType().Name;

    /// <summary>
    /// Reads {"calls": [...]} and binds each call while loading, so a wrong method name is a
    /// document error and not a surprise when the list is invoked.
    /// </summary>
    internal ActionListBase ReadActionList(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException(path, $"expected an action list {{\"calls\": [...]}}, found {Describe(value)}");
        }

        DocumentReader.OnlyKeys(value, path, "calls");
        var list = (ActionListBase)Activator.CreateInstance(type)!;
        // An object without "calls" gives an empty list, not an error and not null.
        if (!value.TryGetProperty("calls", out JsonElement calls))
        {
            return list;
        }

        if (calls.ValueKind != JsonValueKind.Array)
        {
            throw new DocumentException(path + ".calls", "expected an array of calls");
        }

        int i = 0;
        foreach (JsonElement call in calls.EnumerateArray())
        {
            // PassedType goes along so that a call without its own argument can be bound against
            // what the list passes.
            list.AddCall(ReadCall(call, list.PassedType, $"{path}.calls[{i++}]"));
        }

        return list;
    }

    /// <summary>
    /// Resolves the target first, because the method is searched on the target's type. "component"
    /// and "argument" are optional.
    /// </summary>
    private ActionCall ReadCall(JsonElement value, Type? passed, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException(path, "expected a call {\"target\": ..., \"method\": \"Name\"}");
        }

        DocumentReader.OnlyKeys(value, path, "target", "component", "method", "argument");
        if (!value.TryGetProperty("target", out JsonElement targetElement))
        {
            throw new DocumentException(path + ".target", "expected a target {\"ref\": \"id\"} or {\"asset\": \"path\"}");
        }

        // Read before the target, since it decides which type the target has to resolve to.
        string? componentName = value.TryGetProperty("component", out JsonElement c) ? DocumentReader.Text(c, path + ".component") : null;
        EngineObject target = CallTarget(targetElement, componentName, path);
        if (!value.TryGetProperty("method", out JsonElement methodElement))
        {
            throw new DocumentException(path + ".method", "expected the name of a public method");
        }

        var call = new ActionCall { Target = target, Method = DocumentReader.Text(methodElement, path + ".method") };
        string error;
        if (value.TryGetProperty("argument", out JsonElement argument))
        {
            // A fixed argument takes the place of the value the list passes, so this branch binds
            // without the passed type, and the other branch binds with it.
            call.HasArgument = true;
            if (!BindWithArgument(call, argument, path + ".argument", out error))
            {
                throw new DocumentException(path + ".method", error);
            }
        }
        else if (!call.TryBind(passed, out error))
        {
            throw new DocumentException(path + ".method", error);
        }

        return call;
    }

    /// <summary>
    /// Tries the public instance methods of the right name with one parameter and takes the first
    /// whose parameter type accepts the JSON value. With Set(int) and Set(float), the argument 2.5
    /// is refused by the int and binds to the float.
    /// </summary>
    private bool BindWithArgument(ActionCall call, JsonElement argument, string path, out string error)
    {
        foreach (MethodInfo m in call.Target!.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            ParameterInfo[] ps = m.GetParameters();
            if (m.Name != call.Method || ps.Length != 1 || !IsArgumentType(ps[0].ParameterType))
            {
                continue;
            }

            try
            {
                call.Argument = Convert(argument, ps[0].ParameterType, path);
            }
            catch (DocumentException)
            {
                // A failed conversion only rules out this overload, so its message is dropped; if
                // no other fits, the error below describes the argument instead.
                continue;
            }

            // Once an argument has converted, the outcome of TryBind is final and no further
            // overloads are tried.
            return call.TryBind(null, out error);
        }

        error = $"{call.Target.GetType().Name} has no public method {call.Method} with one parameter that takes {Describe(argument)}";
        return false;
    }

    /// <summary>
    /// The parameter types a fixed argument may have. References to scene objects and records are
    /// not among them, so methods taking those are skipped.
    /// </summary>
    private static bool IsArgumentType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool) || t.IsEnum || typeof(Asset).IsAssignableFrom(t);

    /// <summary>
    /// Finds the object whose method is called: something in this document by id, or a component on
    /// a template's root, or a data asset.
    /// </summary>
    private EngineObject CallTarget(JsonElement value, string? componentName, string path)
    {
        Type? componentType = null;
        if (componentName is not null)
        {
            componentType = store.Types.Find(componentName, typeof(Component), out string error)
                ?? throw new DocumentException(path + ".component", error);
        }

        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out _))
        {
            // Without a component name any registered target fits EngineObject, so the call goes
            // to exactly what the id names. With one, Resolve can step from an object to its
            // component.
            EngineObject target = ReadRef(value, componentType ?? typeof(EngineObject), path + ".target");
            return target;
        }

        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out _))
        {
            string assetPath = AssetPath(value, path + ".target", "template or data asset");
            string normalized = ResourcePath.Normalize(assetPath)
                ?? throw new DocumentException(path + ".target.asset", $"the path \"{assetPath}\" leaves the resources folder");
            if (!store.CanReference(normalized))
            {
                throw new DocumentException(path + ".target.asset", $"reference cycle: \"{assetPath}\" is still being built where this document is needed");
            }

            // The reference does not say whether it means a template or a data asset, so no type
            // is requested and the switch below sorts out the result.
            Asset? asset = store.LoadDocument(assetPath);
            switch (asset)
            {
                case null:
                    throw new DocumentException(path + ".target.asset", $"expected a template or data asset at \"{assetPath}\", but none was found or it did not load");
                // This case must stay above the next one, which relies on componentType being set.
                case Template template when componentType is null:
                    throw new DocumentException(path + ".component", $"a call on the template \"{assetPath}\" names the component on its root whose method it calls");
                case Template template:
                    return template.Root.GetComponent(componentType)
                        ?? throw new DocumentException(path + ".component", $"the root of the template \"{assetPath}\" has no {componentType.Name}");
                default:
                    // A component name makes no sense on an asset without a root object, so it is
                    // reported instead of being ignored.
                    if (componentType is not null)
                    {
                        throw new DocumentException(path + ".component", "a data asset has no components");
                    }

                    return asset;
            }
        }

        throw new DocumentException(path + ".target", $"expected a target {{\"ref\": \"id\"}} or {{\"asset\": \"path\"}}, found {Describe(value)}");
    }
}
