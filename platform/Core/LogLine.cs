using System.Globalization;

namespace Platform.Core;

/// <summary>
/// A sink's line under construction, in a buffer kept by the sink and used under its lock, so that a line
/// is written without a string of its own.
/// </summary>
internal sealed class LogLine
{
    private static readonly string[] LevelNames = Enum.GetNames<LogLevel>();
    private char[] _chars = new char[256];
    private int _length;

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public LogLine Clear()
    {
        _length = 0;
        return this;
    }

    public LogLine Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    /// <summary>The level's name, as its ToString gives it.</summary>
    public LogLine Append(LogLevel level) =>
        Append((uint)level < (uint)LevelNames.Length ? LevelNames[(int)level] : level.ToString());

    /// <summary>"yyyy-MM-dd HH:mm:ss.fff", invariant.</summary>
    public LogLine AppendTime(DateTime time)
    {
        Ensure(32);
        if (!time.TryFormat(_chars.AsSpan(_length), out int written, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            return Append(time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        _length += written;
        return this;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _chars.Length) return;
        Array.Resize(ref _chars, System.Math.Max(_chars.Length * 2, _length + more));
    }
}
