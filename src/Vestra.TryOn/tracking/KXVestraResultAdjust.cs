namespace karvane.vestra;

/// <summary>A plugin's own turn of the tracker's coordinates into the module's, in place.</summary>
internal delegate void KXVestraResultAdjust<TResult>(ref TResult result) where TResult : struct;
