/*
 * Turns parsed scene and template JSON into live game objects in two passes. First
 * BuildObjectList, BuildObject, ApplyObjectKeys and BuildComponent walk the file, create objects
 * and set plain fields through Convert, while fields that point at objects are queued in the
 * context's Deferred list. Nested templates and rigs hand their queues up, so the outermost call,
 * BuildScene or BuildTemplate, runs them once the objects exist. Faults found on the way are
 * thrown as a ContentException built from the file, the object path and the field. The value
 * LoadTrace.Enter returns is handed back to it when a step ends, which returns the trace to the
 * earlier phase.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Content;

/// <summary>
/// Builds objects from scene and template files. An object is
/// <c>{ "name", "tag", "layer", "active", "position": [x, y], "rotation", "scale", "components": [...], "children": [...] }</c>
/// or <c>{ "template": "name", ...overrides }</c>; a component is <c>{ "type": "Name", "field": value, ... }</c>.
/// References to objects and components are paths ("Bum", "LevelUI/Panel") resolved once the whole file exists,
/// first inside the file, then in the loaded scenes.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>
    /// A root key outside this set fails the load, so a misspelt key is reported instead of
    /// ignored; "comment" is let through and not read.
    /// </summary>
    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "objects", "rig", "comment" };

    /// <summary>
    /// "override" is here because an override node goes through ApplyObjectKeys like any other.
    /// "remove" is not, because BuildObjectList deals with a removal before that point.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set", "comment", "override" };

    /// <summary>
    /// The state of building one document. A nested template or rig gets a context of its own, so
    /// its messages name its own file and its paths look among its own roots first; World and Scene
    /// are passed on unchanged.
    /// </summary>
    private sealed class BuildContext
    {
        public required World World;
        public required ContentDocument Document;
        public required Scene Scene;
        /// <summary>
        /// Read by FindInDocument when the queue runs, so a root has to be added here before then
        /// or paths starting with its name will not find it here.
        /// </summary>
        public readonly List<GameObject> Roots = new();
        /// <summary>
        /// Each action resolves one reference and sets it. It keeps the context it was made in,
        /// even after the action has moved to an outer context's queue.
        /// </summary>
        public readonly List<Action> Deferred = new();
        /// <summary>
        /// How many template inclusions lie above this document; rigs are counted apart, by the
        /// rigDepth argument.
        /// </summary>
        public int TemplateDepth;
    }

    public static List<GameObject> BuildScene(World world, ContentDocument doc, Scene scene)
    {
        var ctx = new BuildContext { World = world, Document = doc, Scene = scene };
        var outer = LoadTrace.Enter(LoadPhase.Objects);
        BuildObjectList(ctx, 0);
        LoadTrace.Enter(LoadPhase.References);
        // Running the queue only now lets an object refer to one that stands later in the file.
        foreach (var d in ctx.Deferred) d();
        LoadTrace.Enter(outer);
        return ctx.Roots;
    }

    /// <summary>
    /// The root objects of a scene, or of a rig that scenes build on: the rig's objects first, then the
    /// file's own. <c>{ "override": "Name", ... }</c> changes the rig's object of that name and
    /// <c>{ "remove": "Name" }</c> takes it out; either naming no object of the rig is an error, and so is a
    /// new object that takes a rig object's name, which would otherwise be a silent second copy.
    /// </summary>
    private static void BuildObjectList(BuildContext ctx, int rigDepth)
    {
        var doc = ctx.Document;
        if (doc.Root.ValueKind != JsonValueKind.Object || !doc.Root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(doc.File + ": a scene is an object with an \"objects\" list");
        foreach (var prop in doc.Root.EnumerateObject())
            if (!SceneKeys.Contains(prop.Name)) throw new ContentException(doc.File + ": unknown key \"" + prop.Name + "\"");

        List<GameObject>? rig = null;
        if (doc.Root.TryGetProperty("rig", out var rigName))
        {
            if (rigName.ValueKind != JsonValueKind.String) throw new ContentException(doc.File + ": rig: expected a rig name");
            // The scene itself is depth 0, so up to nine rigs can nest, and the ninth may not name
            // another. Without a limit, a rig naming itself would recurse until the stack
            // overflows.
            if (rigDepth > 8) throw new ContentException(doc.File + ": rigs nest too deeply (a rig builds on itself?)");
            var outer = LoadTrace.Enter(LoadPhase.TemplateFiles);
            // A rig has the shape of a scene, with an "objects" list, but is loaded by name from
            // the templates folder.
            var rctx = new BuildContext { World = ctx.World, Document = ctx.World.Content.LoadTemplateDocument(rigName.GetString()!), Scene = ctx.Scene };
            LoadTrace.Enter(outer);
            BuildObjectList(rctx, rigDepth + 1);
            rig = rctx.Roots;
            // The rig's roots and queue go in before anything of this file, so they come first in
            // path lookup and their references resolve first. The list in rig is separate from
            // ctx.Roots, so a later removal from ctx.Roots leaves it as it was.
            ctx.Roots.AddRange(rig);
            ctx.Deferred.AddRange(rctx.Deferred);
        }

        // Nodes take effect in file order: an override followed by a removal of the same object
        // works, but an override after the removal finds no object and fails.
        foreach (var node in objects.EnumerateArray())
        {
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("remove", out var removed))
            {
                var gone = RigObject(ctx, rig, removed, "remove");
                foreach (var prop in node.EnumerateObject())
                    if (prop.Name is not ("remove" or "comment")) throw new ContentException(doc.File + ": remove \"" + gone.Name + "\": a removal takes no other key (\"" + prop.Name + "\")");
                // Gone before references resolve, so whatever still points at it fails to load.
                ctx.Roots.Remove(gone);
                ctx.World.DestroyNow(gone);
                continue;
            }
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("override", out var overridden))
            {
                var target = RigObject(ctx, rig, overridden, "override");
                if (node.TryGetProperty("name", out _) || node.TryGetProperty("template", out _))
                    throw new ContentException(doc.File + ": override \"" + target.Name + "\": an override changes the rig's object and takes neither \"name\" nor \"template\"");
                // Only the keys present in the node change anything; what the rig set otherwise
                // stays.
                ApplyObjectKeys(ctx, target, node, target.Name);
                continue;
            }
            if (rig != null && Inherited(node, rig) is { } clash)
                throw new ContentException(doc.File + ": " + clash.Name + ": the rig already has an object of this name; write \"override\": \"" + clash.Name + "\" to change it, or give the new object a name of its own");
            // A null parent makes this a root, and the empty path makes messages start at the
            // object's own name.
            ctx.Roots.Add(BuildObject(ctx, node, null, ""));
        }
    }

    /// <summary>The live rig object an override or removal names; an error naming the file and the name when there is none.</summary>
    private static GameObject RigObject(BuildContext ctx, List<GameObject>? rig, JsonElement name, string key)
    {
        string file = ctx.Document.File;
        if (name.ValueKind != JsonValueKind.String) throw new ContentException(file + ": " + key + ": expected the name of one of the rig's objects");
        string wanted = name.GetString()!;
        if (rig == null) throw new ContentException(file + ": " + key + " \"" + wanted + "\": the scene has no rig");
        // A removed object is still in rig but no longer in ctx.Roots, so it cannot be named
        // again. If the rig has two objects of one name the first is taken, and after its removal
        // the same name reaches the second.
        foreach (var go in rig) if (go.Name == wanted && !go.IsDestroyed && ctx.Roots.Contains(go)) return go;
        throw new ContentException(file + ": " + key + " \"" + wanted + "\": the rig has no object of that name (it has " + string.Join(", ", rig.Where(g => ctx.Roots.Contains(g)).Select(g => g.Name)) + ")");
    }

    /// <summary>The object of <paramref name="candidates"/> that an override names: same name, no template of its own.</summary>
    private static GameObject? Inherited(JsonElement node, IReadOnlyList<GameObject> candidates)
    {
        // A node with a "template" is a new object even when its name matches, so it is built and
        // not merged into the existing one.
        if (node.ValueKind != JsonValueKind.Object || node.TryGetProperty("template", out _)) return null;
        if (!node.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return null;
        string name = n.GetString()!;
        foreach (var go in candidates) if (go.Name == name) return go;
        return null;
    }

    /// <summary>
    /// Builds one template as an outermost call with its own context, so its references are
    /// resolved before the object is returned. Templates nested in a file do not come through here;
    /// BuildObject handles them and passes their queue up.
    /// </summary>
    public static GameObject BuildTemplate(World world, Template template, Scene scene, Transform? parent)
    {
        var outer = LoadTrace.Enter(LoadPhase.TemplateFiles);
        var doc = world.Content.LoadTemplateDocument(template.Name);
        var ctx = new BuildContext { World = world, Document = doc, Scene = scene };
        LoadTrace.Enter(LoadPhase.Objects);
        var root = BuildObject(ctx, doc.Root, parent, "");
        // The root must be listed before the queue runs, since a path in the template may start
        // with the root's own name.
        ctx.Roots.Add(root);
        LoadTrace.Enter(LoadPhase.References);
        foreach (var d in ctx.Deferred) d();
        LoadTrace.Enter(outer);
        return root;
    }

    /// <summary>
    /// Builds one object and all below it, either from a template that the node then changes or
    /// from nothing. Both ways end in ApplyObjectKeys, which recurses into the children.
    /// </summary>
    private static GameObject BuildObject(BuildContext ctx, JsonElement node, Transform? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
            throw new ContentException(ctx.Document.File + ": " + (parentPath.Length == 0 ? "(root)" : parentPath) + ": an object must be a JSON object");
        // A missing name, or one that is not text, becomes "Object". The path made from it serves
        // messages only: a "Title" under "LevelUI/Panel" reads "LevelUI/Panel/Title".
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        string where = ctx.Document.File + ": " + path;
        // BuildObjectList handles these keys in a scene's or rig's own list, so a node that still
        // has one here is a nested child or the root of a template.
        if (node.TryGetProperty("override", out _) || node.TryGetProperty("remove", out _))
            throw new ContentException(where + ": only a scene's own list may override or remove an object, and only one its rig brings");

        GameObject go;
        if (node.TryGetProperty("template", out var templateName))
        {
            if (templateName.ValueKind != JsonValueKind.String) throw new ContentException(where + ": template: expected a template name");
            // The outermost file has depth 0, so 17 templates can nest and a "template" key inside
            // the 17th is refused. This stops a template that includes itself before the stack
            // runs out.
            if (ctx.TemplateDepth > 16) throw new ContentException(where + ": templates nest too deeply (a template includes itself?)");
            var outer = LoadTrace.Enter(LoadPhase.TemplateFiles);
            var tdoc = ctx.World.Content.LoadTemplateDocument(templateName.GetString()!);
            LoadTrace.Enter(outer);
            var tctx = new BuildContext { World = ctx.World, Document = tdoc, Scene = ctx.Scene, TemplateDepth = ctx.TemplateDepth + 1 };
            // The template is built in full first, with its root directly under this node's
            // parent. The node's own keys are applied afterwards and so win over the template's.
            go = BuildObject(tctx, tdoc.Root, parent, "");
            tctx.Roots.Add(go);
            // The template's references are not resolved here, because they may point at objects
            // of the outer file that are not built yet.
            ctx.Deferred.AddRange(tctx.Deferred);
            // Without this test a node that gives no name would rename the template's root to
            // "Object".
            if (node.TryGetProperty("name", out _)) go.Name = name;
        }
        else
        {
            go = ctx.World.CreateUnderConstruction(name, ctx.Scene, parent);
        }

        ApplyObjectKeys(ctx, go, node, path);
        return go;
    }

    /// <summary>Applies an object's keys to an object just built from it, or to an inherited one it overrides.</summary>
    private static void ApplyObjectKeys(BuildContext ctx, GameObject go, JsonElement node, string path)
    {
        string where = ctx.Document.File + ": " + path;
        // All keys are checked before the first is applied, so an unknown key leaves the object
        // untouched. The keys are then applied in the fixed order below, whatever their order in
        // the file: components come before "set", and "set" before children.
        foreach (var prop in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(prop.Name))
                throw new ContentException(where + ": unknown key \"" + prop.Name + "\"");
        }
        if (node.TryGetProperty("tag", out var tag)) go.Tag = ReadString(tag, where, "tag");
        if (node.TryGetProperty("layer", out var layer)) go.Layer = ReadLayer(ctx, layer, where);
        // The cast needs no null check, because Convert returns null only for types that allow it
        // and throws for a bad Vector2 or float.
        if (node.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = (Vector2)Convert(ctx, pos, typeof(Vector2), where, "position", go)!;
        if (node.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = (float)Convert(ctx, rot, typeof(float), where, "rotation", go)!;
        // A single number scales both axes, so 2 means [2, 2]; otherwise both are given as a
        // vector.
        if (node.TryGetProperty("scale", out var scale))
            go.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector2(Finite(scale, where, "scale"))
                : (Vector2)Convert(ctx, scale, typeof(Vector2), where, "scale", go)!;
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(where + ": active: expected true or false");
            go.SetActive(active.GetBoolean());
        }

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(where + ": components: expected a list");
            // These are built in addition to the components a template or rig already gave; to
            // change one of those, a file uses "set".
            foreach (var cspec in comps.EnumerateArray()) BuildComponent(ctx, go, cspec, where);
        }

        // Overrides of settings on components that a template brought: { "set": { "TypeName": { "field": value } } }
        if (node.TryGetProperty("set", out var set))
        {
            if (set.ValueKind != JsonValueKind.Object) throw new ContentException(where + ": set: expected an object");
            foreach (var byType in set.EnumerateObject())
            {
                // As the node's own components are in place by now, "set" can reach them as well
                // as inherited ones.
                var target = FindComponentByTypeName(go, byType.Name)
                    ?? throw new ContentException(where + ": set: the object has no component " + byType.Name);
                var outer = LoadTrace.Enter(LoadPhase.Fields);
                // Fields not named keep their values. "type" is no exception here, since the
                // component already exists and its type cannot change.
                ApplyFields(ctx, target, byType.Value, where + ": " + byType.Name, go, allowType: false);
                LoadTrace.Enter(outer);
            }
        }

        // A child that names one the object already had (from its template or rig) changes that child.
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(where + ": children: expected a list");
            // The children are listed before the loop adds new ones, so a new child is not
            // mistaken for an inherited one: two new entries named "Coin" make two objects. For an
            // object without a template or rig the list is empty on its first pass, and each entry
            // is built.
            var inherited = new List<GameObject>(go.Transform.ChildCount);
            for (int i = 0; i < go.Transform.ChildCount; i++) inherited.Add(go.Transform.GetChild(i).GameObject);
            foreach (var child in children.EnumerateArray())
            {
                var existing = Inherited(child, inherited);
                if (existing != null) ApplyObjectKeys(ctx, existing, child, path + "/" + existing.Name);
                else BuildObject(ctx, child, go.Transform, path);
            }
        }
    }

    private static Component? FindComponentByTypeName(GameObject go, string typeName)
    {
        // The name of a base class matches too, up to but not including Component, so "set" can
        // address a component by a shared base. With several matches the first in the object's
        // list is taken. Only simple class names are compared.
        foreach (var c in go.Components)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }

    /// <summary>
    /// Creates a component, fills its settings, checks them, and attaches it to the object last, so
    /// one that fails a check is not attached.
    /// </summary>
    private static void BuildComponent(BuildContext ctx, GameObject go, JsonElement cspec, string where)
    {
        if (cspec.ValueKind != JsonValueKind.Object || !cspec.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(where + ": components: each component needs a \"type\"");
        string typeName = typeEl.GetString()!;
        if (!ctx.World.Content.Components.TryGet(typeName, out var type))
            throw new ContentException(where + ": unknown component \"" + typeName + "\"");
        Component component;
        var outer = LoadTrace.Enter(LoadPhase.Components);
        // Reflection wraps an exception from the constructor in a TargetInvocationException, so
        // the message is taken from the inner one.
        try { component = (Component)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException e)
        {
            throw new ContentException(where + ": " + typeName + ": could not be created: " + e.InnerException?.Message, e);
        }
        LoadTrace.Enter(LoadPhase.Fields);
        ApplyFields(ctx, component, cspec, where + ": " + typeName, go, allowType: true);
        LoadTrace.Enter(LoadPhase.Components);
        // What counts is whether the key stands in the file, not its value: an empty scene name
        // passes, as a stated choice of no scene, while leaving the key out fails.
        foreach (var (name, member) in MemberCache.RequiredOf(type))
            if (member.SceneName is { Required: true } && !cspec.TryGetProperty(name, out _))
                throw new ContentException(where + ": " + typeName + ": " + name + ": missing; it names the scene this one needs (\"\" for none)");
            else if (member.Required && !cspec.TryGetProperty(name, out _))
                throw new ContentException(where + ": " + typeName + ": " + name + ": missing; the component needs it");
        // The check runs after plain settings are set but before references are, so CheckSettings
        // must not rely on fields that name objects or components; those are still waiting in
        // Deferred.
        if (component is IContentCheck check && check.CheckSettings(ctx.World.Content) is { } problem)
            throw new ContentException(where + ": " + typeName + ": " + problem);
        go.AddComponent(component);
        LoadTrace.Enter(outer);
    }

    /// <summary>
    /// Sets the members of a component, or of a settings object nested in one, from a JSON object.
    /// The owner is the game object that relative paths such as "./A" start from.
    /// </summary>
    private static void ApplyFields(BuildContext ctx, object target, JsonElement node, string where, GameObject owner, bool allowType)
    {
        var members = MemberCache.For(target.GetType());
        foreach (var prop in node.EnumerateObject())
        {
            // Each read of a property's name makes a new string.
            string name = prop.Name;
            if (allowType && name == "type") continue;
            if (name == "comment") continue;
            if (!members.TryGetValue(name, out var member))
                throw new ContentException(where + ": unknown field \"" + name + "\"");
            // MemberCache lists public members that are not settings as well, so that this message
            // can tell them apart from a misspelt name.
            if (!member.IsSetting)
                throw new ContentException(where + ": " + name + ": is run-time state, not a setting");
            string fieldWhere = where;
            var value = prop.Value;
            if (member.IsReference)
            {
                // The target may not exist yet, so the value is not even checked here; a wrong
                // path is reported when the queue runs.
                Defer(ctx, member, target, value, fieldWhere, name, owner);
                continue;
            }
            var converted = Convert(ctx, value, member.Type, fieldWhere, name, owner);
            // The test depends on the document that holds the value, not on the scene being built.
            // A template from the content folder may therefore name a scene even when a level file
            // uses it, but the level file may not give that field itself through "set". The value
            // does not matter: an empty name is refused too.
            if (member.SceneName != null && ctx.Document.Outside)
                throw new ContentException(fieldWhere + ": " + name + ": names a scene, which a level file may not do");
            if (member.SceneName != null) CheckSceneNames(ctx, converted, fieldWhere + ": " + name);
            // A property setter may reject the value; reflection wraps its exception, and the
            // inner message is the useful one.
            try { member.Set(target, converted); }
            catch (TargetInvocationException e)
            {
                throw new ContentException(fieldWhere + ": " + name + ": " + (e.InnerException?.Message ?? e.Message), e);
            }
        }
    }

    // Apart, so that only references pay for the closure.
    private static void Defer(BuildContext ctx, MemberCache.Member member, object target, JsonElement value, string where, string field, GameObject owner) =>
        ctx.Deferred.Add(() => member.Set(target, ResolveReference(ctx, value, member.Type, where, field, owner, member.Required)));

    /// <summary>
    /// Takes a single name or a list of names. An empty name means no scene and passes, and a null
    /// is neither text nor a list and passes as well.
    /// </summary>
    private static void CheckSceneNames(BuildContext ctx, object? value, string where)
    {
        if (value is string name)
        {
            if (name.Length > 0 && !ctx.World.Content.SceneExists(name)) throw new ContentException(where + ": no scene \"" + name + "\"");
            return;
        }
        if (value is IEnumerable<string> names)
            foreach (var n in names) CheckSceneNames(ctx, n, where);
    }

    /// <summary>A number that fits the type: a float's range is far smaller than JSON's, and infinity or NaN breaks every tween and body it reaches.</summary>
    private static float Finite(JsonElement v, string where, string field)
    {
        // GetSingle gives infinity for a number beyond a float's range, such as 1e40, instead of
        // throwing, so the result has to be tested.
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new ContentException(where + ": " + field + ": " + v.GetRawText() + " is too big for a number here");
        return f;
    }

    /// <summary>
    /// MemberCache asks this once while listing a type's members, and the answer decides whether
    /// ApplyFields sets a member at once or defers it.
    /// </summary>
    internal static bool IsReference(Type t)
    {
        if (t == typeof(GameObject) || t == typeof(Scenes.Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        // An interface names the component that offers it (a seam served by an object of the scene).
        if (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t)) return true;
        // A list counts as a reference when its elements do: List<Transform> is deferred, int[] is
        // set at once.
        var element = ElementType(t);
        return element != null && IsReference(element);
    }

    /// <summary>
    /// Only arrays and List&lt;T&gt; itself count as lists; for other collection types, such as
    /// IReadOnlyList&lt;T&gt;, this gives null.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Runs from the queue, with the context of the document the path was written in. It returns a
    /// game object, its transform or one of its components, as the member's type asks, or a list of
    /// these.
    /// </summary>
    private static object? ResolveReference(BuildContext ctx, JsonElement value, Type type, string where, string field, GameObject owner, bool required = false)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return required ? throw new ContentException(where + ": " + field + ": null; the component needs it") : null;
        var element = ElementType(type);
        if (element != null)
        {
            if (value.ValueKind != JsonValueKind.Array) throw new ContentException(where + ": " + field + ": expected a list of object paths");
            // The element type is known only at run time, so the list is made by reflection. An
            // array is copied from it at the end.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in value.EnumerateArray()) list.Add(ResolveReference(ctx, item, element, where, field, owner));
            if (!type.IsArray) return list;
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (value.ValueKind != JsonValueKind.String) throw new ContentException(where + ": " + field + ": expected an object path");
        string path = value.GetString()!;
        // The file's own objects are tried before the world, so a name used in both means the one
        // nearer to the reference.
        var go = FindInDocument(ctx, owner, path) ?? ctx.World.Find(path)
            ?? throw new ContentException(where + ": " + field + ": no object \"" + path + "\"");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Scenes.Transform)) return go.Transform;
        return go.GetComponent(type) ?? throw new ContentException(where + ": " + field + ": \"" + path + "\" has no " + type.Name);
    }

    /// <summary>"." is the object itself, "./A/B" is below it; other paths start at the file's roots, then its template root.</summary>
    private static GameObject? FindInDocument(BuildContext ctx, GameObject owner, string path)
    {
        if (path == ".") return owner;
        if (path.StartsWith("./", StringComparison.Ordinal)) return owner.Transform.Find(path[2..])?.GameObject;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        // A bare name takes the first root called that. For "LevelUI/Panel" each root named
        // "LevelUI" is searched for "Panel", so a root without it does not end the search.
        foreach (var root in ctx.Roots)
        {
            if (root.Name != first) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        // Here the whole path is looked up below the owner's root, so it does not begin with that
        // root's name. The scene is searched last.
        var ownerRoot = owner.Transform.Root;
        var below = ownerRoot.Find(path);
        if (below != null) return below.GameObject;
        return ctx.Scene.Find(path);
    }

    private static int ReadLayer(BuildContext ctx, JsonElement layer, string where)
    {
        // A number is used as the layer index as it stands; text is looked up in the layer table,
        // where -1 means no such name.
        if (layer.ValueKind == JsonValueKind.Number) return layer.GetInt32();
        if (layer.ValueKind == JsonValueKind.String)
        {
            int i = ctx.World.Content.Layers.IndexOf(layer.GetString()!);
            if (i < 0) throw new ContentException(where + ": layer: unknown layer \"" + layer.GetString() + "\"");
            return i;
        }
        throw new ContentException(where + ": layer: expected a layer name");
    }

    private static string ReadString(JsonElement e, string where, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(where + ": " + field + ": expected text");

    /// <summary>
    /// Turns a JSON value into an object of the member's type, calling itself for list items and
    /// ApplyFields for nested settings objects. It returns null only for a JSON null where the type
    /// is nullable, text, a template or a nested settings class; other mismatches throw.
    /// </summary>
    private static object? Convert(BuildContext ctx, JsonElement v, Type type, string where, string field, GameObject? owner)
    {
        string Bad(string expected) => where + ": " + field + ": expected " + expected + ", found " + Describe(v);
        // A type such as float? accepts null and is then treated as float, so the cases below need
        // not know about nullable types.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        try
        {
            if (type == typeof(float)) return v.ValueKind == JsonValueKind.Number ? Finite(v, where, field) : throw new ContentException(Bad("a number"));
            if (type == typeof(double))
            {
                if (v.ValueKind != JsonValueKind.Number) throw new ContentException(Bad("a number"));
                double d = v.GetDouble();
                return double.IsFinite(d) ? d : throw new ContentException(where + ": " + field + ": " + v.GetRawText() + " is too big for a number here");
            }
            // TryGetInt32 fails on fractions and on overflow, so 1.5 and 3000000000 are both
            // refused here; the second fits a long and passes the next case.
            if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new ContentException(Bad("a whole number"));
            if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw new ContentException(Bad("a whole number"));
            if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ContentException(Bad("true or false"));
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind == JsonValueKind.Null ? null : throw new ContentException(Bad("text"));
            if (type.IsEnum)
            {
                // TryParse also accepts digits and comma-separated names in text, so IsDefined is
                // needed to refuse a result that no member has. A JSON number takes the next line,
                // where it is not compared with the members.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(type, ev!)) return ev;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ei)) return Enum.ToObject(type, ei);
                throw new ContentException(Bad("one of " + string.Join(", ", Enum.GetNames(type))));
            }
            if (type == typeof(Vector2))
            {
                var vector = ReadVector2(v) ?? throw new ContentException(Bad("[x, y]"));
                // The numbers are read without a range check in ReadVector2, so an overflow shows
                // up here as infinity.
                if (!float.IsFinite(vector.X) || !float.IsFinite(vector.Y)) throw new ContentException(where + ": " + field + ": " + v.GetRawText() + " is too big for a number here");
                return vector;
            }
            if (type == typeof(Color)) return ReadColor(v, ctx.World.Content.Skin)
                ?? throw new ContentException(Bad("a colour \"#rrggbb\", \"#rrggbbaa\", [r, g, b, a] or one " + InterfaceSkin.ContentPath + " names (" + string.Join(", ", ctx.World.Content.Skin.ColourNames) + ")"));
            if (type == typeof(Template))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw new ContentException(Bad("a template name"));
                string template = v.GetString()!;
                // A template is made at run time, long after the load: a wrong name must fail now.
                if (!ctx.World.Content.TemplateExists(template)) throw new ContentException(where + ": " + field + ": no template \"" + template + "\"");
                return new Template(template);
            }
            if (type == typeof(LayerMask))
            {
                // A number is taken as the bits themselves, so -1 is the same as
                // LayerMask.Everything and 4 means layer 2, not layer 4.
                if (v.ValueKind == JsonValueKind.Number) return new LayerMask(v.GetInt32());
                if (v.ValueKind == JsonValueKind.Array)
                {
                    // Each name sets its layer's bit: with the built-in names, "Water" (4) and
                    // "UI" (5) give 16 + 32 = 48. An empty list gives 0, a mask with no layers.
                    int mask = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        // An item that is not text also becomes -1, so it fails with the same
                        // message as an unknown name.
                        int li = item.ValueKind == JsonValueKind.String ? ctx.World.Content.Layers.IndexOf(item.GetString()!) : -1;
                        if (li < 0) throw new ContentException(where + ": " + field + ": unknown layer " + Describe(item));
                        mask |= 1 << li;
                    }
                    return new LayerMask(mask);
                }
                throw new ContentException(Bad("a list of layer names"));
            }
            var element = ElementType(type);
            if (element != null)
            {
                if (v.ValueKind != JsonValueKind.Array) throw new ContentException(Bad("a list"));
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                int index = 0;
                // The index goes into the field name, so a fault in the third item is reported as
                // "field[2]". Items pass through Convert again, which allows lists of lists.
                foreach (var item in v.EnumerateArray()) list.Add(Convert(ctx, item, element, where, field + "[" + index++ + "]", owner));
                if (!type.IsArray) return list;
                var array = Array.CreateInstance(element, list.Count);
                list.CopyTo(array, 0);
                return array;
            }
            // This case has to follow the list case, because List<T> is also a class with a
            // parameterless constructor.
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Object) throw new ContentException(Bad("an object"));
                var record = Activator.CreateInstance(type)!;
                // References inside the nested object are still deferred. They are set later on
                // this same instance, which works because it is a class and not a copied struct.
                ApplyFields(ctx, record, v, where + ": " + field, owner ?? ctx.Roots.FirstOrDefault()!, allowType: false);
                return record;
            }
        }
        catch (FormatException) { throw new ContentException(Bad(type.Name)); }
        // Reached when no case above fits, for instance a struct without a case of its own or a
        // class without a public parameterless constructor.
        throw new ContentException(where + ": " + field + ": values of type " + type.Name + " cannot be set from a file");
    }

    /// <summary>
    /// Accepts [x, y] or an object with "x" and "y". Another shape, such as a list of three
    /// numbers, gives null, which the caller turns into an error.
    /// </summary>
    private static Vector2? ReadVector2(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("x", out var x) && v.TryGetProperty("y", out var y)
            && x.ValueKind == JsonValueKind.Number && y.ValueKind == JsonValueKind.Number)
            return new Vector2(x.GetSingle(), y.GetSingle());
        return null;
    }

    internal static Color? ReadColor(JsonElement v, InterfaceSkin? skin = null)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            // Text without "#" is a colour name and needs a skin; with no skin, or a name it
            // lacks, the result is null.
            if (!text.StartsWith('#')) return skin != null && skin.TryGetColour(text, out var named) ? named : null;
            return ParseColor(text);
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1, so three numbers give an opaque colour. The parts run from 0 to
            // 1, not to 255: [1, 0.5, 0] is orange.
            float[] c = { 1, 1, 1, 1 };
            for (int i = 0; i < v.GetArrayLength(); i++)
            {
                if (v[i].ValueKind != JsonValueKind.Number) return null;
                c[i] = v[i].GetSingle();
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        return null;
    }

    public static Color? ParseColor(string text)
    {
        // Seven characters are "#" and six digits, nine add alpha. The length is tested first, so
        // text[0] is not read from an empty string.
        if (text.Length is not (7 or 9) || text[0] != '#') return null;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex)) return null;
        // Six digits are moved up to make room for full alpha: "#FF8000" parses as 0x00FF8000 and
        // becomes 0xFF8000FF, which the next line splits into 255, 128, 0 and 255.
        if (text.Length == 7) hex = (hex << 8) | 0xFF;
        return new Color((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
    }

    /// <summary>
    /// Gives the "found ..." part of a message. Lists and objects are only named by kind, so a
    /// large value does not fill the message.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + v.GetString() + "\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
