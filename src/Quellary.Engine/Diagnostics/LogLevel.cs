/*
 * Severity passed with each log line; Log counts warnings and errors.
 */
namespace Quellary.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
