/*
 * Turns the bytes of content files into engine assets. Once ContentFormats.Register has run,
 * AppData hands files to AppDataContentLoader, which picks a decoder by suffix through
 * ContentAssetLoaders. The JSON formats, DataAssetFormat and TemplateFormat, share JsonValues to
 * find types and fill members by reflection. A "$ref" in them goes back through IAssetResolver to
 * AppData.Load, so loading can recurse. Data assets are filled while being read, whereas templates
 * are checked when read and built afresh, references included, at each instantiation.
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
using Wumblet.Engine.Audio;

namespace Wumblet.App.Content;

/// <summary>Text content (XML, JSON, CSV…) of the app's data or of a bundle.</summary>
public sealed class TextAsset : EngineObject
{
    /// <summary>
    /// The array is kept, not copied, so a later change to it shows in Text.
    /// </summary>
    public TextAsset(byte[] bytes, string name = "") { Bytes = bytes; Name = name; }
    public byte[] Bytes { get; }
    /// <summary>
    /// Decodes again on each access, so keep the result when it is needed repeatedly. GetString
    /// does not remove a byte order mark; text from a file that has one starts with U+FEFF.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
    public override string ToString() => Text;
}

/// <summary>Bytes of a file that has no richer asset type (fonts, unknown suffixes).</summary>
public sealed class BinaryAsset : EngineObject
{
    public BinaryAsset(byte[] bytes, string name = "") { Bytes = bytes; Name = name; }
    public byte[] Bytes { get; }
}

/// <summary>
/// The bytes of a sound file as stored (WAV or OGG). Bundles decode sound files to <see cref="AudioClip"/>; this type
/// remains for callers that hand the stored bytes on unchanged.
/// </summary>
public sealed class RawAudioClip : EngineObject
{
    /// <summary>
    /// The format is stored as given; AppDataContentLoader passes the file's suffix in lower case
    /// and without the dot.
    /// </summary>
    public RawAudioClip(byte[] bytes, string format, string name = "") { Bytes = bytes; Format = format; Name = name; }
    public byte[] Bytes { get; }
    /// <summary>"wav" or "ogg".</summary>
    public string Format { get; }
}

/// <summary>
/// Base of authored data assets (JSON, see docs/CONTENT_FORMATS.md). Subclasses declare typed public fields; an asset
/// without a type reads as a plain <see cref="DataAsset"/> whose <see cref="Fields"/> keep the values.
/// </summary>
public class DataAsset : EngineObject
{
    /// <summary>The path the asset was loaded from.</summary>
    public string AssetPath { get; internal set; } = "";
    /// <summary>The authored values as read (also for typed assets).</summary>
    public JsonObject Fields { get; internal set; } = new();
}

/// <summary>An object tree read from a template file; each <see cref="Instantiate"/> builds a fresh copy.</summary>
public sealed class TemplateAsset : EngineObject
{
    internal TemplateAsset(Template template) { Template = template; Name = template.Name; }
    public Template Template { get; }
    public GameObject Instantiate(Transform? parent = null) => Template.Instantiate(parent);
}

/// <summary>Finds the asset behind a reference ("$ref") while a data asset or template is read.</summary>
public interface IAssetResolver
{
    /// <summary>
    /// The type is that of the member to be filled. A null result is accepted by JsonValues.Convert
    /// and leaves a reference member null; a result of another type is refused there.
    /// </summary>
    EngineObject? Resolve(string path, Type type);
}

/// <summary>Decoders of asset files by suffix; other systems replace or add entries (the audio clip type, fonts).</summary>
public static class ContentAssetLoaders
{
    /// <summary>
    /// Null means the bytes could not be decoded; AppDataContentLoader.Load turns that into an
    /// InvalidDataException. The resolver matters to formats that can hold references.
    /// </summary>
    public delegate EngineObject? Loader(string path, byte[] bytes, IAssetResolver resolver);

    /// <summary>
    /// Keys carry their leading dot, added by Norm where missing, and ignore case, so "png", ".png"
    /// and ".PNG" are one entry.
    /// </summary>
    private static readonly ConcurrentDictionary<string, (Type type, Loader loader)> BySuffix = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Runs before the first use of the class, so the defaults are in place before any outside
    /// Register call, which can then replace them.
    /// </summary>
    static ContentAssetLoaders() => RegisterDefaults();

    /// <summary>
    /// The last registration for a suffix wins.
    /// </summary>
    public static void Register(string suffix, Type assetType, Loader loader) => BySuffix[Norm(suffix)] = (assetType, loader);

    /// <summary>The asset type a suffix decodes to (null when unknown).</summary>
    public static Type? TypeFor(string suffix) => BySuffix.TryGetValue(Norm(suffix), out var e) ? e.type : null;

    /// <summary>
    /// Calling this again puts the default decoders back over replacements for these suffixes;
    /// entries for other suffixes stay.
    /// </summary>
    public static void RegisterDefaults()
    {
        foreach (var s in new[] { ".png", ".jpg", ".jpeg" })
            Register(s, typeof(Texture2D), static (p, b, _) =>
            {
                var t = Texture2D.FromImageBytes(b, NameOf(p));
                // Logged here with the path, since the caller receives no more than null.
                if (t is null) Log.Error($"ContentAssetLoaders - '{p}' is not a readable image");
                return t;
            });
        foreach (var s in new[] { ".xml", ".txt", ".json", ".csv", ".smil", ".bytes" })
            Register(s, typeof(TextAsset), static (p, b, _) => new TextAsset(b, NameOf(p)));
        Register(".asset", typeof(DataAsset), static (p, b, r) => DataAssetFormat.Read(p, Encoding.UTF8.GetString(b), r));
        Register(".prefab", typeof(TemplateAsset), static (p, b, r) => TemplateFormat.Read(p, Encoding.UTF8.GetString(b), r));
        // Sound files decode to the engine's clips (a file that cannot be decoded is logged and plays as silence).
        foreach (var s in new[] { ".wav", ".ogg", ".mp3" })
            Register(s, typeof(AudioClip), static (p, b, _) => AudioClip.Decode(NameOf(p), b));
        Register(".ttf", typeof(BinaryAsset), static (p, b, _) => new BinaryAsset(b, NameOf(p)));
    }

    /// <summary>Decodes the bytes of <paramref name="path"/> by its suffix (unknown suffixes give a <see cref="BinaryAsset"/>).</summary>
    public static EngineObject? Decode(string path, byte[] bytes, IAssetResolver resolver)
    {
        // A path without a suffix yields "", which Norm turns into "."; no default uses that key,
        // so the file becomes a BinaryAsset.
        var ext = Path.GetExtension(path);
        if (BySuffix.TryGetValue(Norm(ext), out var e)) return e.loader(path, bytes, resolver);
        return new BinaryAsset(bytes, NameOf(path));
    }

    private static string Norm(string suffix) => suffix.StartsWith('.') ? suffix : "." + suffix;
    /// <summary>
    /// Drops the folder and the last suffix: "ui/menu.v2.xml" gives "menu.v2".
    /// </summary>
    internal static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);
}

/// <summary>Registers the content formats with the app's data (AppData.Load&lt;T&gt; of text, data, templates, textures, audio).</summary>
public static class ContentFormats
{
    private static int _registered;

    public static void Register()
    {
        // The exchange sets the flag and returns its old value in one step, so of several
        // concurrent callers just one sees 0 and registers the loader.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        AppData.RegisterLoader(new AppDataContentLoader());
    }

    /// <summary>
    /// Acts as both loader and resolver: Load passes itself to the decoders, and their references
    /// return through Resolve.
    /// </summary>
    private sealed class AppDataContentLoader : IDataAssetLoader, IAssetResolver
    {
        /// <summary>
        /// Counts the Resolve calls open on the current thread. It has no initializer because one
        /// would run for a single thread only; the others start at 0 anyway.
        /// </summary>
        [ThreadStatic] private static int _depth;

        /// <summary>
        /// Types derived from DataAsset qualify, while the other types must match exactly.
        /// </summary>
        public bool CanLoad(Type type) =>
            typeof(DataAsset).IsAssignableFrom(type) || type == typeof(TextAsset) || type == typeof(TemplateAsset) ||
            type == typeof(Texture2D) || type == typeof(RawAudioClip) || type == typeof(BinaryAsset);

        public object Load(string path, byte[] bytes, Type type)
        {
            // The suffix that selects the decoder comes from the file AppData finds, since the
            // path may lack one: "ui/logo" found as "logo.png" is decoded as "ui/logo.png".
            var file = AppData.Resolve(path) ?? path;
            // Has to come before Decode, which would turn a sound file into an AudioClip instead
            // of keeping the stored bytes.
            if (type == typeof(RawAudioClip)) return new RawAudioClip(bytes, Path.GetExtension(file).TrimStart('.').ToLowerInvariant(), ContentAssetLoaders.NameOf(path));
            var obj = ContentAssetLoaders.Decode(path + Path.GetExtension(file), bytes, this)
                      ?? throw new InvalidDataException("the file could not be decoded");
            // The suffix decides what is decoded, not the requested type, so the two are compared
            // here; an instance of a derived type passes.
            if (!type.IsInstanceOfType(obj)) throw new InvalidDataException($"the file holds a {obj.GetType().Name}");
            return obj;
        }

        public EngineObject? Resolve(string path, Type type)
        {
            // Bounds chains of references, such as two assets that name each other. Depths 0 to 16
            // let 17 calls nest; the next one logs and returns null, which leaves that reference
            // empty.
            if (_depth > 16) { Log.Error($"ContentFormats - references nest too deep at '{path}'"); return null; }
            // Undone in the finally block, so a load that throws does not leave the count raised
            // for later loads on this thread.
            _depth++;
            try
            {
                // References may be written with or without a suffix: "ui/logo.png" and "ui/logo"
                // ask for the same asset.
                var noExt = Path.ChangeExtension(path, null)!;
                // The type is known only at run time, so Load<T> is bound by reflection. Types
                // this loader does not handle are requested as DataAsset, and Convert then checks
                // whether the result fits. Looking the method up by name alone requires that
                // AppData has a single public Load; a second overload would make GetMethod throw.
                var m = typeof(AppData).GetMethod(nameof(AppData.Load))!.MakeGenericMethod(typeof(EngineObject).IsAssignableFrom(type) && CanLoad(type) ? type : typeof(DataAsset));
                return m.Invoke(null, new object[] { noExt }) as EngineObject;
            }
            finally { _depth--; }
        }
    }
}

/// <summary>Reads values of the JSON formats into typed fields.</summary>
internal static class JsonValues
{
    /// <summary>
    /// Names that are not found are cached as null too, so an assembly must be loaded before one of
    /// its types is first looked up. Entries do not depend on the base type, which FindType tests
    /// on each call.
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
        // A type named in a file must fit the expected base and be one that can be instantiated,
        // so abstract and open generic types give null. A parameterless constructor is not checked
        // here; DataAssetFormat does that itself.
        return t is not null && baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters ? t : null;
    }

    /// <summary>The JSON object in <paramref name="json"/> (comments and trailing commas allowed), or null with the error logged.</summary>
    public static JsonObject? ParseObject(string json, string problem)
    {
        // The text "null" parses to a null node and ends as the "empty" error, while a root such
        // as [1] makes AsObject throw InvalidOperationException. Both are logged and give null.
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

    /// <summary>
    /// Fills public instance members from JSON by name. Errors are handled per entry, so one bad
    /// value does not stop the others.
    /// </summary>
    public static void SetMembers(object target, JsonObject fields, string origin, Func<JsonNode?, Type, object?> convert)
    {
        var type = target.GetType();
        foreach (var (key, node) in fields)
        {
            // An exact name wins, with fields before properties. The lookup that ignores case is a
            // fallback, so "speed" fills Speed if no member is called speed.
            var member = (MemberInfo?)type.GetField(key, BindingFlags.Instance | BindingFlags.Public)
                         ?? type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public);
            member ??= (MemberInfo?)type.GetField(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase)
                       ?? type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            try
            {
                switch (member)
                {
                    // Readonly fields, properties without a setter and indexers fall through to
                    // the warning, as do unknown names.
                    case FieldInfo f when !f.IsInitOnly: f.SetValue(target, convert(node, f.FieldType)); break;
                    case PropertyInfo p when p.CanWrite && p.GetIndexParameters().Length == 0: p.SetValue(target, convert(node, p.PropertyType)); break;
                    default: Log.Warning($"{origin} - {type.Name} has no settable field '{key}'"); break;
                }
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException or InvalidOperationException or JsonException)
            {
                // The member keeps the value it had before. Exceptions of kinds not listed in the
                // filter go up to the caller.
                Log.Error($"{origin} - field '{key}' of {type.Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Converts one JSON value to the target type, calling itself for elements and nested objects.
    /// The order of the tests matters: node and asset references come before the type cases, so
    /// they can stand wherever an object value is read. An unsuitable value throws, and SetMembers
    /// logs it against the member being filled.
    /// </summary>
    public static object? Convert(JsonNode? node, Type target, Func<string, Type, object?> resolveRef, Func<JsonObject, Type, object?>? special = null)
    {
        // JSON null gives the type's default, 0 for int; for int? CreateInstance returns null.
        if (node is null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (node is JsonObject obj)
        {
            // Gets the first look at any JSON object; TemplateFormat uses it for "$node". Null
            // means it was not concerned, and conversion goes on.
            if (special?.Invoke(obj, target) is { } s) return s;
            if (obj.TryGetPropertyValue("$ref", out var r) && r is JsonValue rv)
            {
                // An unresolved reference stays null without an error here, since only a non-null
                // result is checked against the target type.
                var v = resolveRef(rv.GetValue<string>(), target);
                if (v is not null && !target.IsInstanceOfType(v)) throw new InvalidCastException($"reference '{rv}' is a {v.GetType().Name}, not a {target.Name}");
                return v;
            }
        }
        // Unwraps int? to int, so the cases below need not consider nullable types.
        var under = Nullable.GetUnderlyingType(target);
        if (under is not null) return Convert(node, under, resolveRef, special);
        // A copy has no parent and is independent of the parsed document, so changing it leaves
        // the source alone.
        if (target == typeof(JsonNode) || target == typeof(JsonObject) || target == typeof(JsonArray)) return node.DeepClone();
        // Other scalars keep their JSON text, so 12 becomes "12" and true becomes "true". Objects
        // and arrays hold no JsonElement value and throw. This also relies on nodes that came from
        // parsing, not ones built in code.
        if (target == typeof(string)) return node.GetValue<JsonElement>().ValueKind == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        if (target == typeof(bool)) return node.GetValue<bool>();
        if (target.IsEnum)
        {
            var el = node.GetValue<JsonElement>();
            // A name must match in case; a number is converted without checking that a member has
            // that value.
            return el.ValueKind == JsonValueKind.String ? Enum.Parse(target, el.GetString()!, ignoreCase: false) : Enum.ToObject(target, el.GetInt64());
        }
        // Parses the raw JSON text, so range and form are enforced: 300 for a byte overflows, and
        // 1.5 for an int or a quoted "5" is a format error. The char test refuses that type even
        // where a single digit would convert.
        if (target.IsPrimitive || target == typeof(decimal))
            return System.Convert.ChangeType(node.GetValue<JsonElement>().GetRawText(), target, CultureInfo.InvariantCulture) is { } x && target != typeof(char) ? x : throw new FormatException("not a number");
        if (target == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (target == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (target == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        // Rotations are written as three Euler angles, not as four quaternion components.
        if (target == typeof(Quaternion)) { var f = Floats(node, 3); return Quat.Euler(f[0], f[1], f[2]); }
        if (target == typeof(Color) || target == typeof(Color32))
        {
            // Colours are a hex string or an array whose fourth number may be left out: [1, 0, 0]
            // becomes Color(1, 0, 0, 1).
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
            // An element that throws ends the whole array, because the error is caught at the
            // member that holds it.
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
        // JSON keys are strings, so dictionaries with other key types are not handled by this
        // case.
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(Dictionary<,>) && target.GetGenericArguments()[0] == typeof(string))
        {
            var vt = target.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(target)!;
            foreach (var (k, v) in node.AsObject()) dict[k] = Convert(v, vt, resolveRef, special);
            return dict;
        }
        // Must precede the general object case, which would otherwise try to construct such a type
        // from inline JSON.
        if (typeof(EngineObject).IsAssignableFrom(target) || typeof(Delegate).IsAssignableFrom(target))
            throw new InvalidCastException($"a {target.Name} is given by a reference");
        // A struct without a declared parameterless constructor reports none through
        // GetConstructor, so value types are admitted separately; classes need a public one.
        if ((target.IsClass || (target.IsValueType && !target.IsPrimitive)) && target.GetConstructor(Type.EmptyTypes) is not null || target.IsValueType)
        {
            // A struct is boxed here, and SetMembers writes into that same box, so the returned
            // object holds the values. Errors in nested members are logged there and leave the
            // rest of the object usable.
            var inst = Activator.CreateInstance(target)!;
            SetMembers(inst, node.AsObject(), "ContentFormats", (n, t) => Convert(n, t, resolveRef, special));
            return inst;
        }
        throw new InvalidCastException($"cannot read a {target.Name}");
    }

    /// <summary>
    /// A negative count leaves the length open, as colours need; the minimum below still applies. A
    /// node that is not an array throws from AsArray.
    /// </summary>
    private static float[] Floats(JsonNode node, int count)
    {
        var arr = node.AsArray();
        if (count > 0 && arr.Count != count) throw new FormatException($"expected {count} numbers");
        if (arr.Count < 3) throw new FormatException("expected at least 3 numbers");
        return arr.Select(n => n!.GetValue<float>()).ToArray();
    }
}

/// <summary>Reader of data-asset files (".asset", JSON).</summary>
public static class DataAssetFormat
{
    /// <summary>The data asset in <paramref name="json"/>, or null with an error naming the file (never an exception).</summary>
    public static DataAsset? Read(string path, string json, IAssetResolver resolver)
    {
        // Covers what ReadCore does not test for, such as a "$type" of 5, on which
        // GetValue<string> throws.
        try { return ReadCore(path, json, resolver); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"DataAssetFormat::Read - '{Log.Escape(path)}' is not a data asset: {Log.Escape(e.Message)}");
            return null;
        }
    }

    private static DataAsset? ReadCore(string path, string json, IAssetResolver resolver)
    {
        if (JsonValues.ParseObject(json, $"DataAssetFormat::Read - '{path}' is not a data asset") is not { } root) return null;
        var typeName = root["$type"]?.GetValue<string>();
        Type type = typeof(DataAsset);
        if (!string.IsNullOrEmpty(typeName))
        {
            var t = JsonValues.FindType(typeName, typeof(DataAsset));
            // Activator.CreateInstance below needs a public parameterless constructor, so its
            // absence is reported here with the file's name.
            if (t is null || t.GetConstructor(Type.EmptyTypes) is null)
            {
                Log.Error($"DataAssetFormat::Read - '{path}' names '{typeName}', which is not a data-asset type");
                return null;
            }
            type = t;
        }
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        // Without a "name" the file name serves: "items/sword.asset" gives "sword".
        asset.Name = root["name"]?.GetValue<string>() ?? ContentAssetLoaders.NameOf(path);
        asset.AssetPath = path;
        // A missing "fields", or one that is not an object, reads as empty.
        var fields = root["fields"] as JsonObject ?? new JsonObject();
        // The copy keeps the authored values separate from the nodes used for filling members.
        asset.Fields = (JsonObject)fields.DeepClone();
        // A plain DataAsset has no typed members to fill, so its values stay in Fields alone.
        if (type != typeof(DataAsset))
            JsonValues.SetMembers(asset, fields, $"DataAssetFormat::Read '{path}'", (n, t) => JsonValues.Convert(n, t, resolver.Resolve));
        return asset;
    }
}

/// <summary>Reader of template files (".prefab", JSON object trees with components and field values).</summary>
public static class TemplateFormat
{
    /// <summary>The template in <paramref name="json"/>, or null with an error naming the file (never an exception).</summary>
    public static TemplateAsset? Read(string path, string json, IAssetResolver resolver)
    {
        try { return ReadCore(path, json, resolver); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' is not a template: {Log.Escape(e.Message)}");
            return null;
        }
    }

    private static TemplateAsset? ReadCore(string path, string json, IAssetResolver resolver)
    {
        if (JsonValues.ParseObject(json, $"TemplateFormat::Read - '{path}' is not a template") is not { } root) return null;
        if (root["root"] is not JsonObject tree) { Log.Error($"TemplateFormat::Read - '{path}' has no root object"); return null; }
        if (!Validate(tree, path, 0)) return null;
        // The name comes from the file's top level, then from the root object, then from the file
        // name.
        var name = root["name"]?.GetValue<string>() ?? tree["name"]?.GetValue<string>() ?? ContentAssetLoaders.NameOf(path);
        // The builder below holds this copy for as long as the template lives, and Build only
        // reads it, so each instance starts from the same data.
        var snapshot = (JsonObject)tree.DeepClone();
        return new TemplateAsset(new Template(name, () => Build(snapshot, path, resolver)));
    }

    /// <summary>Checks the tree before anything is built: known component types only, bounded depth.</summary>
    private static bool Validate(JsonObject node, string path, int depth)
    {
        // The root is depth 0 and 64 is still accepted, so a tree may have 65 levels.
        if (depth > 64) { Log.Error($"TemplateFormat::Read - '{path}' nests too deep"); return false; }
        // Every value the build reads is checked here, so a template that reads cannot fail while it is built.
        try
        {
            // Transform values take no asset references: {"$ref": "x"} converts to null here and
            // then fails the type test.
            static object? NoRef(string p, Type t) => null;
            // The discarded reads are there for their exceptions: a "name" of 5 throws here
            // instead of later in BuildNode. A missing key gives null and passes.
            _ = node["name"]?.GetValue<string>();
            _ = node["tag"]?.GetValue<string>();
            _ = node["active"]?.GetValue<bool>();
            if (node["layer"] is JsonNode layer) _ = layer.GetValue<int>();
            if (node["position"] is JsonNode p && JsonValues.Convert(p, typeof(Vector3), NoRef) is not Vector3) throw new FormatException("'position' is not a vector");
            if (node["rotation"] is JsonNode r && JsonValues.Convert(r, typeof(Quaternion), NoRef) is not Quaternion) throw new FormatException("'rotation' is not a rotation");
            if (node["scale"] is JsonNode sc && JsonValues.Convert(sc, typeof(Vector3), NoRef) is not Vector3) throw new FormatException("'scale' is not a vector");
            if (node["components"] is JsonNode cs && cs is not JsonArray) throw new FormatException("'components' is not a list");
            if (node["children"] is JsonNode ks && ks is not JsonArray) throw new FormatException("'children' is not a list");
            if (node["components"] is JsonArray list)
                foreach (var c in list)
                {
                    if (c is not JsonObject co) throw new FormatException("a component is not an object");
                    _ = co["enabled"]?.GetValue<bool>();
                    _ = co["$type"]?.GetValue<string>();
                }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' holds a value the build cannot use: {Log.Escape(e.Message)}");
            return false;
        }
        if (node["components"] is JsonArray comps)
            foreach (var c in comps)
            {
                var tn = c?["$type"]?.GetValue<string>();
                // Transform is refused because a new GameObject already has one, which BuildNode
                // uses directly.
                if (tn is null || JsonValues.FindType(tn, typeof(Component)) is null || JsonValues.FindType(tn, typeof(Transform)) is not null)
                {
                    Log.Error($"TemplateFormat::Read - '{path}' names '{tn}', which is not a component type");
                    return false;
                }
            }
        // One invalid child rejects the whole template.
        if (node["children"] is JsonArray kids)
            foreach (var k in kids)
                if (k is not JsonObject ko || !Validate(ko, path, depth + 1)) return false;
        return true;
    }

    /// <summary>
    /// Works in three passes: create all objects and components, fill the fields, then activate. A
    /// "$node" may point to an object that comes later in the file, so no field can be filled
    /// before the tree is complete.
    /// </summary>
    private static GameObject Build(JsonObject tree, string path, IAssetResolver resolver)
    {
        var pending = new List<(Component c, JsonObject fields)>();
        var root = BuildNode(tree, null, pending);
        foreach (var (c, fields) in pending)
            JsonValues.SetMembers(c, fields, $"TemplateFormat '{path}'", (n, t) => JsonValues.Convert(n, t, resolver.Resolve, (o, tt) => NodeRef(o, tt, root)));
        // Created callbacks run once the fields are in place, as when a scene is loaded.
        ActivateTree(root, tree);
        return root;
    }

    private static GameObject BuildNode(JsonObject node, Transform? parent, List<(Component, JsonObject)> pending)
    {
        var go = new GameObject(node["name"]?.GetValue<string>() ?? "GameObject");
        // Stays inactive until ActivateTree, so that components added below do not start before
        // their fields are set.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (node["tag"]?.GetValue<string>() is { } tag) go.Tag = tag;
        if (node["layer"] is JsonNode layer) go.Layer = layer.GetValue<int>();
        static object? NoRef(string p, Type t) => null;
        // Validate has already converted the same value, so the cast does not meet a null; the
        // same holds for rotation and scale.
        if (node["position"] is JsonNode p) go.Transform.LocalPosition = (Vector3)JsonValues.Convert(p, typeof(Vector3), NoRef)!;
        if (node["rotation"] is JsonNode r) go.Transform.LocalRotation = (Quaternion)JsonValues.Convert(r, typeof(Quaternion), NoRef)!;
        if (node["scale"] is JsonNode s) go.Transform.LocalScale = (Vector3)JsonValues.Convert(s, typeof(Vector3), NoRef)!;
        if (node["components"] is JsonArray comps)
            foreach (var cn in comps)
            {
                var co = cn!.AsObject();
                var type = JsonValues.FindType(co["$type"]!.GetValue<string>(), typeof(Component))!;
                var comp = go.AddComponent(type);
                // "enabled" has no effect on components that are not Behaviours.
                if (comp is Behaviour b && co["enabled"] is JsonNode en) b.Enabled = en.GetValue<bool>();
                // Only queued here; Build applies the fields once the tree exists.
                if (co["fields"] is JsonObject f) pending.Add((comp, f));
            }
        // Children are attached in file order, which ActivateTree relies on to match each one with
        // its JSON by index.
        if (node["children"] is JsonArray kids)
            foreach (var k in kids) BuildNode(k!.AsObject(), go.Transform, pending);
        return go;
    }

    /// <summary>
    /// Sets children before their parent, so the root is switched last, when its descendants
    /// already have their own state.
    /// </summary>
    private static void ActivateTree(GameObject go, JsonObject node)
    {
        var kids = node["children"] as JsonArray;
        // The bound on the JSON list leaves alone any extra children that have no entry in the
        // file.
        for (int i = 0; i < go.Transform.ChildCount && kids is not null && i < kids.Count; i++)
            ActivateTree(go.Transform.GetChild(i).GameObject, kids[i]!.AsObject());
        // Objects are active unless the file says otherwise.
        go.SetActive(node["active"]?.GetValue<bool>() ?? true);
    }

    /// <summary>{"$node": "Child/Grandchild"} names an object of the tree ("" the root) or a component on it.</summary>
    private static object? NodeRef(JsonObject o, Type target, GameObject root)
    {
        // Null tells Convert that this is not a node reference, so it goes on to "$ref" and the
        // other cases.
        if (!o.TryGetPropertyValue("$node", out var n) || n is null) return null;
        var rel = n.GetValue<string>();
        var t = rel.Length == 0 ? root.Transform : root.Transform.FindPath(rel);
        if (t is null) throw new InvalidOperationException($"no object '{rel}' in the template");
        if (target == typeof(GameObject)) return t.GameObject;
        if (target == typeof(Transform)) return t;
        // A missing component throws, and SetMembers logs it for the field concerned.
        if (typeof(Component).IsAssignableFrom(target)) return t.GameObject.GetComponent(target) ?? throw new InvalidOperationException($"'{rel}' has no {target.Name}");
        throw new InvalidCastException($"a node reference cannot fill a {target.Name}");
    }

    /// <summary>
    /// Follows one child name per step, from direct child to direct child: "Panel/Title" finds
    /// Title under Panel, not deeper. Among siblings with the same name the first wins, empty parts
    /// are ignored, and a missing step gives null.
    /// </summary>
    private static Transform? FindPath(this Transform t, string rel)
    {
        var cur = t;
        foreach (var part in rel.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in cur.Children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }
}
