/*
 * Turns JSON files under one root folder into templates and data assets, and caches them by
 * resource path. A load goes through Parse, then ReadObject for the object tree, and BindMembers
 * and Convert for each field, which yield value nodes that are made into real values when a copy
 * is built. Validate then builds one copy so that errors show at load time. Nested templates,
 * assets and clips re-enter the same load methods, so the two caches are shared by the whole
 * recursion. Component and asset types and path loaders must be registered before content that
 * uses them is loaded.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Swivel.Engine.Animation;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Content;

/// <summary>
/// Loads templates, scenes and data assets from the Content folder by resource path, strictly: an unknown type,
/// field, enum name, path or template is a <see cref="ContentException"/> naming the file and the place.
/// </summary>
public sealed class ContentLibrary
{
    public const string ScenesFolder = "Scenes";

    /// <summary>
    /// Files may hold comments and trailing commas, both of which the JSON parser refuses by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// ReadObject refuses a key that is not in this list, so a new object key has to be added here
    /// as well as read there. The error message prints the list too.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    /// <summary>
    /// Keyed by resource path. An entry goes in before its file is read and comes out if the load
    /// throws, so during a load this also holds unfinished templates.
    /// </summary>
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds two kinds of key: data assets under their bare resource path, path-loaded objects
    /// under "type full name|path". ReloadTemplate tells them apart by the value, not by the key.
    /// </summary>
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object>> _pathLoaders = new();
    /// <summary>
    /// Each registered type is entered under its full name and, when that is still free, under its
    /// short name.
    /// </summary>
    private readonly Dictionary<string, Type> _typesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Short names shared by several types. ResolveType refuses them unless the name is also the
    /// exact full name of a type.
    /// </summary>
    private readonly HashSet<string> _ambiguousNames = new(StringComparer.Ordinal);

    public ContentLibrary(string root, IEnumerable<Assembly> assemblies)
    {
        // Made absolute because FileOf compares the start of full paths with it, and so that a
        // later change of the working directory does not move the content.
        Root = Path.GetFullPath(root);
        foreach (var assembly in assemblies.Distinct())
            RegisterTypes(assembly);
    }

    /// <summary>The Content folder.</summary>
    public string Root { get; }

    /// <summary>Types that are loaded by resource path (clips, textures, fonts): the loader gets the path and returns the shared object.</summary>
    public void RegisterPathLoader(Type type, Func<string, object> loader) => _pathLoaders[type] = loader;

    /// <summary>
    /// Gives names to concrete, non-generic components and data assets, the two kinds that content
    /// names by type. Plain classes and structs used in fields need no entry, since Convert learns
    /// them from the declared type of the member.
    /// </summary>
    public void RegisterTypes(Assembly assembly)
    {
        Type[] types;
        // When some types of an assembly cannot be loaded, the exception still carries the others,
        // with null in place of each failed one. Those that did load are registered.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)))
                continue;
            // Written before the short name is tested: for a type in the global namespace both
            // names are equal, so it takes over the entry and the test below then finds the type
            // itself.
            if (t.FullName is { } full)
                _typesByName[full] = t;
            // With A.Door registered first, B.Door finds A.Door under "Door" and marks that name
            // ambiguous. Both stay reachable by their full names.
            if (_typesByName.TryGetValue(t.Name, out var existing) && existing != t)
                _ambiguousNames.Add(t.Name);
            else
                _typesByName[t.Name] = t;
        }
    }

    /// <summary>The file of a resource path, checked to stay inside the Content folder.</summary>
    public string FileOf(string resourcePath, string extension = ".json")
    {
        // Path.Combine drops Root when the second part is rooted, so such paths are refused first.
        // A backslash separates folders on Windows but is an ordinary character elsewhere, so one
        // path would mean different files.
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\'))
            throw new ArgumentException($"'{resourcePath}' is not a resource path (relative, '/'-separated, under Content)", nameof(resourcePath));
        // GetFullPath resolves ".." segments before the test below. With Root /game/Content,
        // "../save" becomes /game/save.json and is refused, while "Props/../door" becomes
        // /game/Content/door.json and passes.
        var full = Path.GetFullPath(Path.Combine(Root, resourcePath + extension));
        // The separator is part of the comparison so that a sibling folder such as
        // /game/ContentOld does not count as inside /game/Content.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{resourcePath}' leaves the Content folder", nameof(resourcePath));
        return full;
    }

    public bool Exists(string resourcePath, string extension = ".json")
    {
        // A path that FileOf refuses counts as absent, so callers may ask about a name without
        // checking its form first.
        try { return File.Exists(FileOf(resourcePath, extension)); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Every JSON resource path under Content (templates, scenes, data assets).</summary>
    public IEnumerable<string> AllJsonResources() =>
        Directory.Exists(Root)
            ? Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/')[..^5])
                .OrderBy(p => p, StringComparer.Ordinal)
            : [];

    /// <summary>True when the file is a data asset (has "assetType") rather than an object tree.</summary>
    public bool IsDataAsset(string resourcePath)
    {
        using var doc = Parse(resourcePath, out _);
        // TryGetProperty throws on an element that is not an object, so the kind is tested first.
        // A file whose root is a list gives false, while a missing or malformed file throws from
        // Parse.
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("assetType", out _);
    }

    /// <summary>
    /// Called from within a running load, this may return a template that is not finished yet. That
    /// lets two templates name each other in Template fields; including one as a nested object
    /// needs it complete.
    /// </summary>
    public Template LoadTemplate(string resourcePath) => LoadTemplate(resourcePath, requireComplete: false);

    /// <summary>
    /// Reads a template again from its file, with every template and data asset it uses (an author's edit while the
    /// game runs); clips, textures and fonts stay loaded. When the files are broken, the error is thrown and what was
    /// loaded before stays as it was, so the game can keep playing the old copy.
    /// </summary>
    public Template ReloadTemplate(string resourcePath)
    {
        // Both caches are copied before anything is removed, because the catch block restores them
        // from these copies.
        var templates = new Dictionary<string, Template>(_templates, StringComparer.Ordinal);
        var assets = new Dictionary<string, object>(_assets, StringComparer.Ordinal);
        // Empties the cache for all templates, not just those this one uses. After a successful
        // reload the others are read from their files when next asked for, while Template objects
        // already handed out are not touched.
        _templates.Clear();
        // Loops over the copy while the live dictionary is changed. Values that are not a
        // DataAsset stay, so LoadByPath keeps returning the same clips and textures.
        foreach (var (key, value) in assets)
            if (value is DataAsset)
                _assets.Remove(key);
        try
        {
            return LoadTemplate(resourcePath, requireComplete: false);
        }
        catch
        {
            // The failed attempt may have cached some new templates and assets already, so each
            // cache is emptied before the old entries go back. Callers then get the same instances
            // as before the reload.
            _templates.Clear();
            foreach (var (key, value) in templates)
                _templates[key] = value;
            _assets.Clear();
            foreach (var (key, value) in assets)
                _assets[key] = value;
            throw;
        }
    }

    /// <summary>
    /// A scene is an ordinary template in the scenes folder: "Harbour" loads the resource path
    /// "Scenes/Harbour".
    /// </summary>
    public Template LoadScene(string sceneName) => LoadTemplate($"{ScenesFolder}/{sceneName}");

    /// <summary>
    /// Tests that the file is there and does not read it, so LoadScene can still throw for its
    /// contents.
    /// </summary>
    public bool IsValidScene(string sceneName) => Exists($"{ScenesFolder}/{sceneName}");

    /// <summary>
    /// The cast holds because the method below throws when the asset is not of the expected type.
    /// </summary>
    public T LoadAsset<T>(string resourcePath) where T : DataAsset => (T)LoadAsset(typeof(T), resourcePath);

    /// <summary>
    /// Returns one shared instance per path, so a change made to it is seen by everyone who loaded
    /// that path. It is cached after all checks have passed, so a failed load leaves no entry.
    /// </summary>
    public object LoadAsset(Type expected, string resourcePath)
    {
        if (_assets.TryGetValue(resourcePath, out var cached))
        {
            // The type is tested again on a cache hit, because an earlier caller may have loaded
            // the same path expecting another type.
            if (!expected.IsInstanceOfType(cached))
                throw new ContentException(FileOf(resourcePath), "", $"is a {cached.GetType().Name}, not a {expected.Name}");
            return cached;
        }
        var file = FileOf(resourcePath);
        using var doc = Parse(resourcePath, out _);
        var rootEl = doc.RootElement;
        if (rootEl.ValueKind != JsonValueKind.Object || !rootEl.TryGetProperty("assetType", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "", "a data asset needs a string \"assetType\"");
        var type = ResolveType(typeEl.GetString()!, file, "/assetType");
        if (!typeof(DataAsset).IsAssignableFrom(type))
            throw new ContentException(file, "/assetType", $"{type.Name} is not a data asset type");
        // The file may name a subclass of the expected type, which is how a field declared with a
        // base type receives a specific asset.
        if (!expected.IsAssignableFrom(type))
            throw new ContentException(file, "/assetType", $"is a {type.Name}, but a {expected.Name} is needed");
        var fields = BindMembers(type, rootEl, file, "", skip: "assetType");
        // An asset belongs to no object tree, so there is no root from which a scene reference
        // could be looked up. Refusing late values here is what allows the null ScopeRoot below.
        if (fields.Any(f => f.Value.IsLate))
            throw new ContentException(file, "", "a data asset cannot refer to scene objects");
        var instance = (DataAsset)Activator.CreateInstance(type)!;
        PlainObjectNode.Apply(instance, fields, new BuildContext { ScopeRoot = null!, LateAssignments = new List<Action>() });
        instance.ResourcePath = resourcePath;
        // Runs after the fields and ResourcePath are set, so ValidateContent sees the finished
        // asset. A null result means there is no problem.
        if (instance is IContentValidation v && v.ValidateContent() is { } problem)
            throw new ContentException(file, "", problem);
        _assets[resourcePath] = instance;
        return instance;
    }

    /// <summary>Loads an object of a path-loaded type (clip, texture, font) through its registered loader, once per path.</summary>
    public object LoadByPath(Type type, string resourcePath)
    {
        // The type is part of the key so that one path can be loaded as two types, and so that the
        // key differs from that of a data asset with the same path.
        var key = type.FullName + "|" + resourcePath;
        if (_assets.TryGetValue(key, out var cached))
            return cached;
        // ConvertCore checks for a loader before it calls this method, so this exception concerns
        // direct callers that forgot RegisterPathLoader.
        if (!_pathLoaders.TryGetValue(type, out var loader))
            throw new InvalidOperationException($"no loader for {type.Name}");
        // If the loader throws, nothing is cached and the next request calls it again.
        var value = loader(resourcePath);
        _assets[key] = value;
        return value;
    }

    // ---- templates ----

    private Template LoadTemplate(string resourcePath, bool requireComplete)
    {
        // With requireComplete, a template that is still loading is an error, because its entries
        // are needed at once. If A includes B and B includes A, the second request for A finds it
        // unfinished. The exception has no file or place yet; ReadObject, reading B, catches it
        // and adds them.
        if (_templates.TryGetValue(resourcePath, out var existing))
        {
            if (requireComplete && !existing.IsLoaded)
                throw new ArgumentException($"template '{resourcePath}' includes itself");
            return existing;
        }
        var file = FileOf(resourcePath);
        var template = new Template(this, resourcePath, file);
        // Stored before the file is read, so that a request for the same path from inside the load
        // ends at the cache check above rather than recursing without end.
        _templates[resourcePath] = template;
        try
        {
            // The document is disposed at the end of this block and its elements become unusable,
            // so ReadObject must turn everything it needs into entries and value nodes and keep no
            // JsonElement.
            using var doc = Parse(resourcePath, out _);
            template.SetRootEntry(ReadObject(doc.RootElement, file, ""));
            Validate(template);
        }
        catch
        {
            // Without this removal, later requests would get the broken template from the cache
            // and would not read the corrected file.
            _templates.Remove(resourcePath);
            throw;
        }
        return template;
    }

    /// <summary>Builds one copy outside the scene so that every reference resolves and every component checks its values.</summary>
    private static void Validate(Template template)
    {
        // Walks the entries and the built objects side by side, breadth first, so that a problem
        // found on a built component can be reported at the place its entry came from.
        var root = template.BuildDetached();
        var entries = new Queue<(ObjectEntry RootEntry, SceneObject Obj)>();
        entries.Enqueue((template.RootEntry, root));
        while (entries.Count > 0)
        {
            var (entry, obj) = entries.Dequeue();
            // An object made from a nested template has that template's components first and the
            // entry's own after them. With 5 built components and 2 in the entry, 3 are skipped
            // and the last 2 line up with the entry's indices.
            var own = entry.Nested is null ? obj.ComponentList : obj.ComponentList.Skip(obj.ComponentList.Count - entry.Components.Count).ToList();
            for (var i = 0; i < entry.Components.Count && i < own.Count; i++)
                if (own[i] is IContentValidation v && v.ValidateContent() is { } problem)
                    throw new ContentException(template.File, entry.Components[i].Place, problem);
            // Children follow the same rule. With 5 built children and 2 in the entry the offset
            // is 3, so entry child 0 is matched with built child 3.
            var offset = obj.ChildList.Count - entry.Children.Count;
            for (var i = 0; i < entry.Children.Count; i++)
                entries.Enqueue((entry.Children[i], obj.ChildList[offset + i]));
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private JsonDocument Parse(string resourcePath, out string file)
    {
        file = FileOf(resourcePath);
        if (!File.Exists(file))
            throw new ContentException(file, "", $"no content file for '{resourcePath}'");
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file), JsonOptions);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows. A line
            // stands in for the JSON pointer because no tree exists yet.
            throw new ContentException(file, $"line {e.LineNumber + 1}", "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Calls itself for children and extends the place each time: the root has an empty place, its
    /// first child "/children/0". Unknown keys are refused before anything else, so a misspelt key
    /// is reported before a nested template is loaded.
    /// </summary>
    private ObjectEntry ReadObject(JsonElement el, string file, string place)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, place, "an object entry must be a JSON object");
        var entry = new ObjectEntry();
        foreach (var p in el.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0)
                throw new ContentException(file, $"{place}/{p.Name}", $"unknown key '{p.Name}' (an object has {string.Join(", ", ObjectKeys)})");

        if (el.TryGetProperty("template", out var nestedEl))
        {
            if (nestedEl.ValueKind != JsonValueKind.String)
                throw new ContentException(file, place + "/template", "must be a resource path");
            try
            {
                entry.Nested = LoadTemplate(nestedEl.GetString()!, requireComplete: true);
            }
            catch (ArgumentException e)
            {
                // Comes from a malformed path or from a template that includes itself. Neither
                // carries a file or place, so both are added here.
                throw new ContentException(file, place + "/template", e.Message);
            }
            catch (ContentException e) when (e.File != file)
            {
                // An error from another file is wrapped so that the message names the whole chain:
                // the file being read, the template it includes, then the place that failed. An
                // error that already names this file passes through unchanged.
                throw new ContentException(file, place + "/template", $"template '{nestedEl.GetString()}' failed to load: {e.Message}", e);
            }
        }
        else if (el.TryGetProperty("overrides", out _))
        {
            throw new ContentException(file, place + "/overrides", "overrides need a \"template\"");
        }

        // A key that is missing leaves the entry's property at its initial value, so the defaults
        // belong to ObjectEntry and not to this method.
        if (el.TryGetProperty("name", out var name)) entry.Name = ReadString(name, file, place + "/name");
        if (el.TryGetProperty("tag", out var tag)) entry.Tag = ReadString(tag, file, place + "/tag");
        // Bool, Vector3 and Quaternion convert to constants, which is why Make is called without a
        // build context. Convert refuses null for value types, so the casts here do not meet one.
        if (el.TryGetProperty("active", out var active)) entry.Active = (bool)Convert(typeof(bool), active, file, place + "/active").Make(null!)!;
        if (el.TryGetProperty("position", out var pos)) entry.Position = (Vector3)Convert(typeof(Vector3), pos, file, place + "/position").Make(null!)!;
        if (el.TryGetProperty("rotation", out var rot)) entry.Rotation = (Quaternion)Convert(typeof(Quaternion), rot, file, place + "/rotation").Make(null!)!;
        if (el.TryGetProperty("scale", out var scale)) entry.Scale = (Vector3)Convert(typeof(Vector3), scale, file, place + "/scale").Make(null!)!;

        if (el.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, place + "/components", "must be a list");
            var i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var cPlace = $"{place}/components/{i++}";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw new ContentException(file, cPlace, "a component needs a string \"type\"");
                var type = ResolveType(typeEl.GetString()!, file, cPlace + "/type");
                if (!typeof(Component).IsAssignableFrom(type))
                    throw new ContentException(file, cPlace + "/type", $"{type.Name} is not a component type");
                // The "type" key belongs to the entry itself, so it is left out of the binding.
                // The place is kept for Validate, which reports a component's problem there.
                entry.Components.Add(new ComponentEntry { Type = type, Fields = BindMembers(type, c, file, cPlace, skip: "type"), Place = cPlace });
            }
        }
        if (el.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, place + "/overrides", "must be a list");
            var i = 0;
            foreach (var o in overrides.EnumerateArray())
            {
                var oPlace = $"{place}/overrides/{i++}";
                if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw new ContentException(file, oPlace, "an override needs a string \"type\" (the component to change)");
                var type = ResolveType(typeEl.GetString()!, file, oPlace + "/type");
                var path = o.TryGetProperty("path", out var pathEl) ? ReadString(pathEl, file, oPlace + "/path") : "";
                // Field names and values are checked against the named type alone; the nested
                // template is not consulted at this point.
                entry.Overrides.Add(new OverrideEntry { Path = path, ComponentType = type, Fields = BindMembers(type, o, file, oPlace, skip: "type", skip2: "path"), Place = oPlace });
            }
        }
        if (el.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, place + "/children", "must be a list");
            var i = 0;
            foreach (var c in children.EnumerateArray())
                entry.Children.Add(ReadObject(c, file, $"{place}/children/{i++}"));
        }
        // The root, recognised by its empty place, may go without a name, and so may an object
        // that comes from a nested template.
        if (entry.Nested is null && entry.Name is null && place.Length > 0)
            throw new ContentException(file, place, "a child needs a \"name\"");
        return entry;
    }

    /// <summary>
    /// A JSON null is not a string and is refused as well, so callers get a non-null result.
    /// </summary>
    private static string ReadString(JsonElement el, string file, string place) =>
        el.ValueKind == JsonValueKind.String ? el.GetString()! : throw new ContentException(file, place, "must be a string");

    /// <summary>
    /// Knows the types entered by RegisterTypes and no others, and compares names by case. A full
    /// name such as "A.Door" matches in the first test; a short name goes on to the two below.
    /// </summary>
    internal Type ResolveType(string name, string file, string place)
    {
        // A type in the global namespace is named in full by its short name, which stays exact even when a
        // namespaced type shares that short name.
        if (_typesByName.TryGetValue(name, out var exact) && exact.FullName == name)
            return exact;
        // Must come before the plain lookup: the table still holds one of the types that share the
        // name, and would return it without a word.
        if (_ambiguousNames.Contains(name))
            throw new ContentException(file, place, $"type name '{name}' is ambiguous; use its full name");
        return _typesByName.TryGetValue(name, out var t) ? t : throw new ContentException(file, place, $"unknown type '{name}'");
    }

    /// <summary>
    /// Returns pairs in file order, and a field the JSON leaves out has no pair. The skip names are
    /// keys that describe the entry rather than a field, such as "type" or "assetType".
    /// </summary>
    private (MemberBinding Member, ValueNode Value)[] BindMembers(Type type, JsonElement el, string file, string place, string skip, string? skip2 = null)
    {
        var members = MemberBinding.For(type);
        var result = new List<(MemberBinding Member, ValueNode Value)>();
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == skip || p.Name == skip2)
                continue;
            var fieldPlace = $"{place}/{p.Name}";
            if (!members.TryGetValue(p.Name, out var member))
                throw new ContentException(file, fieldPlace, $"unknown field '{p.Name}' on {type.Name}");
            result.Add((member, Convert(member.Type, p.Value, file, fieldPlace)));
        }
        return result.ToArray();
    }

    // ---- values ----

    private ValueNode Convert(Type type, JsonElement el, string file, string place)
    {
        // Adds file and place to errors raised by the framework or the path checks. A
        // ContentException is not in the filter, so one from a deeper value keeps its more exact
        // place. Nested values come back through this method, which is how each gets its own
        // place.
        try
        {
            return ConvertCore(type, el, file, place);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            throw new ContentException(file, place, $"{Describe(el)} is not a valid {FriendlyName(type)}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Chooses by the declared type, and the order of the tests matters: the last branch accepts
    /// any struct and any concrete class with a public parameterless constructor, so types with a
    /// form of their own must be matched before it.
    /// </summary>
    private ValueNode ConvertCore(Type type, JsonElement el, string file, string place)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Has to precede the null test below, since a nullable such as int? is itself a value type
        // and its null would be refused there.
        if (underlying is not null)
            return el.ValueKind == JsonValueKind.Null ? new ConstantNode(null) : Convert(underlying, el, file, place);

        if (el.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw new ContentException(file, place, $"null is not a valid {FriendlyName(type)}");
            return new ConstantNode(null);
        }

        if (type == typeof(string)) return new ConstantNode(ReadString(el, file, place));
        if (type == typeof(bool))
            return el.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantNode(el.GetBoolean()) : throw new ContentException(file, place, $"{Describe(el)} is not true or false");
        // Both 2.5 and 3000000000 fail TryGetInt32, the first for its fraction and the second for
        // exceeding 2147483647, and both get the message with the range.
        if (type == typeof(int)) return new ConstantNode(Number(el, file, place).TryGetInt32(out var i32) ? i32 : throw NotWhole(el, file, place, int.MinValue, int.MaxValue));
        if (type == typeof(long)) return new ConstantNode(Number(el, file, place).TryGetInt64(out var i64) ? i64 : throw NotWhole(el, file, place, long.MinValue, long.MaxValue));
        if (type == typeof(uint)) return new ConstantNode(Number(el, file, place).TryGetUInt32(out var u32) ? u32 : throw NotWhole(el, file, place, uint.MinValue, uint.MaxValue));
        if (type == typeof(ulong)) return new ConstantNode(Number(el, file, place).TryGetUInt64(out var u64) ? u64 : throw NotWhole(el, file, place, ulong.MinValue, ulong.MaxValue));
        if (type == typeof(float)) return new ConstantNode((float)Sensible(el, file, place));
        if (type == typeof(double)) return new ConstantNode(Sensible(el, file, place));
        if (type.IsEnum) return new ConstantNode(ParseEnum(type, el, file, place));
        if (type == typeof(Vector2)) { var f = Floats(el, file, place, 2, 2); return new ConstantNode(new Vector2(f[0], f[1])); }
        if (type == typeof(Vector3)) { var f = Floats(el, file, place, 3, 3); return new ConstantNode(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Vector4)) { var f = Floats(el, file, place, 4, 4); return new ConstantNode(new Vector4(f[0], f[1], f[2], f[3])); }
        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler angles, four are the x, y, z and w of a quaternion. The
            // latter is scaled to length 1, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            var f = Floats(el, file, place, 3, 4);
            return new ConstantNode(f.Length == 3 ? Rotations.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])));
        }
        if (type == typeof(Rgba))
        {
            if (el.ValueKind == JsonValueKind.String)
                return Rgba.TryParseHex(el.GetString()!, out var c) ? new ConstantNode(c) : throw new ContentException(file, place, $"'{el.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
            // Alpha may be left out and is then 1: [1, 0.5, 0] is fully opaque.
            var f = Floats(el, file, place, 3, 4);
            return new ConstantNode(new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
        }
        if (type == typeof(Curve)) return ReadCurve(el, file, place);
        if (type == typeof(CallbackList)) return ReadCallbacks(el, file, place);
        if (type == typeof(Template))
        {
            var path = ReadString(el, file, place);
            // Catches a field that names the template being read. Its cache entry is still
            // unfinished and has the same file as the JSON at hand, whereas LoadTemplate would
            // simply return the unfinished object.
            if (_templates.TryGetValue(path, out var loading) && !loading.IsLoaded && loading.File == file)
                throw new ContentException(file, place, $"refers to '{path}', the template it is part of: a template that makes copies of itself never ends");
            try { return new ConstantNode(LoadTemplate(path)); }
            catch (ContentException e) when (e.File != file) { throw new ContentException(file, place, $"template '{path}' failed to load: {e.Message}", e); }
            catch (ArgumentException e) { throw new ContentException(file, place, e.Message); }
        }
        // The target does not exist until a copy is built, so the path and the wanted type are
        // kept and looked up then. Each copy can thus refer to its own objects.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return new ReferenceNode(file, place, ReadString(el, file, place), type);
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var path = ReadString(el, file, place);
            try { return new ConstantNode(LoadAsset(type, path)); }
            catch (ContentException e) when (e.File != file) { throw new ContentException(file, place, $"asset '{path}' failed to load: {e.Message}", e); }
            catch (ArgumentException e) { throw new ContentException(file, place, e.Message); }
        }
        // Loaders are found by the exact type, so a subclass needs a registration of its own.
        if (_pathLoaders.ContainsKey(type))
        {
            var path = ReadString(el, file, place);
            // The loader is supplied by the caller of RegisterPathLoader, so its usual file errors
            // are caught here as well and reported at the field that names the path.
            try { return new ConstantNode(LoadByPath(type, path)); }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or ContentException or FileNotFoundException)
            {
                throw new ContentException(file, place, $"cannot load {FriendlyName(type)} '{path}': {e.Message}", e);
            }
        }
        if (type.IsArray)
            return ReadList(type, type.GetElementType()!, el, file, place);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type, type.GetGenericArguments()[0], el, file, place);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (el.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, place, "must be a JSON object");
            var valueType = type.GetGenericArguments()[1];
            // ToArray makes the conversions run now. Left lazy, they would run after the JSON
            // document is disposed, and their errors would miss the catch in Convert.
            var items = el.EnumerateObject().Select(p => (p.Name, Convert(valueType, p.Value, file, $"{place}/{p.Name}"))).ToArray();
            return new DictionaryNode(type, items);
        }
        // Structs are tested separately because GetConstructor returns null for a struct that
        // declares no parameterless constructor, although it can still be created.
        if (!type.IsAbstract && !type.IsInterface && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            if (el.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, place, $"a {FriendlyName(type)} is written as a JSON object");
            // A plain object has no reserved key, so the skip argument is a text that no ordinary
            // field name equals.
            return new PlainObjectNode(type, BindMembers(type, el, file, place, skip: "\0"));
        }
        throw new ContentException(file, place, $"fields of type {FriendlyName(type)} cannot be authored");
    }

    /// <summary>
    /// Serves arrays and List fields alike, and listType tells the node which of them to make.
    /// Items go through Convert, so an error in the third one is reported at ".../2".
    /// </summary>
    private ListNode ReadList(Type listType, Type elementType, JsonElement el, string file, string place)
    {
        if (el.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, place, "must be a list");
        var items = new List<ValueNode>();
        var i = 0;
        foreach (var item in el.EnumerateArray())
            items.Add(Convert(elementType, item, file, $"{place}/{i++}"));
        return new ListNode(listType, elementType, items.ToArray());
    }

    /// <summary>
    /// Returns the element itself so that a TryGet call can follow directly. Those calls throw on
    /// other kinds of value, hence the test here.
    /// </summary>
    private static JsonElement Number(JsonElement el, string file, string place) =>
        el.ValueKind == JsonValueKind.Number ? el : throw new ContentException(file, place, $"{Describe(el)} is not a number");

    /// <summary>
    /// No number of this game's content comes near this: a larger one (or one past a float's range, which would be
    /// infinite) is a slip of the keyboard that would send the physics and the camera off to nowhere.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>
    /// Covers floats, doubles and the numbers inside vectors, rotations, colours and curve keys.
    /// Whole-number fields do not pass through here and are limited by their type alone.
    /// </summary>
    private static double Sensible(JsonElement el, string file, string place)
    {
        var number = Number(el, file, place);
        // 1e400 parses to infinity and fails the finite test. The limit itself is allowed: 1000000
        // passes and 1000001 does not.
        if (!number.TryGetDouble(out var value) || !double.IsFinite(value) || !float.IsFinite((float)value) || Math.Abs(value) > MaxMagnitude)
            throw new ContentException(file, place, $"{number.GetRawText()} is not a sensible number (finite, and at most {MaxMagnitude:0e0} either way)");
        return value;
    }

    /// <summary>
    /// Returns the exception so that it can stand in a throw expression. The bounds are objects so
    /// that one method serves int through ulong.
    /// </summary>
    private static ContentException NotWhole(JsonElement el, string file, string place, object min, object max) =>
        new(file, place, $"{el.GetRawText()} is not a whole number from {min} to {max}");

    /// <summary>
    /// Both bounds are inclusive. Items are read before they are counted, so a bad number is
    /// reported ahead of a wrong count.
    /// </summary>
    private static float[] Floats(JsonElement el, string file, string place, int min, int max)
    {
        if (el.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, place, $"{Describe(el)} must be a list of {min}{(max != min ? " or " + max : "")} numbers");
        var values = new List<float>();
        foreach (var v in el.EnumerateArray())
            values.Add((float)Sensible(v, file, place));
        if (values.Count < min || values.Count > max)
            throw new ContentException(file, place, $"needs {min}{(max != min ? " or " + max : "")} numbers, has {values.Count}");
        return values.ToArray();
    }

    /// <summary>
    /// Names must match exactly, including case. They are compared with GetNames first because
    /// Enum.Parse alone would also accept a number such as "7".
    /// </summary>
    private static object ParseEnum(Type type, JsonElement el, string file, string place)
    {
        var text = ReadString(el, file, place);
        var names = Enum.GetNames(type);
        if (type.IsDefined(typeof(FlagsAttribute)))
        {
            // Flags are written as "A | B" and their bits are combined, so members worth 1 and 4
            // give 5. Text without any name gives 0.
            ulong bits = 0;
            foreach (var part in text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (Array.IndexOf(names, part) < 0)
                    throw new ContentException(file, place, $"unknown {type.Name} '{part}' (one of {string.Join(", ", names)})");
                // System.Convert is written in full because this class has a Convert method of its
                // own. A member with a negative value overflows here, and that method reports it
                // as a content error.
                bits |= System.Convert.ToUInt64(Enum.Parse(type, part));
            }
            return Enum.ToObject(type, bits);
        }
        if (Array.IndexOf(names, text) < 0)
            throw new ContentException(file, place, $"unknown {type.Name} '{text}' (one of {string.Join(", ", names)})");
        return Enum.Parse(type, text);
    }

    /// <summary>A curve is a list of keys [time, value, inTangent?, outTangent?], or an object {"keys": [...], "pre": wrap, "post": wrap}.</summary>
    private static ValueNode ReadCurve(JsonElement el, string file, string place)
    {
        // In the short form the element is the key list itself; in the object form this is
        // replaced by "keys", so both meet in the loop below.
        var keysEl = el;
        CurveWrap pre = CurveWrap.Clamp, post = CurveWrap.Clamp;
        if (el.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in el.EnumerateObject())
                if (p.Name is not ("keys" or "pre" or "post"))
                    throw new ContentException(file, $"{place}/{p.Name}", $"unknown key '{p.Name}' (a curve has keys, pre, post)");
            if (!el.TryGetProperty("keys", out keysEl))
                throw new ContentException(file, place, "a curve needs \"keys\"");
            if (el.TryGetProperty("pre", out var preEl)) pre = (CurveWrap)ParseEnum(typeof(CurveWrap), preEl, file, place + "/pre");
            if (el.TryGetProperty("post", out var postEl)) post = (CurveWrap)ParseEnum(typeof(CurveWrap), postEl, file, place + "/post");
        }
        if (keysEl.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, place, "a curve is a list of keys [time, value, inTangent, outTangent]");
        var keys = new List<Keyframe>();
        var i = 0;
        foreach (var k in keysEl.EnumerateArray())
        {
            var f = Floats(k, file, $"{place}/keys/{i++}", 2, 4);
            // Tangents left out are 0: [0, 1] has both flat, while [0, 1, 2] has an incoming
            // tangent of 2 and an outgoing one of 0.
            keys.Add(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f));
        }
        var frozen = keys.ToArray();
        // The node holds a function that makes a new Curve when called. A constant would hand the
        // same Curve object to every copy of the template.
        return new FactoryNode(() => new Curve(frozen) { PreWrap = pre, PostWrap = post });
    }

    /// <summary>Callbacks are [{"object": path, "component": type, "method": name}, ...]; the method takes no arguments.</summary>
    private ValueNode ReadCallbacks(JsonElement el, string file, string place)
    {
        if (el.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, place, "callbacks are a list of {object, component, method}");
        var entries = new List<(string, Type, MethodInfo)>();
        var i = 0;
        foreach (var e in el.EnumerateArray())
        {
            var ePlace = $"{place}/{i++}";
            if (e.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, ePlace, "a callback is {object, component, method}");
            foreach (var p in e.EnumerateObject())
                if (p.Name is not ("object" or "component" or "method"))
                    throw new ContentException(file, $"{ePlace}/{p.Name}", $"unknown key '{p.Name}' (a callback has object, component, method)");
            var path = e.TryGetProperty("object", out var o) ? ReadString(o, file, ePlace + "/object") : "";
            if (!e.TryGetProperty("component", out var c) || !e.TryGetProperty("method", out var m))
                throw new ContentException(file, ePlace, "a callback needs \"component\" and \"method\"");
            var type = ResolveType(ReadString(c, file, ePlace + "/component"), file, ePlace + "/component");
            var methodName = ReadString(m, file, ePlace + "/method");
            // Finds private methods too, but not static ones, nor private ones declared in a base
            // class. Type.EmptyTypes picks the overload without parameters, because
            // CallbackList.Invoke passes no arguments.
            var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new ContentException(file, ePlace + "/method", $"{type.Name} has no method {methodName}() without arguments");
            entries.Add((path, type, method));
        }
        // Component type and method are settled while loading, so a misspelt method fails at once.
        // The object path is kept as text, to be resolved when a copy is built.
        return new CallbackListNode(file, place, entries.ToArray());
    }

    /// <summary>
    /// Objects and lists are named by kind, since their raw text could run over many lines.
    /// Numbers, true, false and null appear as written.
    /// </summary>
    private static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => $"'{el.GetString()}'",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => el.GetRawText(),
    };

    /// <summary>
    /// The runtime name of a generic type ends in a backtick and a count. The part before it is
    /// kept and the arguments are added by recursion, so List`1 of Vector3 reads
    /// List&lt;Vector3&gt;.
    /// </summary>
    private static string FriendlyName(Type t) =>
        t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(", ", t.GetGenericArguments().Select(FriendlyName))}>" : t.Name;
}
