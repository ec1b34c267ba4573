namespace Dragstrip.Game.Data;

/// <summary>The money of a new or reset player.</summary>
public class StartingCurrencyData
{
    public int cashAmount;
    public int premiumAmount;
    public int versusAmount;
}
