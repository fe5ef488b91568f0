using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// A banner that slides in from beyond an edge and back: resting at its slide's start it is not
/// drawn at all. Parked a few hundred units past the edge is not hidden: a tall or a wide window
/// shows more than the reference layout, and there the parked banner sat half on screen.
/// </summary>
public sealed class SlideVisibility : Behaviour
{
    public TalvoTweener? slide;

    [Runtime] private Graphic[]? _graphics;
    [Runtime] private bool _drawn = true;

    protected override void OnCreate()
    {
        _graphics = sceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        Apply();
    }

    protected override void OnFrame() => Apply();

    // Out (or on its way) while the slide runs or has left its start.
    private void Apply()
    {
        bool drawn = slide.IsAlive() && (slide!.enabled || slide.tweenFactor > 0f);
        if (drawn == _drawn || _graphics == null) return;
        _drawn = drawn;
        for (int i = 0; i < _graphics.Length; i++)
            if (_graphics[i].IsAlive()) _graphics[i].enabled = drawn;
    }
}
