using karvane.vestra;

/// <summary>The command component that reports detection changes of earring try-ons.</summary>
public class KXVestraEarringCommand : KXVestraCommand
{
    public override VestraProducts GetVestraItem() => VestraProducts.VestraEarring;
}
