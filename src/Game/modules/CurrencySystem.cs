using Engine;

namespace Game.Modules;

/// <summary>Integer balances of currency kinds in the saved store; every change is announced on the event bus.</summary>
public static class CurrencySystem
{
    public const string SavePrefix = "currency_type_";

    public static string GetTypeKeyPref(int type) => SavePrefix + type;

    public static int GetCurrency(int type) => KeyValueStore.GetInt(GetTypeKeyPref(type), 0);

    public static void SetCurrency(int type, int amount)
    {
        KeyValueStore.SetInt(GetTypeKeyPref(type), amount);
        EventManager.Instance.TriggerEvent(new OnCurrencyChange { type = type, amount = 0, total = amount });
    }

    public static void AddCurrency(int type, int amount)
    {
        int total = GetCurrency(type) + amount;
        KeyValueStore.SetInt(GetTypeKeyPref(type), total);
        EventManager.Instance.TriggerEvent(new OnCurrencyChange { type = type, amount = amount, total = total });
    }

    public static void WithDraw(int type, int amount, Action<bool> OnWithdrawCompleted = null)
    {
        bool ok = GetCurrency(type) >= amount;
        if (ok) AddCurrency(type, -amount);
        OnWithdrawCompleted?.Invoke(ok);
    }

    public static bool IsEnoughCurrency(int type, int amount) => GetCurrency(type) >= amount;
}
