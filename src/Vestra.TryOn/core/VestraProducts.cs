namespace karvane.vestra;

/// <summary>
/// The product kinds. The member names double as text: scene object names of loaded controllers,
/// stems of controller template keys and, with "Command", the names of the command components.
/// </summary>
public enum VestraProducts
{
    VestraEarring = 0,
    VestraEyewear = 1,
    VestraRing = 2,
    VestraWatch = 3,
}
