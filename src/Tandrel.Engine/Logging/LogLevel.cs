/*
 * Decides whether a line gets the debug format and its trace level name.
 */
namespace Tandrel.Engine.Logging;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
}
