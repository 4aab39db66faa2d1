using Kestrune.Engine;

namespace Kestrune;

/// <summary>The icon of one currency type, placed on the currency manager's object.</summary>
public class CurrencyItem : KRBehaviour
{
    public CurrencyManager.CurrencyType currencyType;
    public Sprite? iconCurrency;
}
