/*
 * Ranks log messages; declaration order matters, as filters compare levels by value.
 */
namespace Platform.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}
