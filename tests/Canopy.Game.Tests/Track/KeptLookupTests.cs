using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Track;

/// <summary>Things worked out once and kept for later steps must stay exactly what working them out again gives.</summary>
public sealed class KeptLookupTests : GameTest
{
    [Fact]
    public void A_rotator_keeps_turning_bit_for_bit_as_Rotate_does_when_its_rates_or_step_change()
    {
        var spinner = new SceneObject("spinner").AddComponent<Rotator>();
        var reference = new SceneObject("reference").AddComponent<TurnedByRotate>();
        spinner.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        reference.transform.localRotation = spinner.transform.localRotation;

        // Each phase: rates (degrees per second) and the physics step length they run with.
        var phases = new (Vector3 rates, float step)[]
        {
            (new Vector3(0f, 90f, 0f), 0.02f),
            (new Vector3(15f, -40f, 7f), 0.02f),
            (new Vector3(15f, -40f, 7f), 1f / 60f),   // same rates, another step: a new turn
            (new Vector3(0f, 0f, 0f), 1f / 60f),      // stopped
            (new Vector3(0f, 90f, 0f), 0.02f),        // back to the first turn
        };
        foreach (var (rates, step) in phases)
        {
            spinner.Rotate_X = rates.X;
            spinner.Rotate_Y = rates.Y;
            spinner.Rotate_Z = rates.Z;
            reference.rates = rates;
            GameTime.fixedDeltaTime = step;
            for (int i = 0; i < 25; i++)
            {
                EngineHost.Step(step);
                Assert.Equal(reference.transform.localRotation, spinner.transform.localRotation);
            }
        }
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]   // only a cosmetic spin with nothing drawn stands still
    public void A_cosmetic_rotator_stands_still_only_while_nothing_is_drawn(bool drawing, bool cosmetic, bool turns)
    {
        var spinner = new SceneObject("spinner").AddComponent<Rotator>();
        spinner.Rotate_Y = 90f;
        spinner.cosmetic = cosmetic;
        try
        {
            Application.isDrawing = drawing;
            EngineHost.RunFrames(10, 0.02f);
            Assert.Equal(turns, spinner.transform.localRotation != Quaternion.Identity);
        }
        finally { Application.isDrawing = true; }
    }

    /// <summary>What a rotator did before it kept its step's turn: build it from the angles every step.</summary>
    private sealed class TurnedByRotate : Behaviour
    {
        public Vector3 rates;

        protected override void OnPhysicsStep()
        {
            if (rates != Vector3.Zero) transform.Rotate(rates * GameTime.fixedDeltaTime);
        }
    }

    private static EffetcController Effect(string id)
    {
        var template = SceneObject.CreateTemplate(id + "Fx");
        var fx = template.AddComponent<EffetcController>();
        fx.ID = id;
        fx.customDestroyTime = 0.1f;
        return SceneObject.Instantiate(template).GetComponent<EffetcController>()!;
    }

    [Fact]
    public void An_effect_goes_under_the_root_a_search_would_find_now_after_the_old_one_goes_away()
    {
        var player = new SceneObject("Player");
        var firstRoot = new SceneObject("EffetcsRoot");
        Assert.Same(firstRoot.transform, Effect("puff").transform.parent);
        Assert.Same(player.transform, Effect("point").transform.parent);

        // Switched off: a search no longer finds it, so the next effect takes the other root.
        var secondRoot = new SceneObject("EffetcsRoot");
        firstRoot.SetActive(false);
        Assert.Same(secondRoot.transform, Effect("puff").transform.parent);

        // Renamed, then destroyed: never kept past either.
        secondRoot.name = "old";
        firstRoot.SetActive(true);
        Assert.Same(firstRoot.transform, Effect("puff").transform.parent);
        SceneObject.DestroyImmediate(firstRoot);
        SceneObject.DestroyImmediate(player);
        Assert.Null(Effect("puff").transform.parent);
        Assert.Null(Effect("point").transform.parent);

        // A new runner after a reset is found again.
        var nextPlayer = new SceneObject("Player");
        Assert.Same(nextPlayer.transform, Effect("point").transform.parent);
    }
}
