#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Globalization;
using Engine;

namespace Game.Modules;

/// <summary>
/// Integer balances of currency kinds in the saved store; every change is announced on the event bus.
/// A balance is a whole number in 0..<see cref="MaxBalance"/>: a stored one outside it (a negative
/// balance, a number past the 32-bit range, a text or a fraction written by something else) is
/// replaced the first time it is read, with a warning that names both values, and a sum past the
/// top stops at it. A balance the store could not write is kept for the session and written again
/// at the next change or save point, so the player never sees coins vanish because the disk refused them.
/// </summary>
public static class CurrencySystem
{
    public const string SavePrefix = "currency_type_";
    public const int MaxBalance = int.MaxValue;

    static readonly Dictionary<int, int> unsaved = new();
    static readonly HashSet<int> checkedKinds = new();

    static CurrencySystem() => EngineStatics.RegisterReset(() => { unsaved.Clear(); checkedKinds.Clear(); });

    public static string GetTypeKeyPref(int type) => SavePrefix + type;

    public static int GetCurrency(int type)
    {
        if (unsaved.TryGetValue(type, out var v)) return v;
        if (!checkedKinds.Contains(type)) return CheckStored(type);
        return KeyValueStore.GetInt(GetTypeKeyPref(type), 0);
    }

    public static void SetCurrency(int type, int amount)
    {
        int total = Math.Clamp(amount, 0, MaxBalance);
        Store(type, total);
        EventManager.Instance.TriggerEvent(new OnCurrencyChange { type = type, amount = 0, total = total });
    }

    public static void AddCurrency(int type, int amount)
    {
        int total = (int)Math.Clamp((long)GetCurrency(type) + amount, 0, MaxBalance);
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

    /// <summary>
    /// The stored balance of <paramref name="type"/>, checked: a value outside 0..<see cref="MaxBalance"/>
    /// is replaced by the nearest balance (a text by 0, a fraction by its whole part), logged and written back.
    /// The game checks its coins when the record loads; any other kind is checked at its first read.
    /// </summary>
    public static int CheckStored(int type)
    {
        checkedKinds.Add(type);
        var key = GetTypeKeyPref(type);
        int used;
        switch (KeyValueStore.GetStored(key))
        {
            case null: return 0;
            case long n when n >= 0 && n <= MaxBalance: return (int)n;
            case long n: used = n < 0 ? 0 : MaxBalance; break;
            case double d when double.IsFinite(d): used = (int)Math.Clamp(Math.Truncate(d), 0, MaxBalance); break;
            default: used = 0; break;
        }
        Log.Warning($"The stored balance of currency {type} ('{key}') is {Shown(KeyValueStore.GetStored(key))}, not a whole number in 0..{MaxBalance}; {used} is used.");
        Store(type, used);
        return used;
    }

    static string Shown(object stored) => stored switch
    {
        string s => "the text \"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(stored, CultureInfo.InvariantCulture),
    };

    /// <summary>Tries again to write the balances the store refused; true when none is left unsaved.</summary>
    public static bool SaveUnsaved()
    {
        foreach (var (type, amount) in unsaved.ToArray()) Store(type, amount);
        return unsaved.Count == 0;
    }

    static void Store(int type, int amount)
    {
        checkedKinds.Add(type);
        if (KeyValueStore.SetInt(GetTypeKeyPref(type), amount)) unsaved.Remove(type);
        else unsaved[type] = amount;
    }
}
