/*
 * Lists an object's public instance members by reflection and formats them as text for the log.
 * Members are sorted by metadata token because reflection itself promises no order.
 */
using System.Reflection;
using System.Text;
using Platform.Core;

namespace com.orvane.sdk.utilities;

public static class ReflectionUtilities
{
    /// <summary>The public instance fields of the object's run-time type, in declaration order.</summary>
    public static FieldInfo[] GetFields(object obj) =>
        obj.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    public static void LogAllFields(object obj, Type type) => Log.Info(DescribeAllFields(obj, type));

    /// <summary>
    /// The passed type, not the object's own, selects the members, so obj must be an instance of
    /// it. A field Level holding 3 prints as "|-Level : 3 ".
    /// </summary>
    internal static string DescribeAllFields(object obj, Type type)
    {
        var sb = new StringBuilder();
        sb.Append('\n').Append('+').Append(type.Name).Append(" :").Append('\n');
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
            sb.Append(System.FormattableString.Invariant($"|-{f.Name} : {f.GetValue(obj)} ")).Append('\n');
        // Indexers are left out because GetValue would need index arguments for them. Getters
        // really run here, with any side effects they have.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0).OrderBy(p => p.MetadataToken))
            sb.Append(System.FormattableString.Invariant($"|-{p.Name} : {p.GetValue(obj)} ")).Append('\n');
        return sb.ToString();
    }
}
