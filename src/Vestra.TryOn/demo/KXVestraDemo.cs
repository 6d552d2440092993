using Vestra.Engine.Scene;

/// <summary>A placeholder demo component.</summary>
public class KXVestraDemo : Behaviour
{
    public IEnumerator LoadVestraEarring()
    {
        yield return null;
    }
}
