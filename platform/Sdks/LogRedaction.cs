namespace Platform.Sdks;

/// <summary>
/// Values that must never reach a stand-in log: each registered secret is written as "&lt;NAME&gt;" (longest
/// value first) and the per-install user id as "…" plus its last four characters.
/// </summary>
public sealed class LogRedaction
{
    private readonly List<(string Value, string Replacement)> _rules = new();
    private readonly List<byte[]> _utf8Values = new();

    public int Count => _rules.Count;

    /// <summary>Registers a secret under its key name; empty values are ignored.</summary>
    public void RegisterSecret(string name, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Add(value, "<" + name + ">");
    }

    /// <summary>Registers the user id, written masked.</summary>
    public void RegisterUserId(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return;
        Add(userId, Mask(userId));
    }

    public static string Mask(string userId) => "…" + (userId.Length <= 4 ? "" : userId[^4..]);

    public string Apply(string line)
    {
        foreach (var (value, replacement) in _rules)
            line = line.Replace(value, replacement, StringComparison.Ordinal);
        return line;
    }

    /// <summary>Whether a registered value appears in a UTF-8 line (only then does <see cref="Apply"/> change its text).</summary>
    public bool OccursIn(ReadOnlySpan<byte> utf8Line)
    {
        foreach (var value in _utf8Values)
            if (utf8Line.IndexOf(value) >= 0) return true;
        return false;
    }

    private void Add(string value, string replacement)
    {
        _rules.RemoveAll(r => r.Value == value);
        _rules.Add((value, replacement));
        _rules.Sort((a, b) => b.Value.Length.CompareTo(a.Value.Length));
        _utf8Values.Clear();
        foreach (var (v, _) in _rules) _utf8Values.Add(System.Text.Encoding.UTF8.GetBytes(v));
    }
}
