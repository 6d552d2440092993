using karvane.vestra;

/// <summary>The command component that reports detection changes of watch try-ons.</summary>
public class KXVestraWatchCommand : KXVestraCommand
{
    public override VestraProducts GetVestraItem() => VestraProducts.VestraWatch;
}
