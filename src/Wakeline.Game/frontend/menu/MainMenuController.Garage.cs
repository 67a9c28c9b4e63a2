using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class MainMenuController
{
    public const int JetSkiCount = GameData.JetSkiCount;

    public void NextBoat()
    {
        Click();
        HideBoatsAndBuyButtons();
        BoatSelected = BoatSelected == JetSkiCount ? 1 : BoatSelected + 1;
        DisplaySelectedBoat();
    }

    public void PreviousBoat()
    {
        Click();
        HideBoatsAndBuyButtons();
        BoatSelected = BoatSelected == 1 ? JetSkiCount : BoatSelected - 1;
        DisplaySelectedBoat();
    }

    /// <summary>Shows the jet ski on display; an owned one becomes the selection for the race.</summary>
    public void DisplaySelectedBoat()
    {
        int k = BoatSelected;
        allJetSki[k - 1].SetActive(true);
        bool locked = Prefs.GetInt(ProgressKeys.JetSki(k), 1) == 1;
        if (locked)
        {
            JetSki_BuyButton[k - 1].SetActive(true);
            GoButton.Interactable = false;
            Lock.SetActive(true);
        }
        else
        {
            JetSki_BuyButton[k - 1].SetActive(false);
            GoButton.Interactable = true;
            Prefs.SetInt(ProgressKeys.SelectedBoat, k);
            Lock.SetActive(false);
        }
        JetSki_BuyButton[0].SetActive(false);
        if (garageInfo != null && k <= jetSkis.Count) garageInfo.Show(k, jetSkis[k - 1], jetSkis, !locked);
    }

    /// <summary>The question asked before a purchase, with the price.</summary>
    public SceneObject? BuyConfirm;
    public UIText? BuyConfirmText;
    private int _askedPrice;

    /// <summary>A buy button: asks first, with the price, when the balance covers it; a short balance
    /// gets its message at once.</summary>
    public void AskBuyJetSki(int val)
    {
        if (BuyConfirm == null || BuyConfirmText == null || EarnedCoins < val) { BuyJetSki(val); return; }
        Click();
        _askedPrice = val;
        string name = BoatSelected <= jetSkis.Count ? jetSkis[BoatSelected - 1].Name.ToUpperInvariant() : $"JET SKI {BoatSelected}";
        BuyConfirmText.Text = $"Buy the {name} for {val} coins?";
        BuyConfirm.SetActive(true);
    }

    public void ConfirmBuyJetSki()
    {
        if (BuyConfirm == null || !BuyConfirm.ActiveSelf) return;
        BuyConfirm.SetActive(false);
        BuyJetSki(_askedPrice);
    }

    public void CancelBuyJetSki()
    {
        Click();
        BuyConfirm?.SetActive(false);
    }

    /// <summary>Buys the jet ski on display for <paramref name="val"/> coins when the balance covers it.</summary>
    public void BuyJetSki(int val)
    {
        Click();
        int k = BoatSelected;
        if (EarnedCoins < val)
        {
            NotEnoughCoins.SetActive(true);
            JetSkiSelectionButtons.SetActive(false);
            return;
        }
        Prefs.SetInt(ProgressKeys.JetSki(k), 0);
        DisplaySelectedBoat();
        Prefs.SetInt(ProgressKeys.EarnedCoins, EarnedCoins - val);
        EarnedCoins = Prefs.GetInt(ProgressKeys.EarnedCoins, 0);
        earnedCoinsText.Text = EarnedCoins.ToString();
    }

    /// <summary>The close control of the not-enough-coins message.</summary>
    public void CloseNotEnoughCoins()
    {
        Click();
        NotEnoughCoins.SetActive(false);
        JetSkiSelectionButtons.SetActive(true);
    }

    private void HideBoatsAndBuyButtons()
    {
        foreach (var m in allJetSki) m.SetActive(false);
        foreach (var b in JetSki_BuyButton) b.SetActive(false);
    }
}
