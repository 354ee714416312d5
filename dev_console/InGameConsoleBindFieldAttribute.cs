namespace com.Orvane.InGameConsole;

/// <summary>Offers a static field of any visibility in the console's commands panel.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindFieldAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;
    public string Group => _group;
}
