using Content.Scenes;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Results;
using Game.Services;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The shop's free-coins panel in the running menu: its freeze, its one-press watch button and its payout.</summary>
public class ShopFreeCoinsTests
{
    static GameObject Panel => EngineHost.FindAny(FreeCoinsOfferPanel.Name);

    [Fact]
    public void The_shops_free_coins_panel_stills_the_game_after_a_moment_and_its_watch_asks_for_one_video_per_showing()
    {
        using var game = MenuPath.BootToMenu();
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));                  // the vehicle screen: the shop
        var ads = GameServicesController.Instance;
        var prefs = Toolbox.DB.prefs;

        // opened and declined at once: the pending freeze is called off
        Assert.True(game.Click(FreeCoinsOfferPanel.Opener));
        Assert.True(Panel.activeSelf);
        game.StepSeconds(0.3f);
        Assert.True(game.Click(FreeCoinsOfferPanel.Decline));
        Assert.False(Panel.activeSelf);
        game.StepSeconds(1f);
        Assert.Equal(1f, Time.timeScale);

        Assert.True(game.Click(FreeCoinsOfferPanel.Opener));
        var bonus = Panel.GetComponentInChildren<ButtonBonusCoin>();
        Assert.Contains(bonus.bonusCoin, ButtonBonusCoin.Amounts);
        var amount = EngineHost.Widget<Text>(FreeCoinsOfferPanel.Amount);
        Assert.Equal("+" + CoinAmount.Of(bonus.bonusCoin), amount.text);
        Assert.Same(amount, EngineHost.Widget<LabelCoin>(FreeCoinsOfferPanel.Amount).label);
        game.StepSeconds(0.7f);
        Assert.Equal(1f, Time.timeScale);                         // the game runs on for 0.8 s
        game.StepSeconds(0.15f);
        Assert.Equal(0f, Time.timeScale);                         // then stands still behind the offer

        int before = prefs.GoldCoins, offer = bonus.bonusCoin, asked = ads.RewardRequests;
        var once = EngineHost.Widget<UIButtonOneTouch>(FreeCoinsOfferPanel.Watch);
        Assert.True(game.Click(FreeCoinsOfferPanel.Watch));
        Assert.Equal(asked + 1, ads.RewardRequests);
        Assert.False(Panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        once.OnPointerDown(null);                                 // a second press of the same showing
        Assert.Equal(asked + 1, ads.RewardRequests);
        Assert.True(game.Click(AdPlaceholders.RewardClose));      // watched to the end
        game.Step(2);
        Assert.Equal(before + offer, prefs.GoldCoins);

        // the next showing takes its own press again
        Assert.True(game.Click(FreeCoinsOfferPanel.Opener));
        Assert.True(game.Click(FreeCoinsOfferPanel.Watch));
        Assert.Equal(asked + 2, ads.RewardRequests);
        Assert.True(game.Click(AdPlaceholders.RewardSkip));       // skipped: nothing paid
        game.Step(2);
        Assert.Equal(before + offer, prefs.GoldCoins);
        Assert.Empty(game.UnexpectedErrors);
    }
}
