namespace Vestra.Device.Scenarios;

/// <summary>A time span [From, To) in seconds during which the subject is out of the camera's view.</summary>
public sealed record ScenarioInterval(float From, float To)
{
    public bool Contains(float time) => time >= From && time < To;
}
