using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>The vertical gradients the big lettering wears: the game's name, the run's figures, the record ribbon.</summary>
public static class TextGradients
{
    /// <summary>Sunlight on the name: pale gold at the top of the letters, deep orange at their feet.</summary>
    public static readonly (Color32 top, Color32 bottom) Title = (new(255, 240, 150), new(236, 112, 24));

    /// <summary>The run's score: white fading to the card's warm cream.</summary>
    public static readonly (Color32 top, Color32 bottom) Score = (new(255, 255, 255), new(238, 204, 140));

    /// <summary>The run's coins: the coin's gold from bright to burnt.</summary>
    public static readonly (Color32 top, Color32 bottom) Coins = (new(255, 236, 130), new(222, 132, 20));

    /// <summary>On the yellow ribbon: leaf green over ink, dark enough to read on the sun colour.</summary>
    public static readonly (Color32 top, Color32 bottom) Ribbon = (new(36, 112, 50), new(22, 34, 22));

    /// <summary>Puts a gradient on a label and returns the label.</summary>
    public static Text Apply(Text label, (Color32 top, Color32 bottom) colors)
    {
        var effect = label.sceneObject.GetComponent<GraidentTextEffect>() ?? label.sceneObject.AddComponent<GraidentTextEffect>();
        effect.topColor = colors.top;
        effect.bottomColor = colors.bottom;
        label.SetVerticesDirty();
        return label;
    }
}
