using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>One plan row of the coin store: its chips, its price and the plan's id.</summary>
public sealed class CoinStoreCell : Behaviour
{
    public Text? coins;
    public Text? price;
    public string _id = "";

    /// <summary>The row's buy button (wired to <see cref="OnClickBuyButton"/> when the row wakes).</summary>
    public Button? buyButton;

    protected override void Awake() => buyButton?.OnClick.AddListener(OnClickBuyButton);

    /// <summary>Buying is not done from the client; the button only clicks.</summary>
    public void OnClickBuyButton() => SoundManager.PlayClick();
}
