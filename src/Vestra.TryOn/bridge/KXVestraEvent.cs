namespace karvane.vestra;

/// <summary>Try-on events. No notice carries these numbers (each event has a method of its own); 1 is not assigned.</summary>
public enum KXVestraEvent
{
    Initialized = 0,
    Detected = 2,
    Loaded = 3,
    Unloaded = 4,
}
