/*
 * Pages through the garage, buys jet skis and checks that the stored progress, the labels and the
 * visible objects agree. Each test seeds the settings before the menu scene starts, walks through
 * the splash and level map with ToGarage, then clicks controls by name. A jet ski's key holds 0
 * when it is owned and 1 when it is locked. The jet ski on display (BoatSelected) and the stored
 * SelectedBoat are separate: paging onto a locked one changes only the first.
 */
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend.Menu;

[Collection("Menu")]
public sealed class GarageTests
{
    // Prices of the assets: jet ski 2 costs 1500, jet ski 3 costs 4000.
    [Theory]
    // case,                         coins, owned, clicks,                               coins after, SelectedBoat, JetSki2, JetSki3, Go,    lock,  message
    [InlineData("exact balance", 1500, "", "NextBoatButton BuyButton2 BuyConfirmButton", 1500 - 1500, 2, 0, 1, true, false, false)]
    [InlineData("one coin short", 1499, "", "NextBoatButton BuyButton2", 1499, 1, 1, 1, false, true, true)]
    [InlineData("paging onto a locked jet ski", 9000, "", "NextBoatButton", 9000, 1, 1, 1, false, true, false)]
    [InlineData("buying 3 before 2", 5000, "", "PreviousBoatButton BuyButton3 BuyConfirmButton", 1000, 3, 1, 0, true, false, false)]
    [InlineData("owned jet ski on display", 0, "3", "NextBoatButton NextBoatButton", 0, 3, 1, 0, true, false, false)]
    [InlineData("paging wraps to 1", 0, "2 3", "NextBoatButton NextBoatButton NextBoatButton", 0, 1, 0, 0, true, false, false)]
    [InlineData("jet ski 1 with its key set to locked", 0, "locked1", "", 0, 1, 1, 1, true, false, false)]
    public void Display_and_purchase(string name, int coins, string owned, string clicks,
        int coinsAfter, int selected, int js2, int js3, bool go, bool lockShown, bool message)
    {
        using var f = new MenuFixture(p =>
        {
            p.SetInt(ProgressKeys.EarnedCoins, coins);
            p.SetInt(ProgressKeys.SelectedBoat, 1);
            foreach (var o in owned.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Writing 1 for jet ski 1 simulates a locked starter; the menu start must set it
                // back to 0.
                if (o == "locked1") p.SetInt(ProgressKeys.JetSki(1), 1);
                else p.SetInt(ProgressKeys.JetSki(int.Parse(o)), 0);
            }
        }, answered: true);
        f.ToGarage();
        // Order matters, and a click fails the test when its control is not active. From jet ski
        // 1, Previous wraps to 3, so "buying 3 before 2" pays 4000 of 5000 and leaves 1000.
        foreach (var c in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries)) f.Click(c);

        var m = f.Menu;
        // Assert.True is used so that a failure prints the case name.
        Assert.True(coinsAfter == f.Prefs.GetInt(ProgressKeys.EarnedCoins), name);
        Assert.Equal(coinsAfter.ToString(), m.earnedCoinsText.Text);
        Assert.Equal(selected, f.Prefs.GetInt(ProgressKeys.SelectedBoat));
        Assert.Equal(0, f.Prefs.GetInt(ProgressKeys.JetSki(1), 1));
        // The default of 1 reads a key that was never written as locked.
        Assert.Equal(js2, f.Prefs.GetInt(ProgressKeys.JetSki(2), 1));
        Assert.Equal(js3, f.Prefs.GetInt(ProgressKeys.JetSki(3), 1));
        Assert.Equal(go, m.GoButton.Interactable);
        Assert.Equal(lockShown, m.Lock.ActiveSelf);
        Assert.Equal(message, m.NotEnoughCoins.ActiveSelf);
        Assert.Equal(!message, m.JetSkiSelectionButtons.ActiveSelf);
        Assert.False(m.JetSki_BuyButton[0].ActiveSelf);
        // One model and at most the buy button of the jet ski on display.
        Assert.Equal(new[] { m.BoatSelected }, Enumerable.Range(1, 3).Where(k => m.allJetSki[k - 1].ActiveSelf));
        // Range takes a start and a count, so (2, 2) yields jet skis 2 and 3.
        Assert.All(Enumerable.Range(2, 2).Where(k => k != m.BoatSelected), k => Assert.False(m.JetSki_BuyButton[k - 1].ActiveSelf));
        // The main menu's label shows the balance of the menu start until the next one.
        Assert.Equal(coins.ToString(), m.earnedMM.Text);
    }

    [Fact]
    public void Leaving_for_the_level_map_resets_the_display_to_jet_ski_1()
    {
        // Jet ski 3 is owned, so one step back from 1 shows it and also stores it as the
        // selection.
        using var f = new MenuFixture(p => p.SetInt(ProgressKeys.JetSki(3), 0), answered: true);
        f.ToGarage();
        f.Click("PreviousBoatButton");
        Assert.Equal(3, f.Prefs.GetInt(ProgressKeys.SelectedBoat));
        Assert.Equal("VORTEX", f.Menu.garageInfo!.Name.Text);

        f.Click("BackButton");
        f.Step(1.1f);
        Assert.Equal("levels", f.Menu.ShownPanel);
        Assert.All(f.Menu.allJetSki, j => Assert.False(j.ActiveSelf));
        f.Click("Level1Button");
        f.Step(1.1f);
        // Entering the garage again must reset both the display and the stored value, though 3 is
        // still owned.
        Assert.Equal(1, f.Menu.BoatSelected);
        Assert.Equal(1, f.Prefs.GetInt(ProgressKeys.SelectedBoat));
        Assert.True(f.Menu.allJetSki[0].ActiveSelf);
    }

    [Fact]
    public void Not_enough_coins_message_closes_with_its_own_control()
    {
        using var f = new MenuFixture(answered: true);
        f.ToGarage();
        f.Click("NextBoatButton");
        Assert.Equal("1500 COINS", f.Menu.garageInfo!.Price.Text);
        f.Click("BuyButton2");
        // The paging buttons are hidden while the message is up, so it has to be closed before the
        // next click on them can work.
        Assert.False(f.Active("NextBoatButton"));
        f.Click("CloseButton");
        Assert.False(f.Menu.NotEnoughCoins.ActiveSelf);
        f.Click("NextBoatButton");
        // Going on to 3 shows that the display stayed on 2 while the message was open.
        Assert.Equal(3, f.Menu.BoatSelected);
    }
}
