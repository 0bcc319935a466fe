/*
 * Keeps a text component in step with a currency balance, rereading it on waking, on enabling and
 * on each currency event, whatever its kind.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Modules;

/// <summary>A text label showing one currency kind's balance; it refreshes on every balance change.</summary>
public class LabelCurrency : Behaviour
{
    public int type;
    public Text label;

    public override void Awake()
    {
        label = GetComponent<Text>();
        SetTextMoney();
        EventManager.Instance.AddListener<OnCurrencyChange>(OnCurrencyChanged, false);
    }

    public override void OnEnable() => SetTextMoney();

    /// <summary>
    /// This method group makes a new delegate, but it equals the one added in Awake (same target
    /// and method), so the bus finds it.
    /// </summary>
    public override void OnDestroy() => EventManager.Instance.RemoveListener<OnCurrencyChange>(OnCurrencyChanged);

    void OnCurrencyChanged(OnCurrencyChange e) => SetTextMoney();

    public virtual void SetTextMoney()
    {
        if (label != null) label.text = CurrencySystem.GetCurrency(type).ToString("N0", CultureInfo.CurrentCulture);
    }
}
