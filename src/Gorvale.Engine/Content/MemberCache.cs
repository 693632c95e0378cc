using System.Collections.Concurrent;
using System.Reflection;

namespace Gorvale.Engine.Content;

/// <summary>The settable members of a type that content files may fill: public fields and setters, and [Setting] members.</summary>
internal static class MemberCache
{
    internal sealed class Member
    {
        public required Type Type;
        public required Action<object, object?> Set;
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Cache = new();

    public static Dictionary<string, Member> For(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, Member> Build(Type type)
    {
        var result = new Dictionary<string, Member>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || result.ContainsKey(f.Name)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SettingAttribute>() == null) continue;
                if (f.Name.Contains('<')) continue;
                var field = f;
                result[f.Name] = new Member { Type = f.FieldType, Set = (o, v) => field.SetValue(o, v) };
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (result.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
                var setter = p.GetSetMethod(nonPublic: p.GetCustomAttribute<SettingAttribute>() != null);
                if (setter == null) continue;
                if (!setter.IsPublic && p.GetCustomAttribute<SettingAttribute>() == null) continue;
                if (p.DeclaringType == typeof(Scenes.Component)) continue;
                var prop = p;
                result[p.Name] = new Member { Type = p.PropertyType, Set = (o, v) => prop.SetValue(o, v) };
            }
        }
        return result;
    }
}
