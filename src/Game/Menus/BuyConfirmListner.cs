using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Menus;

/// <summary>
/// Asks before coins are spent: the car, its price and the balance after the purchase; Yes buys,
/// No (or Esc) keeps the coins.
/// </summary>
public class BuyConfirmListner : Behaviour
{
    public Text? message;
    Action? onYes;

    /// <summary>The question the dialog asks for a car of <paramref name="price"/> with <paramref name="balance"/> coins.</summary>
    public static string Question(string car, int price, int balance)
        => $"Buy {car} for {CoinText.Of(price)} coins?\nYou will have {CoinText.Of(balance - price)} coins left.";

    /// <summary>Opens the dialog; <paramref name="yes"/> runs when the player confirms.</summary>
    public void Ask(string car, int price, int balance, Action yes)
    {
        onYes = yes;
        if (message != null) message.text = Question(car, price, balance);
        gameObject.SetActive(true);
    }

    public void OnPress_Yes()
    {
        MenuSounds.Play(s => s.buttonPress);
        var yes = onYes;
        onYes = null;
        gameObject.SetActive(false);
        yes?.Invoke();
    }

    public void OnPress_No()
    {
        MenuSounds.Play(s => s.buttonPress);
        onYes = null;
        gameObject.SetActive(false);
    }
}
