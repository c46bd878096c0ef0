/*
 * Mirrors the saver's coin balance on a label: Start draws the balance silently and subscribes,
 * each change then redraws, sounds and bounces, and OnDestroy unsubscribes.
 */
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>Shows the saved coin balance and bounces on every change; a change mid-bounce restarts it from rest.</summary>
public sealed class UI_MoneyPanel : Component
{
    public const float BounceStrength = 0.1f;
    public const float BounceDuration = 0.5f;
    public const int BounceVibrations = 2;
    public const float BounceElasticity = 1f;

    public Text textLabel = null!;
    private Sequence? scaleSeq;
    private SimpleSaver? _saver;
    /// <summary>
    /// Balance last drawn, kept to tell a gain from a spend: 10 to 15 rings, 15 to 5 does not. It
    /// must be overwritten only after that comparison.
    /// </summary>
    private int _shownCoins;

    protected override void Start()
    {
        _saver = SimpleSaver.For(Host)
            ?? throw new InvalidOperationException("UI_MoneyPanel needs an initialised SimpleSaver on its first frame.");
        _shownCoins = _saver.Coins;
        textLabel.SetNumber(_shownCoins);
        _saver.OnCoinsValueChanged += AtCoinsValueChanged;
    }

    public void AtCoinsValueChanged(int val)
    {
        textLabel.SetNumber(val);
        // coins paid in ring; spending them is the shop's sound
        if (val > _shownCoins) GameSounds.Play(RequireHost, GameSounds.Coin);
        _shownCoins = val;
        scaleSeq?.Kill();
        var label = textLabel.Transform;
        // Killing a punch midway can leave the label off its normal size, so the scale is reset
        // before the new punch is built.
        label.LocalScale = Vector3.One;
        var seq = RequireHost.Tweens().Sequence().SetTarget(label);
        seq.Append(label.DoPunchScale(new Vector3(BounceStrength), BounceDuration, BounceVibrations, BounceElasticity));
        scaleSeq = seq;
    }

    protected override void OnDestroy()
    {
        // The saver is still null if Start never ran or threw, and then nothing was subscribed.
        if (_saver is not null) _saver.OnCoinsValueChanged -= AtCoinsValueChanged;
    }
}
