using System.Globalization;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.Store;

/// <summary>Keeps a text label showing the coin balance.</summary>
public class CoinsText : Component
{
    private Label? _label;
    private bool _listening;

    protected override void Awake() => _label = SceneObject as Label ?? SceneObject.GetComponentInChildren<Label>();

    protected override void Start()
    {
        Show(Coins.GetCoinsAmount());
        Message.AddListener<CoinsUpdatedMessage>(OnCoinsUpdatedMessage);
        _listening = true;
    }

    // A label that was hidden while the balance changed catches up when it shows again.
    protected override void OnEnable()
    {
        if (_listening) Show(Coins.GetCoinsAmount());
    }

    private void OnCoinsUpdatedMessage(CoinsUpdatedMessage message) => Show(message.Coins);

    private void Show(int coins)
    {
        if (_label != null) _label.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_listening) Message.RemoveListener<CoinsUpdatedMessage>(OnCoinsUpdatedMessage);
        _listening = false;
    }
}
