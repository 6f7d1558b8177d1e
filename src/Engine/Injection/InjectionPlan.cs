using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace BattleSandbox.Engine.Injection;

/// <summary>
/// The [Inject] members of one type (private members of base classes included), found once per type with a
/// compiled setter each, so an injection costs a lookup per member and no reflection.
/// </summary>
internal sealed class InjectionPlan
{
    public readonly record struct Slot(string Name, Type Type, bool Optional, Action<object, object> Set);

    private static readonly ConcurrentDictionary<Type, InjectionPlan> Plans = new();

    private InjectionPlan(Slot[] slots) => Slots = slots;

    public Slot[] Slots { get; }

    public static InjectionPlan For(Type type) => Plans.GetOrAdd(type, Build);

    private static InjectionPlan Build(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var slots = new List<Slot>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
                if (f.GetCustomAttribute<InjectAttribute>() is { } attr)
                    slots.Add(new Slot(f.Name, f.FieldType, attr.Optional, Setter(t, f, f.FieldType)));
            foreach (var p in t.GetProperties(flags))
                if (p.CanWrite && p.GetCustomAttribute<InjectAttribute>() is { } attr)
                    slots.Add(new Slot(p.Name, p.PropertyType, attr.Optional, Setter(t, p, p.PropertyType)));
        }
        return new InjectionPlan(slots.ToArray());
    }

    private static Action<object, object> Setter(Type owner, MemberInfo member, Type valueType)
    {
        // A compiled assignment cannot write a readonly field; reflection still can.
        if (member is FieldInfo { IsInitOnly: true } readOnly) return readOnly.SetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var place = Expression.MakeMemberAccess(Expression.Convert(target, owner), member);
        var assign = Expression.Assign(place, Expression.Convert(value, valueType));
        return Expression.Lambda<Action<object, object>>(assign, target, value).Compile();
    }
}
