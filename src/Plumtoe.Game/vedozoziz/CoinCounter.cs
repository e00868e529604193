using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Shows the coin count; the text is rewritten only when the count changes.</summary>
public sealed class CoinCounter : Component
{
    public Text? label;
    int shown = int.MinValue;

    public override void OnEnable() => Refresh();
    public override void Update() => Refresh();

    void Refresh()
    {
        int coins = GameController.COINS;
        if (coins == shown || label == null) return;
        shown = coins;
        label.text = RankTexts.Plain(coins);
    }
}
