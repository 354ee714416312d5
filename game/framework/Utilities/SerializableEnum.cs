using System.Collections.Concurrent;

namespace MiniGameSystem.Utilities;

/// <summary>An enumeration value kept as its type's name and its position in that type's list of values.</summary>
[Serializable]
public sealed class SerializableEnum
{
    private static readonly ConcurrentDictionary<string, Type?> TypesByName = new(StringComparer.Ordinal);

    internal int _value;
    internal string _type = "";

    public SerializableEnum() { }

    public SerializableEnum(string type, int value)
    {
        _type = type;
        _value = value;
    }

    public static SerializableEnum From(Enum value)
    {
        Array values = Enum.GetValues(value.GetType());
        return new SerializableEnum(value.GetType().Name, Array.IndexOf(values, value));
    }

    /// <summary>The value: the member at position <see cref="_value"/> of the named enumeration type.</summary>
    public Enum ToEnum()
    {
        Type type = TypesByName.GetOrAdd(_type, FindEnumType)
                    ?? throw new InvalidOperationException($"No enumeration type is named \"{_type}\".");
        Array values = Enum.GetValues(type);
        if (_value < 0 || _value >= values.Length)
            throw new ArgumentOutOfRangeException(nameof(_value), $"{type.Name} has no value at position {_value}.");
        return (Enum)values.GetValue(_value)!;
    }

    public static implicit operator Enum(SerializableEnum value) => value.ToEnum();

    private static Type? FindEnumType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (Type t in types)
                if (t.IsEnum && (t.Name == name || t.FullName == name)) return t;
        }
        return null;
    }

    /// <summary>Editor attribute naming the field that holds the enumeration type; nothing reads it at run time.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class SerializableEnumAttribute(string targetField) : Attribute
    {
        public string FieldName { get; } = targetField;
    }
}
