/*
 * Maps the names content files use to concrete component types. The constructor scans the engine's
 * own assembly, and Register adds further assemblies or single types, which has to happen before a
 * file naming them is built.
 */
using System.Reflection;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Content;

/// <summary>Component types that content files may name, by their simple class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentRegistry() { Register(typeof(Component).Assembly); }

    public void Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            // Finding the same type again passes, so an assembly may be registered twice; two
            // different types sharing a simple name stop the scan.
            if (_types.TryGetValue(t.Name, out var existing) && existing != t)
                throw new InvalidOperationException("Two component types are named " + t.Name + ": " + existing.FullName + " and " + t.FullName);
            _types[t.Name] = t;
            if (t.FullName != null) _types[t.FullName] = t;
        }
    }

    public void Register(Type type) => _types[type.Name] = type;

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);
}
