using karvane.vestra;

/// <summary>The command component that reports detection changes of ring try-ons.</summary>
public class KXVestraRingCommand : KXVestraCommand
{
    public override VestraProducts GetVestraItem() => VestraProducts.VestraRing;
}
