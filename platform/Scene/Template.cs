namespace Platform.Scene;

/// <summary>
/// A named factory that builds a fresh object tree. Instantiate it through <see cref="World.Instantiate(Template, Transform?, bool)"/>:
/// the behaviours of the tree get Awake and OnEnable only after the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string address, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        Address = address;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Address { get; }

    internal SceneObject Build() =>
        _build() ?? throw new InvalidOperationException($"Template '{Address}' built nothing.");

    public override string ToString() => $"Template({Address})";
}
