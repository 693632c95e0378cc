using System.Collections.Concurrent;
using System.Reflection;

namespace Gorvale.Engine.Content;

/// <summary>
/// The members of a type that content files name: the [Setting] fields and properties, which they may set,
/// and the other public ones, which they may not (run-time state), so the error can say which it is.
/// </summary>
internal static class MemberCache
{
    internal sealed class Member
    {
        public required Type Type;
        public required Action<object, object?> Set;
        public required bool IsSetting;
        /// <summary>Set when the member names a scene (see <see cref="SceneNameAttribute"/>).</summary>
        public SceneNameAttribute? SceneName;
        /// <summary>The file building the component must give it (see <see cref="SettingAttribute.Required"/>).</summary>
        public bool Required;
        /// <summary>Names an object or component, so it is set once the whole file exists.</summary>
        public bool IsReference;
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Cache = new();

    public static Dictionary<string, Member> For(Type type) => Cache.GetOrAdd(type, Build);

    private static readonly ConcurrentDictionary<Type, KeyValuePair<string, Member>[]> Required = new();

    /// <summary>The members a file must give: checked for every component built, so kept apart from the many that need nothing.</summary>
    public static KeyValuePair<string, Member>[] RequiredOf(Type type) =>
        Required.GetOrAdd(type, t => For(t).Where(p => p.Value.Required || p.Value.SceneName is { Required: true }).ToArray());

    private static Dictionary<string, Member> Build(Type type)
    {
        var result = new Dictionary<string, Member>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || result.ContainsKey(f.Name) || f.Name.Contains('<')) continue;
                bool setting = f.GetCustomAttribute<SettingAttribute>() != null;
                if (!setting && !f.IsPublic) continue;
                if (setting && f.IsInitOnly) throw new InvalidOperationException(t.Name + "." + f.Name + " is read-only and cannot be a setting");
                var field = f;
                result[f.Name] = new Member { Type = f.FieldType, IsReference = SceneBuilder.IsReference(f.FieldType), Set = (o, v) => field.SetValue(o, v), IsSetting = setting, SceneName = f.GetCustomAttribute<SceneNameAttribute>(), Required = f.GetCustomAttribute<SettingAttribute>()?.Required == true };
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (result.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
                bool setting = p.GetCustomAttribute<SettingAttribute>() != null;
                var setter = p.GetSetMethod(nonPublic: setting);
                if (!setting && (p.GetGetMethod() == null || p.DeclaringType == typeof(Scenes.Component))) continue;
                if (setting && setter == null) throw new InvalidOperationException(t.Name + "." + p.Name + " has no setter and cannot be a setting");
                var prop = p;
                result[p.Name] = new Member
                {
                    Type = p.PropertyType,
                    IsReference = SceneBuilder.IsReference(p.PropertyType),
                    Set = (o, v) => prop.SetValue(o, v),
                    IsSetting = setting,
                    SceneName = p.GetCustomAttribute<SceneNameAttribute>(),
                    Required = p.GetCustomAttribute<SettingAttribute>()?.Required == true,
                };
            }
        }
        return result;
    }
}
