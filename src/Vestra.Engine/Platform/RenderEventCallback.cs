namespace Vestra.Engine.Platform;

/// <summary>A native render-thread callback, as handed out by a native library; it receives the event id it was issued with.</summary>
public delegate void RenderEventCallback(int eventId);
