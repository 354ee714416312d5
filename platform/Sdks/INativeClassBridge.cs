namespace Platform.Sdks;

/// <summary>The platform's bridge to native classes: static operations of a class looked up by name.</summary>
public interface INativeClassBridge
{
    /// <summary>A handle of the named class; an unknown name gives a handle whose calls warn and do nothing.</summary>
    INativeClass GetClass(string className);
}

/// <summary>A native class's static side.</summary>
public interface INativeClass
{
    string Name { get; }

    /// <summary>Calls a static operation without arguments. Never throws.</summary>
    void CallStatic(string method);
}
