using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The typed currency store: one whole-number balance per <see cref="CurrencyType"/>, each persisted
/// under its own key, with a change event after every add or subtract. Wood is set back to zero each
/// time the store starts, so it never outlives the loaded scene.
/// </summary>
public class CurrencyManager : KRBehaviour
{
    public enum CurrencyType
    {
        None = 0,
        Wood = 1,
    }

    public const string PREFIX = "CURRENCY_";

    // One live manager and one set of listeners per world, like the rest of the registry: a new
    // world (or a test on another thread) never calls the displays of an old one.
    [ThreadStatic] private static WorldRef<CurrencyManager> _instance;
    [ThreadStatic] private static Action<CurrencyType>? _onCurrencyValueChange;
    [ThreadStatic] private static World? _listenersWorld;

    private static readonly string[] Keys = [PREFIX + "NONE", PREFIX + "WOOD"];

    /// <summary>The icon entries found on this object when it was created.</summary>
    [NotCopied] public CurrencyItem[] _currencyItems = [];

    [NotCopied] private bool _duplicate;

    /// <summary>The live manager, or null.</summary>
    public static CurrencyManager? Instance
    {
        get => _instance.Get();
        set => _instance.Set(value);
    }

    /// <summary>Raised with the changed type after each add or subtract, once the new balance is stored.</summary>
    public static event Action<CurrencyType>? onCurrencyValueChange
    {
        add
        {
            ScopeListeners();
            _onCurrencyValueChange += value;
        }
        remove
        {
            ScopeListeners();
            _onCurrencyValueChange -= value;
        }
    }

    private static void ScopeListeners()
    {
        if (_listenersWorld == World.Current) return;
        _listenersWorld = World.Current;
        _onCurrencyValueChange = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && Instance != this)
        {
            Log.Warning("A singleton can only be instantiated once!");
            _duplicate = true;
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        _currencyItems = GetComponents<CurrencyItem>();
    }

    protected override void Start()
    {
        if (_duplicate) return;
        SetCurrency(CurrencyType.Wood, 0);
        var items = _currencyItems;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] != null) AddCurrency(items[i].currencyType, 0);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance.Get() == this) Instance = null;
    }

    /// <summary>The stored key of a type: the prefix and the type's name in capitals.</summary>
    public static string KeyOf(CurrencyType type)
    {
        var i = (int)type;
        return (uint)i < (uint)Keys.Length ? Keys[i] : PREFIX + type.ToString().ToUpperInvariant();
    }

    public int GetCurrency(CurrencyType type) => ADataManager.GetInt(KeyOf(type), 0);

    /// <summary>Stores <paramref name="value"/> as it is: no clamping and no event.</summary>
    public void SetCurrency(CurrencyType type, int value) => ADataManager.SetInt(KeyOf(type), value);

    /// <summary>Adds <paramref name="value"/> (negative subtracts), never storing below zero, then raises the change event. 0 refreshes every display of the type.</summary>
    public void AddCurrency(CurrencyType type, int value) => Store(type, (long)GetCurrency(type) + value);

    /// <summary>Subtracts <paramref name="value"/>, never storing below zero, then raises the change event.</summary>
    public void SubCurrency(CurrencyType type, int value) => Store(type, (long)GetCurrency(type) - value);

    public bool CanBuy(CurrencyType type, int value) => (long)GetCurrency(type) - value >= 0;

    /// <summary>The icon of the first entry of <paramref name="ct"/>, or null (logged) when there is none.</summary>
    public Sprite? GetCurrencyIcon(CurrencyType ct)
    {
        var items = _currencyItems;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] != null && items[i].currencyType == ct) return items[i].iconCurrency;
        }
        Log.Error("There isn't currency item : " + ct + " on the currency manager component");
        return null;
    }

    // Sums are taken in 64 bits and saturate, so a huge grant cannot wrap a balance negative.
    private void Store(CurrencyType type, long balance)
    {
        ADataManager.SetInt(KeyOf(type), (int)Math.Clamp(balance, 0L, int.MaxValue));
        ScopeListeners();
        _onCurrencyValueChange?.Invoke(type);
    }
}
