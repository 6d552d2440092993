using karvane.vestra;

/// <summary>The command component that reports detection changes of eyewear try-ons.</summary>
public class KXVestraEyewearCommand : KXVestraCommand
{
    public override VestraProducts GetVestraItem() => VestraProducts.VestraEyewear;
}
