using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pinfall.Engine.Content;

/// <summary>
/// A field or property a template may set on a component or a nested value: public instance fields,
/// public settable properties and [SerializeField] fields. The setter is compiled once per member.
/// </summary>
internal sealed class SettableMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SettableMember>> Cache = new();

    private readonly MemberInfo member;
    private Action<object, object?>? setter;

    private SettableMember(string name, Type type, MemberInfo member)
    {
        Name = name;
        Type = type;
        this.member = member;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Sets the value on <paramref name="target"/>, through the setter for a property.</summary>
    public void Set(object target, object? value) => (setter ??= CompileSetter())(target, value);

    /// <summary>Compiles the setter now, so the first instance does not pay for it.</summary>
    public void Prepare() => setter ??= CompileSetter();

    /// <summary>Settable members by exact name; the most derived declaration wins.</summary>
    public static IReadOnlyDictionary<string, SettableMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static IReadOnlyDictionary<string, SettableMember> Collect(Type type)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        // Component and EngineObject carry the object's name and tag, which a node sets itself.
        for (Type? k = type; k is not null && k != typeof(object) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                members.TryAdd(VisibleName(f.Name), new SettableMember(VisibleName(f.Name), f.FieldType, f));
            }
            foreach (PropertyInfo p in k.GetProperties(Declared))
            {
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
                members.TryAdd(p.Name, new SettableMember(p.Name, p.PropertyType, p));
            }
        }
        return members;
    }

    // "[field: SerializeField]" on an auto-property marks its hidden backing field; the file uses the property's name.
    private static string VisibleName(string fieldName)
        => fieldName.StartsWith('<') && fieldName.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? fieldName[1..fieldName.IndexOf('>')]
            : fieldName;

    private Action<object, object?> CompileSetter()
    {
        Type owner = member.DeclaringType!;
        if (owner.IsValueType)
        {
            // A compiled setter would write to a copy of a boxed struct; reflection writes into the box.
            return member is FieldInfo f ? f.SetValue : ((PropertyInfo)member).SetValue;
        }
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        Expression instance = Expression.Convert(target, owner);
        MemberExpression access = member is FieldInfo field
            ? Expression.Field(instance, field)
            : Expression.Property(instance, (PropertyInfo)member);
        BinaryExpression assign = Expression.Assign(access, Expression.Convert(value, Type));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }
}
