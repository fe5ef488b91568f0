using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Animation.AnimationFixture;

namespace Canopy.Engine.Tests.Animation;

/// <summary>With nothing drawn a cosmetic animator skips its poses, but not its clock: drawing again picks up exactly where a drawn run would be.</summary>
public class CosmeticAnimatorTests : EngineTest
{
    [Theory]
    [InlineData(true, true)]     // drawn: every animator poses its parts
    [InlineData(false, false)]   // nothing drawn: a cosmetic one leaves them
    public void Only_a_cosmetic_animator_with_nothing_drawn_leaves_its_parts(bool drawing, bool cosmeticMoves)
    {
        var decor = Model("decor");
        var runner = Model("runner");
        var cosmetic = AnimatorOn(decor, Controller(("slide", Slide(4f))));
        cosmetic.cosmetic = true;
        AnimatorOn(runner, Controller(("slide", Slide(4f))));
        try
        {
            Application.isDrawing = drawing;
            EngineHost.RunFrames(4, 0.25f);
            Assert.Equal(cosmeticMoves, BodyX(decor) != BodyRest.X);
            Assert.NotEqual(BodyRest.X, BodyX(runner));
            // The state machine runs on either way.
            Assert.Equal(0.25f, cosmetic.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        }
        finally { Application.isDrawing = true; }
    }

    [Fact]
    public void Drawing_again_shows_the_pose_a_drawn_run_would_show_and_an_engine_reset_keeps_the_setting()
    {
        var skipped = Model("skipped");
        var drawn = Model("drawn");
        var a = AnimatorOn(skipped, Controller(("slide", Slide(4f))));
        var b = AnimatorOn(drawn, Controller(("slide", Slide(4f))));
        a.cosmetic = true;
        try
        {
            Application.isDrawing = false;
            EngineHost.RunFrames(3, 0.25f);
            Application.isDrawing = true;
            EngineHost.RunFrames(1, 0.25f);
            Assert.Equal(Part(drawn, "body").localPosition, Part(skipped, "body").localPosition);
            Assert.Equal(b.GetCurrentAnimatorStateInfo(0).normalizedTime, a.GetCurrentAnimatorStateInfo(0).normalizedTime);

            // Whether the host draws belongs to the process, not to one run of the engine.
            Application.isDrawing = false;
            EngineHost.Reset();
            Assert.False(Application.isDrawing);
        }
        finally { Application.isDrawing = true; }
    }
}
