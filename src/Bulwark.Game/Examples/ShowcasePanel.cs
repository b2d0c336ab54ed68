using System.Globalization;
using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// The show scene's start panel: the hint pulses and the hand sways; the button pops a sound, shakes the picture and
/// adds a coin to the counter.
/// </summary>
public sealed class ShowcasePanel : Component
{
    public RectTransform? hint;
    public RectTransform? hand;
    public TextElement? coins;
    public AudioSource? sound;
    public int coinCount = 125;

    Vector2 handHome;

    protected override void OnStart()
    {
        if (hand != null) handHome = hand.AnchoredPosition;
    }

    protected override void Tick()
    {
        float t = (float)Engine.Time.Time;
        if (hint != null) hint.Transform.LocalScale = new Vector3(1f + 0.06f * MathF.Sin(t * 4f));
        if (hand != null) hand.AnchoredPosition = handHome + new Vector2(140f * MathF.Sin(t * 2.2f), 0f);
    }

    /// <summary>The button's listener.</summary>
    public void Play()
    {
        coinCount++;
        if (coins != null) coins.Text = coinCount.ToString(CultureInfo.InvariantCulture);
        sound?.PlayOneShot(AudioClip.Coin);
        Engine.Haptics.Play(HapticPattern.MediumImpact);
    }
}
