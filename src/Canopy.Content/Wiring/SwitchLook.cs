using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Gives an on/off switch a look for each side besides the knob's place: the track's colour and the
/// caption change too, so "off" reads at a glance. The switch's own on and off lists call it.
/// </summary>
public sealed class SwitchLook : Behaviour
{
    public Image? track;
    public Text? caption;
    public Color onColor = UIKit.Leaf;
    public Color offColor = new(0.45f, 0.2f, 0.16f, 0.9f);
    public string onText = "SOUND ON";
    public string offText = "SOUND OFF";

    public void showOn() => Show(onColor, onText);

    public void showOff() => Show(offColor, offText);

    private void Show(Color color, string text)
    {
        if (track.IsAlive()) track!.color = color;
        if (caption.IsAlive()) caption!.text = text;
    }
}
