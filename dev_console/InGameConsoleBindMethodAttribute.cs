namespace com.Orvane.InGameConsole;

/// <summary>Offers a static method of any visibility in the console's commands panel.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindMethodAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;
    public string Group => _group;
}
