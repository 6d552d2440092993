/*
 * Selects a record's text prefix and its console stream.
 */
namespace Vestra.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
    Exception,
}
