using System.Collections;

namespace Pinfall.Engine.Content;

/// <summary>
/// A checked field value that makes what an instance gets: shared immutable values, fresh arrays, lists
/// and nested objects, and references into the instance being built.
/// </summary>
internal abstract class ValuePlan
{
    /// <param name="objects">The instance's objects, in plan order.</param>
    /// <param name="offset">Where the template that wrote this value starts among them.</param>
    public abstract object? Create(GameObject[] objects, int offset);
}

/// <summary>A value every instance can share: a number, a string, an enum, a vector, a colour, an asset.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(GameObject[] objects, int offset) => Value;
}

/// <summary>An array whose items are all shared values: each instance gets a copy of the prototype.</summary>
internal sealed class CopiedArrayValue(Array prototype) : ValuePlan
{
    public override object? Create(GameObject[] objects, int offset) => prototype.Clone();
}

/// <summary>An array or list made item by item, for items that are references or nested objects.</summary>
internal sealed class CollectionValue(Type collectionType, Type itemType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(GameObject[] objects, int offset)
    {
        if (collectionType.IsArray)
        {
            Array array = Array.CreateInstance(itemType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(objects, offset), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType, items.Length)!;
        foreach (ValuePlan item in items) list.Add(item.Create(objects, offset));
        return list;
    }
}

/// <summary>A plain class or struct filled from a JSON object.</summary>
internal sealed class ObjectValue(Type type, (SettableMember Member, ValuePlan Value)[] fields) : ValuePlan
{
    public override object? Create(GameObject[] objects, int offset)
    {
        object instance = Activator.CreateInstance(type, nonPublic: true)!;
        foreach ((SettableMember member, ValuePlan value) in fields) member.Set(instance, value.Create(objects, offset));
        return instance;
    }
}

/// <summary>An object of the same template, or its transform, or one of its components.</summary>
internal sealed class ReferenceValue : ValuePlan
{
    /// <summary>Marks a reference to the game object itself rather than one of its components.</summary>
    public const int WholeObject = -1;

    /// <summary>Index of the target among the writing template's objects; set once the file is read.</summary>
    public int Target { get; set; }

    /// <summary>The component's place on the target (0 is the transform), or <see cref="WholeObject"/>.</summary>
    public int Slot { get; set; }

    public override object? Create(GameObject[] objects, int offset)
    {
        GameObject target = objects[offset + Target];
        return Slot == WholeObject ? target : target.Components[Slot];
    }
}
