/*
 * Holds raw content bytes with a text view, and turns parsed JSON into typed .NET values by
 * reflection. JSON text enters through ParseObject, and SetMembers matches each key of an object
 * to a public member and asks the supplied callback for its value. Convert picks a case by target
 * type, and for plain classes and structs it calls SetMembers again, so nesting is handled by
 * mutual recursion. A failed conversion surfaces as an exception that the nearest SetMembers logs
 * for that field. The only shared state is a concurrent cache of type lookups.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Text content (XML, JSON, CSV…) of the app's data or of a bundle.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(byte[] bytes, string name = "") { Bytes = bytes; Name = name; }
    public byte[] Bytes { get; }
    /// <summary>
    /// Decodes anew on each read, so keep the result when it is needed more than once. A leading
    /// UTF-8 byte order mark is not removed and shows up as U+FEFF.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
    public override string ToString() => Text;
}

/// <summary>Reads values of the JSON formats into typed fields.</summary>
internal static class JsonValues
{
    /// <summary>
    /// Keyed by full name alone and filled before the base type test, so one entry serves lookups
    /// with different base types. Misses are stored as null too: a name asked for before its
    /// assembly is loaded keeps answering null.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    /// <summary>A loaded type by full name that derives from <paramref name="baseType"/> (null otherwise: outside data names no other type).</summary>
    public static Type? FindType(string name, Type baseType)
    {
        var t = TypeCache.GetOrAdd(name, static n =>
        {
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a.IsDynamic) continue;
                var found = a.GetType(n, throwOnError: false, ignoreCase: false);
                if (found is not null) return found;
            }
            return null;
        });
        // Abstract types, which include interfaces and static classes, and open generics are
        // refused because no instance of them can be created.
        return t is not null && baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters ? t : null;
    }

    /// <summary>The JSON object in <paramref name="json"/> (comments and trailing commas allowed), or null with the error logged.</summary>
    public static JsonObject? ParseObject(string json, string problem)
    {
        // Text holding just null parses to a null node and becomes the "empty" error, while an
        // array or number at the root makes AsObject throw InvalidOperationException; both end in
        // the log and a null result.
        try
        {
            // A duplicate key is refused here, not later as an exception inside the reader.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false })?.AsObject()
                   ?? throw new JsonException("empty");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"{problem}: {e.Message}");
            return null;
        }
    }

    public static void SetMembers(object target, JsonObject fields, string origin, Func<JsonNode?, Type, object?> convert)
    {
        var type = target.GetType();
        foreach (var (key, node) in fields)
        {
            // An exact-case match wins, and fields come before properties, so a type with both
            // speed and Speed gets the one the key spells. Only then is case ignored.
            var member = (MemberInfo?)type.GetField(key, BindingFlags.Instance | BindingFlags.Public)
                         ?? type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public);
            member ??= (MemberInfo?)type.GetField(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase)
                       ?? type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            try
            {
                switch (member)
                {
                    case FieldInfo f when !f.IsInitOnly: f.SetValue(target, convert(node, f.FieldType)); break;
                    case PropertyInfo p when p.CanWrite && p.GetIndexParameters().Length == 0: p.SetValue(target, convert(node, p.PropertyType)); break;
                    default: Log.Warning($"{origin} - {type.Name} has no settable field '{key}'"); break;
                }
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException or InvalidOperationException or JsonException)
            {
                // A failed conversion leaves this member at the value it had, and the loop goes on
                // with the remaining keys.
                Log.Error($"{origin} - field '{key}' of {type.Name}: {e.Message}");
            }
        }
    }

    public static object? Convert(JsonNode? node, Type target, Func<string, Type, object?> resolveRef, Func<JsonObject, Type, object?>? special = null)
    {
        // JSON null gives a value type its default, such as 0 for int, but null for int? since a
        // boxed empty Nullable is null.
        if (node is null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (node is JsonObject obj)
        {
            // The special hook goes first and can claim any object; a null answer lets the
            // ordinary rules below take over.
            if (special?.Invoke(obj, target) is { } s) return s;
            if (obj.TryGetPropertyValue("$ref", out var r) && r is JsonValue rv)
            {
                var v = resolveRef(rv.GetValue<string>(), target);
                if (v is not null && !target.IsInstanceOfType(v)) throw new InvalidCastException($"reference '{rv}' is a {v.GetType().Name}, not a {target.Name}");
                return v;
            }
        }
        // A mesh is a reference to a mesh file or the mesh itself in place, in the mesh file's shape.
        if (target == typeof(Mesh) && node is JsonObject inline) return MeshFormat.FromJson(inline.ToJsonString(), "Mesh");
        var under = Nullable.GetUnderlyingType(target);
        if (under is not null) return Convert(node, under, resolveRef, special);
        if (target == typeof(JsonNode) || target == typeof(JsonObject) || target == typeof(JsonArray)) return node.DeepClone();
        // A string field also takes a bare scalar as its JSON text: 12 becomes "12" and true
        // becomes "true".
        if (target == typeof(string)) return node.GetValue<JsonElement>().ValueKind == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        if (target == typeof(bool)) return node.GetValue<bool>();
        if (target.IsEnum)
        {
            var el = node.GetValue<JsonElement>();
            // Names must match in case. A number is cast without checking that the enum names it.
            return el.ValueKind == JsonValueKind.String ? Enum.Parse(target, el.GetString()!, ignoreCase: false) : Enum.ToObject(target, el.GetInt64());
        }
        // The raw JSON text is parsed straight into the target, so a decimal keeps its digits
        // without passing through double. For an int, 1.5 gives FormatException, and 300 for a
        // byte gives OverflowException.
        if (target.IsPrimitive || target == typeof(decimal))
            return System.Convert.ChangeType(node.GetValue<JsonElement>().GetRawText(), target, CultureInfo.InvariantCulture) is { } x && target != typeof(char) ? x : throw new FormatException("not a number");
        if (target == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (target == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (target == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (target == typeof(Quaternion)) { var f = Floats(node, 3); return Quat.Euler(f[0], f[1], f[2]); }
        if (target == typeof(Color) || target == typeof(Color32))
        {
            Color c;
            if (node is JsonValue jv && jv.GetValue<JsonElement>().ValueKind == JsonValueKind.String) c = Color.Hex(jv.GetValue<string>());
            else { var f = Floats(node, -1); c = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }
            return target == typeof(Color) ? c : (Color32)c;
        }
        if (target.IsArray)
        {
            var et = target.GetElementType()!;
            var arr = node.AsArray();
            var a = Array.CreateInstance(et, arr.Count);
            for (int i = 0; i < arr.Count; i++) a.SetValue(Convert(arr[i], et, resolveRef, special), i);
            return a;
        }
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = target.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(target)!;
            foreach (var item in node.AsArray()) list.Add(Convert(item, et, resolveRef, special));
            return list;
        }
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(Dictionary<,>) && target.GetGenericArguments()[0] == typeof(string))
        {
            var vt = target.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(target)!;
            foreach (var (k, v) in node.AsObject()) dict[k] = Convert(v, vt, resolveRef, special);
            return dict;
        }
        // Must stay ahead of the general class case, which would otherwise build a fresh engine
        // object in place of a referenced one.
        if (typeof(EngineObject).IsAssignableFrom(target) || typeof(Delegate).IsAssignableFrom(target))
            throw new InvalidCastException($"a {target.Name} is given by a reference");
        if ((target.IsClass || (target.IsValueType && !target.IsPrimitive)) && target.GetConstructor(Type.EmptyTypes) is not null || target.IsValueType)
        {
            // The instance is held as object, so a struct stays in one box while SetMembers writes
            // into it; the filled box is what gets returned.
            var inst = Activator.CreateInstance(target)!;
            SetMembers(inst, node.AsObject(), "ContentFormats", (n, t) => Convert(n, t, resolveRef, special));
            return inst;
        }
        throw new InvalidCastException($"cannot read a {target.Name}");
    }

    private static float[] Floats(JsonNode node, int count)
    {
        var arr = node.AsArray();
        if (count > 0 && arr.Count != count) throw new FormatException($"expected {count} numbers");
        // A colour (count -1) has three or four; a vector has exactly its own count, checked above.
        if (count < 0 && arr.Count < 3) throw new FormatException("expected at least 3 numbers");
        return arr.Select(n => n!.GetValue<float>()).ToArray();
    }
}
