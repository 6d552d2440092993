namespace karvane.vestra;

/// <summary>Completion code of a command, sent to the host as a 32-bit integer. 3 and 4 are not assigned.</summary>
public enum KXVestraExceptionCode
{
    NoException = 0,
    Unknown = 1,
    UnknownCommand = 2,
    Catalog = 5,
    Bundle = 6,
}
