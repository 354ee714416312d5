/*
 * Supplies bound methods, properties and fields whose order, visibility and types exercise the
 * command scan's rules. The scan tests compare the resulting groups and labels exactly, so adding,
 * renaming or regrouping a member here changes what they must expect. The editor fixtures also
 * record their arguments in Calls, so a test can see which values a command was invoked with.
 */
using com.Orvane.InGameConsole;

namespace DevConsole.Tests.Fixtures;

// The bound members of this test assembly: the scan tests walk this assembly alone.

public enum Flavour { Sweet, Sour, Bitter }

[Flags]
public enum Marks { None = 0, A = 1, B = 2 }

/// <summary>
/// Declared before AFixtureEditors but sorted after it by name, so a scan in source order would
/// give a different result.
/// </summary>
public static class ZFixtureCommands
{
    /// <summary>
    /// Shares the group Mixed with the method below, which must be listed first although it is
    /// declared second.
    /// </summary>
    [InGameConsoleBindProperty("Prop First", "Mixed")]
    public static int PropDeclaredFirst { get; set; } = 3;

    [InGameConsoleBindMethod("Method After Prop", "Mixed")]
    internal static void MethodDeclaredSecond() { }

    /// <summary>
    /// Two attributes make two commands from one method, and the groups differ only in case, so
    /// they must stay separate.
    /// </summary>
    [InGameConsoleBindMethod("Twice A", "Abc")]
    [InGameConsoleBindMethod("Twice B", "abc")]
    private static void Twice() { }

    [InGameConsoleBindProperty("Only Props", "PropsOnly")]
    public static string Text { get; private set; } = "t";

    [InGameConsoleBindProperty("Null Getter", "PropsOnly")]
    public static string? Nothing => null;
}

public sealed class InstanceHolder
{
    [InGameConsoleBindMethod("Instance", "Abc")]
    public void InstanceMethod() { }
}

public static class AFixtureEditors
{
    public static readonly List<object?[]> Calls = new();

    /// <summary>
    /// Mixes parameters with and without defaults; plain defaults to the zero member, Sweet, which
    /// differs from flavour's explicit Sour.
    /// </summary>
    [InGameConsoleBindMethod("Editors", "Editors")]
    public static void Editors(int number, string? text = null, Flavour flavour = Flavour.Sour, Flavour plain = default, Uri? unsupported = null, float ratio = 2.5f)
        => Calls.Add([number, text, flavour, plain, unsupported, ratio]);

    [InGameConsoleBindMethod("No Default Enum", "Editors")]
    public static void NoDefault(Flavour flavour, bool flag) => Calls.Add([flavour, flag]);

    [InGameConsoleBindField("Bool Field", "Fields")] public static bool BoolField = true;
    [InGameConsoleBindField("Int Field", "Fields")] public static int IntField = 42;
    [InGameConsoleBindField("Float Field", "Fields")] public static float FloatField = 0.5f;
    [InGameConsoleBindField("String Field", "Fields")] public static string StringField = "hello";
    [InGameConsoleBindField("Enum Field", "Fields")] public static Flavour EnumField = Flavour.Bitter;
    [InGameConsoleBindField("Flags Field", "Fields")] public static Marks FlagsField = Marks.B;
    [InGameConsoleBindField("Uri Field", "Fields")] public static Uri? UriField;
}
