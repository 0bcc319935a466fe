using Engine;

namespace Game.Modules;

/// <summary>
/// Integer balances of currency kinds in the saved store; every change is announced on the event bus.
/// A balance the store could not write is kept for the session and written again at the next change
/// or save point, so the player never sees coins vanish because the disk refused them.
/// </summary>
public static class CurrencySystem
{
    public const string SavePrefix = "currency_type_";

    static readonly Dictionary<int, int> unsaved = new();

    static CurrencySystem() => EngineStatics.RegisterReset(unsaved.Clear);

    public static string GetTypeKeyPref(int type) => SavePrefix + type;

    public static int GetCurrency(int type) => unsaved.TryGetValue(type, out var v) ? v : KeyValueStore.GetInt(GetTypeKeyPref(type), 0);

    public static void SetCurrency(int type, int amount)
    {
        Store(type, amount);
        EventManager.Instance.TriggerEvent(new OnCurrencyChange { type = type, amount = 0, total = amount });
    }

    public static void AddCurrency(int type, int amount)
    {
        int total = (int)Math.Clamp((long)GetCurrency(type) + amount, int.MinValue, int.MaxValue);
        Store(type, total);
        EventManager.Instance.TriggerEvent(new OnCurrencyChange { type = type, amount = amount, total = total });
    }

    public static void WithDraw(int type, int amount, Action<bool> OnWithdrawCompleted = null)
    {
        bool ok = GetCurrency(type) >= amount;
        if (ok) AddCurrency(type, -amount);
        OnWithdrawCompleted?.Invoke(ok);
    }

    public static bool IsEnoughCurrency(int type, int amount) => GetCurrency(type) >= amount;

    /// <summary>Tries again to write the balances the store refused; true when none is left unsaved.</summary>
    public static bool SaveUnsaved()
    {
        foreach (var (type, amount) in unsaved.ToArray()) Store(type, amount);
        return unsaved.Count == 0;
    }

    static void Store(int type, int amount)
    {
        if (KeyValueStore.SetInt(GetTypeKeyPref(type), amount)) unsaved.Remove(type);
        else unsaved[type] = amount;
    }
}
